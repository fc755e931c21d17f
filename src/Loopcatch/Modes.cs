using Loopcatch.App;
using Loopcatch.Studio.Modes;

namespace Loopcatch;

/// <summary>Which assembly runs what the command line asks for: the first mode whose options are given takes the run.</summary>
public static class Modes
{
    /// <param name="Interruptible">Whether the run looks for a polite signal (Ctrl-C, SIGTERM) to end it cleanly; work
    /// that never does lets a signal end the process as usual.</param>
    private sealed record Mode(string Name, Func<GameOptions, bool> Asked, Func<GameOptions, int> Run, bool Interruptible = true);

    private static readonly Mode[] Table =
    [
        new("export sounds", o => o.ExportSoundsDir is not null, o => GameRunner.ExportSounds(o.ExportSoundsDir!, Console.Out, o.Error), Interruptible: false),
        new("rope bench", o => o.Bench == "ropes", BenchModes.Ropes, Interruptible: false),
        new("frame and game benches", o => o.Bench is "frames" or "game", BenchModes.Headless),
        new("window bench", o => o.Bench == "window", BenchModes.Window),
        new("ghost strokes", o => o.ValidateLevels && o.GhostsPath is not null, GhostMode.Run, Interruptible: false),
        new("lobby shot", o => o.ValidateLevels && o.LobbyShot, LobbyShotMode.Run, Interruptible: false),
        new("level critic", o => o.ValidateLevels && o.Critic, CriticMode.Run, Interruptible: false),
        new("level check and solve", o => o.ValidateLevels && o.Solve, SolveMode.Run, Interruptible: false),
        new("level check", o => o.ValidateLevels, o => GameRunner.ValidateLevels(o, Console.Out), Interruptible: false),
        new("level editor", o => o.EditPath is not null, Loopcatch.Studio.Editor.EditorRunner.Run),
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
        Loopcatch.Engine.StartupTrace.Mark("command line");
        GameRunner.Prepare(options);
        Loopcatch.Engine.StartupTrace.Mark("text table");
        var mode = Table.First(m => m.Asked(options));
        if (!mode.Interruptible) InterruptRequest.NotWanted();
        return mode.Run(options);
    }
}
