using System.Globalization;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Editor;

namespace Loopcatch.Studio.Autoplay.Critic;

/// <summary>
/// Writes the critic's fewest winning ropes (the most of them over <see cref="Seeds"/>) into each level file as its
/// platforms' <c>par</c>, through the editor's reader and writer, so that nothing else in a file changes: a file the
/// editor would not give back as it is (comments inside the level's braces, a layout of its own) is left alone and named. A platform the critic cannot vouch for
/// (nothing won there, errors in its games, a platform that looked different from game to game) keeps what it has.
/// </summary>
public static class ParWriter
{
    /// <summary>The stroke seeds a written par must hold for: the exact strokes and three that wobble, as a level's
    /// lessons are checked.</summary>
    public static readonly int[] Seeds = [0, 1, 2, 3];

    /// <summary>Each platform of <paramref name="critiques"/> with, as its fewest, the most of the fewest ropes that
    /// won under every seed (none when nothing won under one of them), and the errors and odd sights of all.</summary>
    public static IReadOnlyList<PlatformCritique> AcrossSeeds(IReadOnlyList<PlatformCritique> critiques, IReadOnlyList<IReadOnlyList<PlatformCritique>> others) =>
        critiques.Select((c, i) =>
        {
            var fewest = c.FewestRopes;
            var exceptions = c.Exceptions;
            var otherwise = c.SawOtherwise;
            foreach (var other in others)
            {
                var o = other[i];
                if (o.FileName != c.FileName || o.Platform != c.Platform)
                    throw new InvalidOperationException($"the critiques of two seeds do not list the same platforms ({c.FileName} {c.Number}, {o.FileName} {o.Number})");
                fewest = fewest is { } a && o.FewestRopes is { } b ? Math.Max(a, b) : null;
                exceptions += o.Exceptions;
                otherwise += o.SawOtherwise;
            }
            return c with { FewestRopes = fewest, Exceptions = exceptions, SawOtherwise = otherwise };
        }).ToList();

    /// <summary>One line per file written or refused and per platform left as it was; <paramref name="ok"/> is false
    /// when any file or platform could not be given its par.</summary>
    public static IReadOnlyList<string> Write(string folder, IReadOnlyList<PlatformCritique> critiques, out bool ok)
    {
        var lines = new List<string>();
        ok = true;
        var written = 0;
        foreach (var file in critiques.GroupBy(c => c.FileName))
        {
            var line = WriteFile(Path.Combine(folder, file.Key), file.Key, file.ToList(), out var fileOk, out var changed);
            if (line is not null) lines.Add(line);
            ok &= fileOk;
            if (changed) written++;
        }
        lines.Add($"par: {written} file{(written == 1 ? "" : "s")} written{(ok ? "" : "; some platforms keep what they had, see above")}");
        return lines;
    }

    private static string? WriteFile(string path, string name, List<PlatformCritique> platforms, out bool ok, out bool changed)
    {
        ok = false;
        changed = false;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name}: par NOT written: the file cannot be read ({e.Message})";
        }
        var level = EditorLevelFile.Read(name, text, out var problem);
        if (level is null) return $"{name}: par NOT written: {problem}";
        if (level.InnerComments > 0)
            return $"{name}: par NOT written: it has comments inside the level's braces, which the editor's save cannot keep; write its par by hand";
        if (EditorLevelFile.Write(level) != (text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text))
            return $"{name}: par NOT written: saved in the editor's layout it would change more than its par; save it once in the editor, then write par";

        var fighting = level.Fighting.ToList();
        var notes = new List<string>();
        var skipped = new List<string>();
        foreach (var c in platforms.OrderBy(c => c.Platform))
        {
            if (c.Platform >= fighting.Count) { skipped.Add($"{c.Number}: not in the file any more"); continue; }
            if (c.FewestRopes is not { } fewest) { skipped.Add($"{c.Number}: nothing won there"); continue; }
            if (c.Exceptions > 0 || c.SawOtherwise > 0) { skipped.Add($"{c.Number}: its games are not to be trusted"); continue; }
            var kept = fighting[c.Platform].Kept;
            var at = kept.FindIndex(k => k.Key == "par");
            var value = fewest.ToString(CultureInfo.InvariantCulture);
            if (at >= 0 && kept[at].Value == value) continue;
            notes.Add(at >= 0 ? $"{c.Number} {kept[at].Value} -> {value}" : $"{c.Number} {value}");
            // Before the platform's lessons: the editor writes kept fields after the things, in their order.
            if (at >= 0) kept[at] = new("par", value);
            else kept.Insert(0, new("par", value));
        }
        ok = skipped.Count == 0;
        var left = skipped.Count == 0 ? "" : "; kept as it was on " + string.Join(", ", skipped);
        if (notes.Count == 0) return skipped.Count == 0 ? null : $"{name}: par unchanged{left}";

        var output = EditorLevelFile.Write(level);
        // The file must still be the level it was, with these pars: checked before anything is replaced.
        var problems = new List<LevelProblem>();
        if (LevelFileReader.Read(name, output, problems) is null)
        {
            ok = false;
            return $"{name}: par NOT written: the written file would not read back ({string.Join("; ", problems)})";
        }
        if (EditorSave.Write(path, output) is { } failed)
        {
            ok = false;
            return $"{name}: par NOT written: {failed}";
        }
        changed = true;
        return $"{name}: par {string.Join(", ", notes)}{left}";
    }
}
