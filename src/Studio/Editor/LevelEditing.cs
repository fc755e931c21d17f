using Core.Level;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>A human or an obstacle of the platform in view, by list and place in it.</summary>
public readonly record struct ThingRef(bool Human, int Index);

/// <summary>
/// The level being edited and every change made to it: placing, moving, turning and removing things, their values,
/// the rope allowance, platforms added, removed and reordered, with undo and redo. After each change the level's
/// own checker runs over it; a change that puts a thing outside the range the checker allows (off the platform, a
/// value out of range) is refused with the checker's message, anything else it reports (two things on one spot) stays
/// and is shown where it is, and the level cannot be saved until it is mended.
/// </summary>
public sealed class LevelEditing
{
    private readonly List<EditorLevel> _undo = new();
    private readonly List<EditorLevel> _redo = new();

    /// <summary>Steps kept for undo.</summary>
    public const int MaxUndo = 200;

    public LevelEditing(EditorLevel level, string fileName)
    {
        Level = level;
        _saved = level;
        FileName = fileName;
        Check();
    }

    // The level as last opened or saved: undoing back to it leaves nothing to save.
    private EditorLevel _saved;

    public EditorLevel Level { get; private set; }

    /// <summary>The file's own name, as the checker names it in its messages.</summary>
    public string FileName { get; }

    /// <summary>Index of the platform in view.</summary>
    public int PlatformIndex { get; private set; }

    public EditorPlatform Platform => Level.Platforms[PlatformIndex];

    public ThingRef? Selected { get; private set; }

    /// <summary>What the checker says about the level now.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; private set; } = [];

    /// <summary>The last change refused, and why; null after a change that went through.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Changes since the file was opened or last saved.</summary>
    public bool Dirty => !ReferenceEquals(Level, _saved);

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public EditorThing? Thing(ThingRef r)
    {
        var list = r.Human ? Platform.Humans : Platform.Obstacles;
        return r.Index >= 0 && r.Index < list.Count ? list[r.Index] : null;
    }

    public EditorThing? SelectedThing => Selected is { } s ? Thing(s) : null;

    public void Select(ThingRef? r) => Selected = r is { } s && Thing(s) is not null ? s : null;

    public void ShowPlatform(int index)
    {
        if (index < 0 || index >= Level.Platforms.Count) return;
        PlatformIndex = index;
        Selected = null;
    }

    /// <summary>Places a new thing of <paramref name="kind"/> at (x, z) of the platform in view and selects it.</summary>
    public bool Place(string kind, float x, float z)
    {
        if (Platform.IsFinish)
        {
            Refusal = "the finish is never fought; place things on a fighting platform";
            return false;
        }
        var human = LevelKinds.HumanKinds.Contains(kind, StringComparer.Ordinal);
        if (!human && !LevelKinds.ObstacleKinds.Contains(kind, StringComparer.Ordinal))
        {
            Refusal = $"{kind} is not a kind of human or obstacle";
            return false;
        }
        var list = human ? Platform.Humans : Platform.Obstacles;
        var at = new ThingRef(human, list.Count);
        var ok = Change(l =>
        {
            var p = l.Platforms[PlatformIndex];
            (human ? p.Humans : p.Obstacles).Add(new EditorThing { Kind = kind, X = x, Z = z });
            if (human) p.HumansWritten = true; else p.ObstaclesWritten = true;
        }, at);
        if (ok) Selected = at;
        return ok;
    }

    public bool Move(ThingRef r, float x, float z) => Edit(r, t => { t.X = x; t.Z = z; });

    /// <summary>Sets the thing's turn, in degrees, brought into −180 … 180.</summary>
    public bool Turn(ThingRef r, float yaw) => Edit(r, t => t.Yaw = NormaliseYaw(yaw));

    public bool SetValue(ThingRef r, string name, float value) => Edit(r, t => t.Values[name] = value);

    public bool Remove(ThingRef r)
    {
        if (Thing(r) is null) return Nothing();
        var ok = Change(l =>
        {
            var p = l.Platforms[PlatformIndex];
            (r.Human ? p.Humans : p.Obstacles).RemoveAt(r.Index);
        }, null);
        if (ok) Selected = null;
        return ok;
    }

    public bool SetRopeAllowance(int count)
    {
        if (Platform.IsFinish)
        {
            Refusal = "the finish has no lassos to draw";
            return false;
        }
        return Change(l =>
        {
            var platform = l.Platforms[PlatformIndex];
            platform.CountRope = count;
            // Par is the fewest ropes that win within the allowance: fewer ropes take it down with them (the critic's
            // --write-par finds the true one again).
            var par = platform.Kept.FindIndex(k => k.Key == "par");
            if (par >= 0 && int.TryParse(platform.Kept[par].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var was)
                && was > count && count >= 1)
                platform.Kept[par] = new("par", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }, null, platformField: "countRope");
    }

    /// <summary>Adds an empty fighting platform after the one in view (before the finish) and shows it.</summary>
    public bool AddPlatform()
    {
        var fighting = Level.Fighting.Count();
        if (fighting >= LevelLayout.MaxFightingPlatforms)
        {
            Refusal = $"at most {LevelLayout.MaxFightingPlatforms} fighting platforms and the finish fit in a level";
            return false;
        }
        var at = Math.Min(PlatformIndex + 1, Level.Platforms.Count - 1);
        var ok = Change(l =>
        {
            l.Platforms.Insert(at, new EditorPlatform { CountRope = 1, HumansWritten = true });
            l.Respace();
        }, null);
        if (ok) ShowPlatform(at);
        return ok;
    }

    /// <summary>Removes the fighting platform in view; the finish and a level's only fighting platform stay.</summary>
    public bool RemovePlatform()
    {
        if (Platform.IsFinish)
        {
            Refusal = "the finish stays: every level ends on it";
            return false;
        }
        if (Level.Fighting.Count() <= 1)
        {
            Refusal = "a level needs at least one fighting platform";
            return false;
        }
        var at = PlatformIndex;
        var ok = Change(l =>
        {
            l.Platforms.RemoveAt(at);
            l.Respace();
        }, null);
        if (ok) ShowPlatform(Math.Min(at, Level.Platforms.Count - 2));
        return ok;
    }

    /// <summary>Moves the fighting platform in view one place earlier (−1) or later (+1) among the fighting ones.</summary>
    public bool MovePlatform(int by)
    {
        var from = PlatformIndex;
        var to = from + by;
        var lastFighting = Level.Platforms.Count - 2;
        if (Platform.IsFinish || to < 0 || to > lastFighting)
        {
            Refusal = Platform.IsFinish ? "the finish stays last" : "no platform there to swap with";
            return false;
        }
        var ok = Change(l =>
        {
            var p = l.Platforms[from];
            l.Platforms.RemoveAt(from);
            l.Platforms.Insert(to, p);
            // Each keeps its place on the road: only the contents trade places.
            l.Respace();
        }, null);
        if (ok) ShowPlatform(to);
        return ok;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>The level as it would be saved.</summary>
    public string Text => EditorLevelFile.Write(Level);

    /// <summary>Problems of the things on the platform in view, by thing.</summary>
    public IEnumerable<LevelProblem> ProblemsOf(ThingRef r)
    {
        var list = r.Human ? "humans" : "obstacles";
        var head = $"platforms[{PlatformIndex}]";
        var mark = $", {list}[{r.Index}]";
        foreach (var p in Problems)
        {
            if (!p.Where.StartsWith(head, StringComparison.Ordinal)) continue;
            var i = p.Where.IndexOf(mark, StringComparison.Ordinal);
            if (i < 0) continue;
            var after = i + mark.Length;
            if (after == p.Where.Length || p.Where[after] == ',') yield return p;
        }
    }

    /// <summary>Problems of the platform in view that belong to none of its things (its allowance, its place).</summary>
    public IEnumerable<LevelProblem> PlatformProblems()
    {
        var head = $"platforms[{PlatformIndex}]";
        return Problems.Where(p => p.Where.StartsWith(head, StringComparison.Ordinal) && !p.Where.Contains(", humans[", StringComparison.Ordinal)
            && !p.Where.Contains(", obstacles[", StringComparison.Ordinal) && (p.Where.Length == head.Length || p.Where[head.Length] is ' ' or ','));
    }

    /// <summary>Problems of the level as a whole (not of one platform).</summary>
    public IEnumerable<LevelProblem> LevelProblems() => Problems.Where(p => !p.Where.StartsWith("platforms[", StringComparison.Ordinal));

    /// <summary>The whole check a save and a play-test need: the checker's, then the level built from it.</summary>
    public IReadOnlyList<LevelProblem> FullCheck(out LevelDefinition? definition)
    {
        var problems = new List<LevelProblem>();
        definition = LevelFileReader.Read(FileName, Text, problems);
        if (definition is not null) problems.AddRange(LevelTemplateChecks.CheckBuilt(definition));
        if (problems.Count > 0) definition = null;
        return problems;
    }

    /// <summary>Marks the level as saved.</summary>
    public void Saved() => _saved = Level;

    private bool Edit(ThingRef r, Action<EditorThing> change)
    {
        if (Thing(r) is null) return Nothing();
        return Change(l =>
        {
            var p = l.Platforms[PlatformIndex];
            change((r.Human ? p.Humans : p.Obstacles)[r.Index]);
        }, r);
    }

    /// <summary>Applies <paramref name="change"/> to a copy of the level and keeps it unless the checker finds
    /// <paramref name="subject"/> (or the platform's <paramref name="platformField"/>) out of its allowed range.</summary>
    private bool Change(Action<EditorLevel> change, ThingRef? subject, string? platformField = null)
    {
        var next = Level.Copy();
        change(next);
        var problems = CheckText(EditorLevelFile.Write(next));
        var refusal = subject is { } s ? Refusing(problems, s) : null;
        if (refusal is null && platformField is not null)
            refusal = problems.FirstOrDefault(p => p.Where.StartsWith($"platforms[{PlatformIndex}]", StringComparison.Ordinal)
                && p.Where.EndsWith(", " + platformField, StringComparison.Ordinal));
        if (refusal is not null)
        {
            Refusal = refusal.Where.Length == 0 ? refusal.Message : $"{refusal.Where}: {refusal.Message}";
            return false;
        }
        _undo.Add(Level);
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        _redo.Clear();
        Level = next;
        Problems = problems;
        Refusal = null;
        return true;
    }

    /// <summary>A problem that keeps a thing from standing where it was put: a place or value out of range, or a wall
    /// past the edge. Two things too close together are not refused: the designer is on the way to somewhere.</summary>
    private LevelProblem? Refusing(IReadOnlyList<LevelProblem> problems, ThingRef r)
    {
        var list = r.Human ? "humans" : "obstacles";
        var head = $"platforms[{PlatformIndex}]";
        var mark = $", {list}[{r.Index}], ";
        return problems.FirstOrDefault(p => p.Where.StartsWith(head, StringComparison.Ordinal) && p.Where.Contains(mark, StringComparison.Ordinal)
            && (p.Message.Contains("out of range", StringComparison.Ordinal) || p.Message.Contains("past the platform's edge", StringComparison.Ordinal)));
    }

    /// <summary>Nothing done, and nothing refused either.</summary>
    private bool Nothing()
    {
        Refusal = null;
        return false;
    }

    private bool Step(List<EditorLevel> from, List<EditorLevel> to)
    {
        if (from.Count == 0) return Nothing();
        to.Add(Level);
        Level = from[^1];
        from.RemoveAt(from.Count - 1);
        PlatformIndex = Math.Min(PlatformIndex, Level.Platforms.Count - 1);
        Selected = Selected is { } s && Thing(s) is not null ? s : null;
        Refusal = null;
        Check();
        return true;
    }

    private void Check() => Problems = CheckText(Text);

    private IReadOnlyList<LevelProblem> CheckText(string text)
    {
        var problems = new List<LevelProblem>();
        LevelFileReader.Read(FileName, text, problems);
        return problems;
    }

    public static float NormaliseYaw(float yaw)
    {
        var y = yaw % 360f;
        if (y > 180f) y -= 360f;
        if (y <= -180f) y += 360f;
        return MathF.Round(y, 2);
    }
}
