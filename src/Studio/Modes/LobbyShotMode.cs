using Loopcatch.App;
using Loopcatch.Levels.Building;
using Loopcatch.Studio.Instruments;

namespace Loopcatch.Studio.Modes;

/// <summary>The level check, then every valid level's figures in the world camera's lobby shot and on arrival at each
/// platform: a line for each figure too little of which is in sight, naming what hides it. Exit 2 when a level is bad
/// or a figure is hidden.</summary>
public static class LobbyShotMode
{
    public static int Run(GameOptions options) => Run(options, Console.Out);

    public static int Run(GameOptions options, TextWriter output)
    {
        var report = GameRunner.PrintLevelCheck(options, output);
        var hidden = 0;
        var looked = 0;
        foreach (var file in report.Files.Where(f => f.IsValid))
        {
            var level = LevelBuilder.Build(file.Definition!);
            looked++;
            foreach (var h in FigureSight.HiddenFigures(level))
            {
                output.WriteLine($"{file.FileName}: {h}");
                hidden++;
            }
        }
        var of = $"of {looked} valid level{(looked == 1 ? "" : "s")}";
        output.WriteLine(hidden == 0 ? $"every figure {of} in sight" : $"{hidden} figure{(hidden == 1 ? "" : "s")} {of} hidden");
        return report.AllValid && hidden == 0 ? ExitCodes.Ok : ExitCodes.BadInput;
    }
}
