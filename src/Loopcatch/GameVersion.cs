using System.Reflection;

namespace Loopcatch;

/// <summary>The game's version and the commit it was built from, as the build stamped them into the assembly
/// ("1.2.0+&lt;commit&gt;"; the SDK adds the commit when it builds from a git checkout).</summary>
public static class GameVersion
{
    public static string Line { get; } = LineOf(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"Loopcatch 1.2.0 (commit 38f0e3bebfe9)"; a build made outside git says its commit is unknown.</summary>
    public static string LineOf(string? informational)
    {
        var text = string.IsNullOrWhiteSpace(informational) ? "0.0.0" : informational.Trim();
        var plus = text.IndexOf('+');
        var version = plus < 0 ? text : text[..plus];
        var commit = plus < 0 ? "" : text[(plus + 1)..];
        if (commit.Length > 12 && commit.All(Uri.IsHexDigit)) commit = commit[..12];
        return $"Loopcatch {version} (commit {(commit.Length == 0 ? "unknown" : commit)})";
    }
}
