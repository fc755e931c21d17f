using Core.DISimple;
using Core.View;
using Core.View.Manager;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// A fade from black each time the lobby comes up, at start and after every level is built anew, so the new level
/// appears instead of popping in. Never takes a press.
/// </summary>
public sealed class LevelFader : Component
{
    public const float Seconds = 0.6f;

    internal UiImage _cover = null!;
    private SceneObject? _lobby;
    private bool _lobbyWasShown;
    private float _left;

    public bool IsFading => _left > 0f;

    protected override void Awake()
    {
        if (_cover is not null)
        {
            _cover.RaycastTarget = false;
            _cover.Color = Rgba.Black.WithAlpha(0f);
        }
    }

    protected override void LateUpdate()
    {
        _lobby ??= FindLobby();
        var shown = _lobby is { IsDestroyed: false } && _lobby.ActiveSelf;
        if (shown && !_lobbyWasShown) _left = Seconds;
        _lobbyWasShown = shown;
        if (_cover is null) return;
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        var k = _left / Seconds;
        _cover.Color = Rgba.Black.WithAlpha(k * k * (3f - 2f * k));
    }

    private static SceneObject? FindLobby()
    {
        if (!ServiceLocator.IsServiceExist<IUIManager>()) return null;
        return ServiceLocator.Resolve<IUIManager>()?.GetScreen<LobbyScreen>(ScreenType.Lobby)?.SceneObject;
    }
}
