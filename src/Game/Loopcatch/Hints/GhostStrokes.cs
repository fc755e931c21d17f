using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Core.Gameplay;
using Loopcatch.Levels.Files;

namespace Loopcatch.Hints;

/// <summary>One platform's ghost: the loops the built-in player draws there, in the platform's frame (x, z from its
/// centre), and the layout they were planned for.</summary>
public sealed record Ghost(int Level, NumberPlatform Platform, string Layout, IReadOnlyList<IReadOnlyList<Vector2>> Loops);

/// <summary>
/// The ghost strokes of the first-appearance platforms, as written by the team's tool into Content/Hints/ghosts.json
/// (the game knows nothing of the tool; the file is checked against the levels by the tests). A ghost is used only on
/// a platform whose layout is the one it was planned for.
/// </summary>
public static class GhostStrokes
{
    public const string ResourceName = "Hints.ghosts.json";

    private static readonly Lazy<IReadOnlyList<Ghost>> ShippedGhosts = new(() =>
    {
        using var stream = typeof(GhostStrokes).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the game carries no {ResourceName}");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(reader.ReadToEnd());
    });

    /// <summary>The ghosts the game carries.</summary>
    public static IReadOnlyList<Ghost> Shipped => ShippedGhosts.Value;

    /// <summary>The ghost for <paramref name="p"/> of <paramref name="level"/>, if one was planned for its layout.</summary>
    public static Ghost? For(LevelDefinition level, PlatformDefinition p, IReadOnlyList<Ghost>? ghosts = null)
    {
        var layout = Layout(level, p);
        foreach (var g in ghosts ?? Shipped)
            if (g.Level == level.LevelNumber && g.Platform == p.Number && g.Layout == layout) return g;
        return null;
    }

    /// <summary>A digest of everything on a platform a plan depends on: its allowance, figures, obstacles and their
    /// values, and the level's framing (the panel's size bounds where loops may go).</summary>
    public static string Layout(LevelDefinition level, PlatformDefinition p)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"panel {level.Camera.PanelSize:R}; ropes {p.CountRope}");
        foreach (var h in p.Humans) text.Append(c, $"; {h.Kind} {h.X:R} {h.Z:R} {h.Yaw:R}");
        foreach (var o in p.Obstacles) text.Append(c, $"; {o.Kind} {o.X:R} {o.Z:R} {o.Yaw:R} {o.Radius:R} {o.Power:R} {o.LiftTime:R} {o.Length:R}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    /// <summary>The file's ghosts; a file that is not what the tool writes fails with what is wrong.</summary>
    public static IReadOnlyList<Ghost> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var ghosts = new List<Ghost>();
        foreach (var g in doc.RootElement.GetProperty("ghosts").EnumerateArray())
        {
            var loops = new List<IReadOnlyList<Vector2>>();
            foreach (var loop in g.GetProperty("loops").EnumerateArray())
                loops.Add(loop.EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToList());
            ghosts.Add(new Ghost(g.GetProperty("level").GetInt32(), Enum.Parse<NumberPlatform>(g.GetProperty("platform").GetString()!),
                g.GetProperty("layout").GetString()!, loops));
        }
        return ghosts;
    }

    /// <summary>The file's text for <paramref name="ghosts"/>: one ghost a line, coordinates to 0.001.</summary>
    public static string Write(IEnumerable<Ghost> ghosts)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("// The built-in player's loops on each platform where a hint first shows, drawn faintly as its lesson.\n");
        text.Append("// Written by: Loopcatch --validate-levels --write-ghosts src/Game/Content/Hints/ghosts.json (do not edit by hand).\n");
        text.Append("{\n  \"ghosts\": [\n");
        var list = ghosts.OrderBy(g => g.Level).ThenBy(g => g.Platform).ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var loops = string.Join(", ", g.Loops.Select(l => "[" + string.Join(", ", l.Select(p => string.Format(c, "[{0}, {1}]", Round(p.X), Round(p.Y)))) + "]"));
            text.Append(c, $"    {{ \"level\": {g.Level}, \"platform\": \"{g.Platform}\", \"layout\": \"{g.Layout}\", \"loops\": [{loops}] }}{(i + 1 < list.Count ? "," : "")}\n");
        }
        text.Append("  ]\n}\n");
        return text.ToString();
    }

    /// <summary>A coordinate as the file keeps it.</summary>
    public static float Round(float v)
    {
        var r = MathF.Round(v, 3);
        return r == 0f ? 0f : r; // no "-0" in the file
    }
}
