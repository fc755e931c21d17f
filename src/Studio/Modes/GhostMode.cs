using Loopcatch.App;
using Loopcatch.Engine.Storage;
using Loopcatch.Hints;
using Loopcatch.Studio.Hints;

namespace Loopcatch.Studio.Modes;

/// <summary>The level check, then the built-in player plans every platform where a hint first shows, and the ghost
/// file is written with its loops (one line per ghost on the console). Exit 2 when a level is bad, a ghost does not
/// win its platform, or the file cannot be written; then the file is left as it was.</summary>
public static class GhostMode
{
    public static int Run(GameOptions options) => Run(options, Console.Out);

    public static int Run(GameOptions options, TextWriter output)
    {
        var report = GameRunner.PrintLevelCheck(options, output);
        if (!report.AllValid) return ExitCodes.BadInput;
        var levels = report.Files.Select(f => f.Definition!).ToList();
        var ghosts = GhostPlanner.Plan(levels);
        var ok = true;
        foreach (var g in ghosts)
        {
            var level = levels.First(l => l.LevelNumber == g.Level);
            var proof = GhostPlanner.Prove(level, g);
            ok &= proof.Won;
            output.WriteLine($"{level.FileName}: platform {g.Platform}: {g.Loops.Count} loop{(g.Loops.Count == 1 ? "" : "s")}, {(proof.Won ? "wins" : "DOES NOT WIN: " + proof.WhyLost)}");
        }
        if (!ok)
        {
            options.Error.WriteLine("loopcatch: a ghost does not win its platform; the ghost file is left as it was");
            return ExitCodes.BadInput;
        }
        var path = options.GhostsPath!;
        try
        {
            AtomicFile.WriteAllText(path, GhostStrokes.Write(ghosts));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            options.Error.WriteLine($"loopcatch: cannot write the ghost file '{path}': {e.Message}");
            return ExitCodes.BadInput;
        }
        output.WriteLine($"{ghosts.Count} ghost{(ghosts.Count == 1 ? "" : "s")} written to {path}");
        return ExitCodes.Ok;
    }
}
