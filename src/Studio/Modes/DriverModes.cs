/*
 * Starts the ordinary game run with a driver factory in place of a person's hand; the factory is
 * called with the scene, pointer and session, so a driver is built only once those exist.
 */
using Loopcatch.App;
using Loopcatch.Studio.Autoplay;

namespace Loopcatch.Studio.Modes;

/// <summary>The game's run with someone else at the pointer: the built-in player or the monkey.</summary>
public static class DriverModes
{
    public static int Autoplay(GameOptions options) => GameRunner.Play(options, new PlayExtras { Driver = BuiltInPlayer(options), DriverName = "autoplay" });

    /// <summary>
    /// Needs MonkeySeed to be set: Value throws on null, and does so when the factory is called,
    /// not here. The result count is passed as a function so the monkey can read the current
    /// number.
    /// </summary>
    public static int Monkey(GameOptions options) => GameRunner.Play(options, new PlayExtras
    {
        Driver = (scene, pointer, session) => new MonkeyPlayer(scene, pointer, session.Bootstrap, options.MonkeySeed!.Value, () => session.Results.Count),
        DriverName = "monkey " + options.MonkeySeed,
    });

    internal static Func<Loopcatch.Engine.Scene, Loopcatch.Engine.Input.ScriptedPointer, GameSession, IPointerDriver> BuiltInPlayer(GameOptions options) =>
        (scene, pointer, session) => new AutoPlayer(scene, pointer, session.Bootstrap, options.AutoplaySeed);
}
