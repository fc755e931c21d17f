using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;

namespace Loopcatch.App;

/// <summary>What a mode above the game adds to a play run; the plain run needs none of it.</summary>
public sealed record PlayExtras
{
    /// <summary>Who moves the pointer instead of the mouse (headless: instead of nobody).</summary>
    public Func<Scene, ScriptedPointer, GameSession, IPointerDriver>? Driver { get; init; }

    /// <summary>Who <see cref="Driver"/> is, as a replay notes it ("autoplay", "monkey 7").</summary>
    public string? DriverName { get; init; }

    /// <summary>Headless: runs the frames in place of the plain loop and gives the exit code (a bench). It is handed the
    /// host, the session, the driver and the run's end (quit, save, report), which it calls once.</summary>
    public Func<HeadlessPlay, int>? HeadlessLoop { get; init; }

    /// <summary>Window: sets the host up further before it runs, and gives what to do with the exit code after.</summary>
    public Func<Scene, GameSession, WindowHost, Func<int, int>>? Window { get; init; }

    /// <summary>Window: frames at the frame rate the machine gives, not the display's.</summary>
    public bool Uncapped { get; init; }
}

/// <summary>A headless play run as handed to <see cref="PlayExtras.HeadlessLoop"/>.</summary>
public sealed record HeadlessPlay(GameOptions Options, HeadlessHost Host, GameSession Session, IPointerDriver? Driver, Func<int, int> End);
