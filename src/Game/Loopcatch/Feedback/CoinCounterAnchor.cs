using Core.DISimple;
using Core.View;
using Core.View.Manager;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.Feedback;

/// <summary>
/// Keeps its node in the world where the gameplay screen's coin counter is: on the world camera's ray through the
/// counter's coin, <see cref="Distance"/> in front of the camera. Coin flights end here, so a coin flies into the
/// counter and slips under it.
/// </summary>
public sealed class CoinCounterAnchor : Component
{
    /// <summary>How far in front of the camera the coins arrive: near enough to look as big as the counter's coin.</summary>
    public float Distance = 8f;

    internal Camera _camera = null!;
    private SceneObject? _counter;

    private GameScreen? _screen;

    protected override void Awake()
    {
        var system = FeedbackSystem.Ensure(Scene);
        system.CoinTarget = Transform;
        system.CoinLanded += OnCoinLanded;
    }

    // The coin has gone into the counter, whose coin bumps; the amount ticks when the coin is paid. Hidden at once, so
    // a camera walking on cannot bring it out from under the counter while it waits to be paid.
    private void OnCoinLanded(MeshRenderer coin)
    {
        if (_counter is null) return;
        coin.Enabled = false;
        _screen?._coinIconPulse?.Play(Loopcatch.ScreenTemplates.UiTemplates.CoinGold, 0.35f, 0.25f);
    }

    // After the camera has followed the player.
    protected override void LateUpdate() => Follow();

    /// <summary>Moves the node under the counter as the screen and camera stand now.</summary>
    public void Follow()
    {
        if (_camera is null) return;
        _counter ??= FindCounter();
        if (_counter is null) return;
        var centre = UiLayout.ScreenRect(_counter, Scene.Screen).Center;
        var ray = _camera.ScreenPointToRay(centre, Scene.Screen);
        Transform.Position = ray.Origin + ray.Direction * Distance;
    }

    private SceneObject? FindCounter()
    {
        if (!ServiceLocator.IsServiceExist<IUIManager>()) return null;
        _screen = ServiceLocator.Resolve<IUIManager>()?.GetScreen<GameScreen>(ScreenType.Game);
        return _screen?.CoinIcon;
    }

    protected override void OnDestroy()
    {
        if (Scene.GetSystem<FeedbackSystem>() is not { } s) return;
        s.CoinLanded -= OnCoinLanded;
        if (ReferenceEquals(s.CoinTarget, Transform)) s.CoinTarget = null;
    }
}
