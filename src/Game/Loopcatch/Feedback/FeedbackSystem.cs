using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Feedback;

/// <summary>
/// Where the game's effects find the scene-wide pieces they play on: the world camera's shake, the screen flash and
/// the coin counter's place in the world. The pieces register themselves; a scene without them (a unit test's)
/// simply shows nothing.
/// </summary>
public sealed class FeedbackSystem : ISceneSystem
{
    public CameraShake? Shake { get; set; }
    public ScreenFlash? Flash { get; set; }
    /// <summary>The node coin flights end on: in front of the world camera, under the coin counter.</summary>
    public Transform? CoinTarget { get; set; }

    /// <summary>A shown coin (its renderer) has reached the counter's place; it is paid a moment later.</summary>
    public event Action<MeshRenderer>? CoinLanded;

    public void ReportCoinLanded(MeshRenderer coin) => CoinLanded?.Invoke(coin);

    /// <summary>The scene's system, made on first use.</summary>
    public static FeedbackSystem Ensure(Scene scene)
    {
        var s = scene.GetSystem<FeedbackSystem>();
        if (s is not null) return s;
        s = new FeedbackSystem();
        scene.AddSystem(s);
        return s;
    }

    /// <summary>A short shake of the world camera and, with a colour, a flash of the whole screen.</summary>
    public static void Impact(Scene? scene, float shake, float shakeSeconds, Rgba? flash = null, float flashSeconds = 0.25f)
    {
        var s = scene?.GetSystem<FeedbackSystem>();
        if (s is null) return;
        s.Shake?.Play(shake, shakeSeconds);
        if (flash is { } c) s.Flash?.Play(c, flashSeconds);
    }
}
