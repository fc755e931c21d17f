using Loopcatch.App;
using Loopcatch.Engine.Storage;
using Loopcatch.Levels.Building;
using Loopcatch.Studio.Autoplay.Critic;

namespace Loopcatch.Studio.Modes;

/// <summary>The level check and the built-in player's round, then the level critic over every valid level: a line per
/// fighting platform and a summary; with a report path, the same as JSON and a plot of difficulty by level beside it.
/// Exit 2 when a level fails the check or the player, a declared lesson does not hold or par cannot be reached, or a
/// game went wrong. With --write-par, the fewest ropes that won on each platform become its par in the folder's files.</summary>
public static class CriticMode
{
    public static int Run(GameOptions options) => Run(options, Console.Out);

    public static int Run(GameOptions options, TextWriter output)
    {
        var ok = SolveMode.CheckAndSolve(options, output, out var report);
        ok &= Critic(report, options, output);
        return ok ? ExitCodes.Ok : ExitCodes.BadInput;
    }

    private static bool Critic(LevelValidationReport report, GameOptions options, TextWriter output)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var levels = report.Files.Where(f => f.IsValid).Select(f => f.Definition!).ToList();
        var critiques = LevelCritic.Critique(levels, seed: options.AutoplaySeed);
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        foreach (var c in critiques)
            foreach (var line in c.Lines()) output.WriteLine(line);
        foreach (var line in CriticReport.Summary(critiques, seconds)) output.WriteLine(line);
        var ok = critiques.All(c => c.LessonsHold && c.Exceptions == 0 && c.SawOtherwise == 0);
        if (options.WritePar && options.LevelsDir is { } folder)
        {
            // The pars checked above are the ones being replaced: what counts now is that every new one was written.
            // A par must hold for strokes that wobble as well as for exact ones: the critic plays the other seeds too.
            var others = ParWriter.Seeds.Where(s => s != options.AutoplaySeed).Select(s => LevelCritic.Critique(levels, seed: s)).ToList();
            output.WriteLine($"par: the fewest ropes that won with the strokes of every seed of {string.Join(", ", ParWriter.Seeds.Union([options.AutoplaySeed]).Order())}");
            var lines = ParWriter.Write(folder, ParWriter.AcrossSeeds(critiques, others), out var written);
            foreach (var line in lines) output.WriteLine(line);
            ok &= written;
        }
        else ok &= critiques.All(c => c.ParHolds);
        if (options.ReportPath is { } path)
        {
            var plot = CriticReport.PlotPathFor(path);
            try
            {
                AtomicFile.WriteAllText(path, CriticReport.Json(critiques, Path.GetFileName(plot)));
                AtomicFile.WriteAllText(plot, CriticReport.Svg(critiques));
                output.WriteLine($"critic report: {path}, plot: {plot}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                options.Error.WriteLine($"loopcatch: cannot write the critic's report '{path}' or its plot: {e.Message}");
                return false;
            }
        }
        return ok;
    }
}
