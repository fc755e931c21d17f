using Loopcatch.App;
using Loopcatch.Levels.Building;
using Loopcatch.Studio.Autoplay;

namespace Loopcatch.Studio.Modes;

/// <summary>The level check, then the built-in player plays each valid level once, one line each; any level not won
/// at the first try gives exit 2 as the check's failures do.</summary>
public static class SolveMode
{
    public static int Run(GameOptions options) => Run(options, Console.Out);

    public static int Run(GameOptions options, TextWriter output) =>
        CheckAndSolve(options, output, out _) ? ExitCodes.Ok : ExitCodes.BadInput;

    /// <summary>The check's and the player's lines; true when every level is valid and won. The report goes to
    /// whoever goes on from it.</summary>
    public static bool CheckAndSolve(GameOptions options, TextWriter output, out LevelValidationReport report)
    {
        report = GameRunner.PrintLevelCheck(options, output);
        var won = 0;
        var played = 0;
        foreach (var file in report.Files.Where(f => f.IsValid))
        {
            var result = LevelSolver.SolveOne(file.Definition!, options.AutoplaySeed);
            output.WriteLine(result.Line);
            output.Flush();
            played++;
            if (result.Won && result.Exceptions == 0) won++;
        }
        output.WriteLine($"{won} of {played} level{(played == 1 ? "" : "s")} won at the first try{(options.AutoplaySeed != 0 ? $" (strokes of seed {options.AutoplaySeed})" : "")}");
        return report.AllValid && won == played;
    }
}
