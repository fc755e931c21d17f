/*
 * Judges a finished GameRun and words what is wrong with it for the harnesses. Problem returns the
 * first fault it meets, or null when the run passes, and takes from its caller the exit codes that
 * count as normal. FirstLines shortens stderr so that it fits into such a one-line message.
 * SameMeaning stands apart and compares JSON values.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loopcatch.Robustness;

/// <summary>What every started game must show: it ended by itself, normally, with no error caught and no stack trace.</summary>
public static class CaseChecks
{
    public static string? Problem(GameRun run, string? reportPath, params int[] allowedExits)
    {
        // Comes first because a run killed at its limit carries exit code -1, which would
        // otherwise be reported as a plain wrong exit.
        if (run.TimedOut) return $"hung (no exit after {run.Took.TotalSeconds:0} s)";
        if (Array.IndexOf(allowedExits, run.ExitCode) < 0) return $"exit code {run.ExitCode}: {FirstLines(run.Error)}";
        if (run.Error.Contains("   at ", StringComparison.Ordinal) || run.Error.Contains("Unhandled exception", StringComparison.Ordinal))
            return "a stack trace on stderr: " + FirstLines(run.Error);
        // Only exit 0 has to leave a report; an allowed refusal, such as exit 2, passes without
        // one.
        if (run.ExitCode == 0 && reportPath is not null)
        {
            if (!File.Exists(reportPath)) return "no report written";
            var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
            var exceptions = (int)report["exceptions"]!;
            if (exceptions != 0) return $"{exceptions} exceptions caught in the frame loop";
        }
        return null;
    }

    public static string FirstLines(string text, int lines = 3) =>
        string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(lines));

    /// <summary>Two JSON values mean the same, texts holding JSON compared by what they hold.</summary>
    public static bool SameMeaning(JsonNode? a, JsonNode? b)
    {
        // Unwraps strings only when a and b are strings themselves; strings deeper inside objects
        // are compared as they stand.
        if (a is JsonValue va && b is JsonValue vb && va.GetValueKind() == JsonValueKind.String && vb.GetValueKind() == JsonValueKind.String)
        {
            var sa = va.GetValue<string>();
            var sb = vb.GetValue<string>();
            if (sa == sb) return true;
            try { return JsonNode.DeepEquals(JsonNode.Parse(sa), JsonNode.Parse(sb)); }
            catch (JsonException) { return false; }
        }
        return JsonNode.DeepEquals(a, b);
    }
}
