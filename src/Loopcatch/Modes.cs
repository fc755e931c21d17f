using Loopcatch.App;
using Loopcatch.Studio.Modes;

namespace Loopcatch;

/// <summary>Which assembly runs what the command line asks for: the first mode whose options are given takes the run.</summary>
public static class Modes
{
    private sealed record Mode(string Name, Func<GameOptions, bool> Asked, Func<GameOptions, int> Run);

    private static readonly Mode[] Table =
    [
        new("export sounds", o => o.ExportSoundsDir is not null, o => GameRunner.ExportSounds(o.ExportSoundsDir!, Console.Out, o.Error)),
        new("rope bench", o => o.Bench == "ropes", BenchModes.Ropes),
        new("frame and game benches", o => o.Bench is "frames" or "game", BenchModes.Headless),
        new("window bench", o => o.Bench == "window", BenchModes.Window),
        new("level check and solve", o => o.ValidateLevels && o.Solve, SolveMode.Run),
        new("level check", o => o.ValidateLevels, o => GameRunner.ValidateLevels(o, Console.Out)),
        new("replay", o => o.ReplayPath is not null, Loopcatch.Replays.ReplayRunner.Run),
        new("debug scene", o => o.DebugScene is not null, DebugSceneMode.Run),
        new("screenshot tour", o => o.TourDir is not null, TourMode.Run),
        new("monkey", o => o.MonkeySeed is not null, DriverModes.Monkey),
        new("built-in player", o => o.Autoplay, DriverModes.Autoplay),
        new("play", _ => true, o => GameRunner.Play(o)),
    ];

    /// <summary>The names of the modes, in the order they are asked.</summary>
    public static IEnumerable<string> Names => Table.Select(m => m.Name);

    public static int Run(GameOptions options)
    {
        GameRunner.Prepare(options);
        return Table.First(m => m.Asked(options)).Run(options);
    }
}
