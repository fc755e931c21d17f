using Core.Level;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Studio.Autoplay.Critic;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>B: the built-in player and the critic on one platform of the level being edited, that platform played
/// alone (with the finish after it) in fresh headless games through the same pointer a person uses.</summary>
public static class EditorTrial
{
    /// <summary>The platform at <paramref name="index"/> alone, with the finish after it, as a level of its own.</summary>
    public static EditorLevel PlatformAlone(EditorLevel level, int index)
    {
        var alone = level.Copy();
        alone.LevelNumber = 1;
        alone.RawLevelNumber = null;
        var platform = alone.Platforms[index];
        var finish = alone.Platforms[^1];
        alone.Platforms.Clear();
        alone.Platforms.Add(platform);
        alone.Platforms.Add(finish);
        alone.Respace();
        return alone;
    }

    /// <summary>The platform alone as the game reads it, or null with why it cannot be tried.</summary>
    public static LevelDefinition? Definition(EditorLevel level, int index, string fileName, out string? refusal)
    {
        refusal = null;
        if (level.Platforms[index].IsFinish)
        {
            refusal = "Built-in player: the finish is not fought; show a fighting platform.";
            return null;
        }
        var problems = new List<LevelProblem>();
        var def = LevelFileReader.Read(fileName, EditorLevelFile.Write(PlatformAlone(level, index)), problems);
        if (def is not null) problems.AddRange(LevelTemplateChecks.CheckBuilt(def));
        if (def is not null && problems.Count == 0) return def;
        refusal = "Built-in player: not tried, the checker refuses the platform: " + string.Join("; ", problems.Take(2).Select(p => p.Message));
        return null;
    }

    /// <summary>Starts the built-in player and the critic off the editor's thread; the lines to show when done.</summary>
    public static Task<IReadOnlyList<string>> Start(LevelDefinition alone, string platformName) =>
        Task.Run(() => Lines(LevelCritic.CritiquePlatform(alone, 0), platformName));

    /// <summary>What the designer reads beside the platform: won or not, the slack, which tempting plans win, the lessons.</summary>
    public static IReadOnlyList<string> Lines(PlatformCritique c, string platformName)
    {
        var lines = new List<string>();
        var ropes = $"{c.Allowance} rope{(c.Allowance == 1 ? "" : "s")}";
        var head = c.PlannerWon
            ? $"{platformName}: built-in player won with {c.PlannerRopes} of {ropes}"
            : $"{platformName}: built-in player did NOT win ({c.PlannerWhyLost}), {ropes}";
        head += c.Slack is { } s ? $"; slack {s}" : "; nothing won";
        if (c.Difficulty is { } d) head += string.Format(System.Globalization.CultureInfo.InvariantCulture, "; difficulty {0:0.0}", d);
        lines.Add(head);
        var won = c.Plans.Where(p => p.Won).ToList();
        var tried = c.Plans.Count(p => p.Tried);
        lines.Add(won.Count == 0
            ? $"No tempting plan wins ({tried} tried)."
            : $"Tempting plans that win: {string.Join(", ", won.Select(p => $"{p.Name} ({p.Ways.Where(w => w.Won).Min(w => w.Ropes)} rope{(p.Ways.Where(w => w.Won).Min(w => w.Ropes) == 1 ? "" : "s")})"))} of {tried} tried.");
        foreach (var l in c.Lessons)
            lines.Add($"Lesson {l.MustLose} must lose: {(l.Holds ? "holds" : "DOES NOT HOLD")}: {l.Finding}");
        if (c.Exceptions > 0) lines.Add($"{c.Exceptions} error{(c.Exceptions == 1 ? "" : "s")} in the game loop while trying.");
        return lines;
    }
}
