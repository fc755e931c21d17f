using Autoplay;
using Core.Level;

namespace Tools.Editor;

/// <summary>The built-in player on one platform of the level being edited: that platform and the finish, played
/// once headless from a fresh start through the same pointer a person uses.</summary>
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

    /// <summary>One line: won or not, ropes used of the allowance, or why it could not be tried.</summary>
    public static string Run(EditorLevel level, int index, string fileName)
    {
        if (level.Platforms[index].IsFinish) return "Built-in player: the finish is not fought; show a fighting platform.";
        var alone = PlatformAlone(level, index);
        var problems = new List<LevelProblem>();
        var def = LevelFileReader.Read(fileName, EditorLevelFile.Write(alone), problems);
        if (def is not null) problems.AddRange(LevelTemplateChecks.CheckBuilt(def));
        if (def is null || problems.Count > 0)
            return "Built-in player: not tried, the checker refuses the platform: " + string.Join("; ", problems.Take(2).Select(p => p.Message));
        var result = LevelSolver.SolveOne(def);
        var name = level.NumberOf(index);
        var ropes = $"{result.RopesUsed} of {result.RopeAllowance} rope{(result.RopeAllowance == 1 ? "" : "s")}";
        var plan = result.UnplannedPlatforms > 0 ? "; it found no safe plan" : "";
        return result.Won
            ? $"Built-in player on {name}: won, {ropes}, {result.SecondsToWin:0.0} s{plan}"
            : $"Built-in player on {name}: NOT won ({result.WhyLost}), {ropes}{plan}";
    }
}
