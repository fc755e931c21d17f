/*
 * Builds the curve scene and runs it without a game session, either headless for a fixed number of
 * steps or in a window. Run does the shared set-up and holds its result open while Play works;
 * both branches of Play enter their scene before building into it, and exceptions the scene
 * counted turn a finished run into a failure.
 */
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;

namespace Loopcatch.Studio.Modes;

/// <summary>A debug scene in place of the game; headless it runs its frames (600 unless told) and ends.</summary>
public static class DebugSceneMode
{
    public static int Run(GameOptions options)
    {
        var code = GameRunner.SetUp(options, out var run);
        if (run is null) return code;
        using (run) return Play(options);
    }

    private static int Play(GameOptions options)
    {
        using var interrupt = new InterruptRequest();
        if (options.Headless)
        {
            var headless = new HeadlessHost(width: options.Width, height: options.Height);
            using var inHeadless = headless.Scene.Enter();
            DebugScenes.CurveScene.Build(headless.Scene);
            var frames = options.Frames ?? 600;
            // An interrupt is looked at between steps, so a run cut short still gets its exit code
            // from the exceptions counted so far.
            for (var i = 0; i < frames && !interrupt.Requested; i++) headless.Step();
            return headless.Scene.UnhandledExceptions == 0 ? ExitCodes.Ok : ExitCodes.Failure;
        }
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        using var current = scene.Enter();
        DebugScenes.CurveScene.Build(scene);
        var window = GameRunner.WindowFor(options);
        window.MaxFrames = options.Frames ?? 0;
        // Nothing in a debug scene makes a sound.
        window.Audio = false;
        var code = new WindowHost(scene, window) { StopWhen = () => interrupt.Requested }.Run();
        // The window's own failure code wins; the scene's exceptions matter only after a clean
        // run.
        return code != ExitCodes.Ok ? code : scene.UnhandledExceptions == 0 ? ExitCodes.Ok : ExitCodes.Failure;
    }
}
