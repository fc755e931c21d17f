using Core.Gameplay;
using Core.Level;
using Loopcatch.Levels.Files;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>A human or an obstacle on a platform as the editor holds it: its kind, place and turn, the kind's own
/// values, and the number texts the file had, so that a value left alone is written back as it was.</summary>
public sealed class EditorThing
{
    public required string Kind { get; set; }
    public float X { get; set; }
    public float Z { get; set; }
    public float Yaw { get; set; }

    /// <summary>The kind's own values by field name (radius, power, liftTime, length); a missing one is the default.</summary>
    public Dictionary<string, float> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Optional fields the file wrote even at their default, kept on save.</summary>
    public HashSet<string> Written { get; } = new(StringComparer.Ordinal);

    /// <summary>Number texts as the file wrote them, by field name.</summary>
    public Dictionary<string, string> RawNumbers { get; } = new(StringComparer.Ordinal);

    /// <summary>Fields in the order the file wrote them; a save keeps that order.</summary>
    public List<string> Order { get; } = new();

    public bool IsHuman => LevelKinds.HumanKinds.Contains(Kind, StringComparer.Ordinal);

    /// <summary>The value of <paramref name="name"/>, or the kind's default for it.</summary>
    public float Value(string name)
    {
        if (Values.TryGetValue(name, out var v)) return v;
        foreach (var d in LevelKinds.ValuesOf(Kind))
            if (d.Name == name) return d.Default;
        return 0f;
    }

    public EditorThing Copy()
    {
        var c = new EditorThing { Kind = Kind, X = X, Z = Z, Yaw = Yaw };
        foreach (var (k, v) in Values) c.Values[k] = v;
        c.Written.UnionWith(Written);
        foreach (var (k, v) in RawNumbers) c.RawNumbers[k] = v;
        c.Order.AddRange(Order);
        return c;
    }
}

/// <summary>One platform: fighting (its allowance and things) or the finish (none).</summary>
public sealed class EditorPlatform
{
    public bool IsFinish { get; set; }
    public float Z { get; set; }
    public int CountRope { get; set; }
    public List<EditorThing> Humans { get; } = new();
    public List<EditorThing> Obstacles { get; } = new();

    /// <summary>Whether the file had a humans or obstacles list even when empty.</summary>
    public bool HumansWritten { get; set; }
    public bool ObstaclesWritten { get; set; }

    /// <summary>Fields the editor does not change (a platform's lessons, say), as the file wrote them, in order.</summary>
    public List<KeyValuePair<string, string>> Kept { get; } = new();

    public Dictionary<string, string> RawNumbers { get; } = new(StringComparer.Ordinal);

    public EditorPlatform Copy()
    {
        var c = new EditorPlatform { IsFinish = IsFinish, Z = Z, CountRope = CountRope, HumansWritten = HumansWritten, ObstaclesWritten = ObstaclesWritten };
        c.Humans.AddRange(Humans.Select(h => h.Copy()));
        c.Obstacles.AddRange(Obstacles.Select(o => o.Copy()));
        c.Kept.AddRange(Kept);
        foreach (var (k, v) in RawNumbers) c.RawNumbers[k] = v;
        return c;
    }
}

/// <summary>
/// A level file as the editor holds it: the designer's note before the JSON and whatever follows it, the level
/// number, the platforms, and every other field (level id, camera, ...) kept as the file wrote it.
/// </summary>
public sealed class EditorLevel
{
    /// <summary>The text before the level's object: the designer's comment lines.</summary>
    public string Note { get; set; } = "";

    /// <summary>The text after the level's object (a closing line break, a trailing comment).</summary>
    public string Tail { get; set; } = "\n";

    public int LevelNumber { get; set; } = 1;

    /// <summary>Top-level fields the editor does not change, as written, in file order.</summary>
    public List<KeyValuePair<string, string>> Kept { get; } = new();

    public string? RawLevelNumber { get; set; }

    /// <summary>Fighting platforms in row order, then the finish.</summary>
    public List<EditorPlatform> Platforms { get; } = new();

    /// <summary>Comments inside the level's object; a save cannot keep them in place, so the editor says so.</summary>
    public int InnerComments { get; set; }

    public IEnumerable<EditorPlatform> Fighting => Platforms.Where(p => !p.IsFinish);

    public EditorLevel Copy()
    {
        var c = new EditorLevel { Note = Note, Tail = Tail, LevelNumber = LevelNumber, RawLevelNumber = RawLevelNumber, InnerComments = InnerComments };
        c.Kept.AddRange(Kept);
        c.Platforms.AddRange(Platforms.Select(p => p.Copy()));
        return c;
    }

    /// <summary>Distance between platform centres the editor lays out when platforms are added, removed or reordered.</summary>
    public const float PlatformStep = 28f;

    /// <summary>World z of the first platform, as the shipped levels have it.</summary>
    public const float FirstPlatformZ = 20f;

    /// <summary>A new level: one fighting platform with one rope and the finish, and a note to fill in.</summary>
    public static EditorLevel New(int levelNumber = 1)
    {
        var level = new EditorLevel
        {
            LevelNumber = levelNumber,
            Note = $"// Level {levelNumber}: (name)\n// Teaches: (what this level is for)\n// Tools: none\n// Hazards: none\n// Solution: First: (in the words a player would use)\n",
        };
        level.Platforms.Add(new EditorPlatform { Z = FirstPlatformZ, CountRope = 1, HumansWritten = true });
        level.Platforms.Add(new EditorPlatform { IsFinish = true, Z = FirstPlatformZ + PlatformStep });
        return level;
    }

    /// <summary>Lays platforms out along +z at the usual step.</summary>
    public void Respace()
    {
        for (var i = 0; i < Platforms.Count; i++)
        {
            var z = FirstPlatformZ + i * PlatformStep;
            if (Platforms[i].Z != z) Platforms[i].RawNumbers.Remove("z");
            Platforms[i].Z = z;
        }
    }

    /// <summary>The platform number a fighting platform has at <paramref name="index"/>, or Finish.</summary>
    public string NumberOf(int index) => Platforms[index].IsFinish ? nameof(NumberPlatform.Finish) : ((NumberPlatform)index).ToString();
}
