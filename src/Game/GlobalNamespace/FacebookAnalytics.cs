using Loopcatch.Engine;

/// <summary>
/// Pauses game time while the game is hidden. The host reports the window losing focus or being
/// minimised through <see cref="Scene.SetVisible"/>; hidden sets the time scale to 0, shown back to 1.
/// </summary>
public class FacebookAnalytics : Component
{
    [Loopcatch.Engine.Templates.NotCopied]
    private Scene? _scene;

    protected override void Awake()
    {
        _scene = Scene;
        _scene.VisibilityChanged += OnVisibilityChanged;
    }

    protected override void OnDestroy()
    {
        if (_scene is not null) _scene.VisibilityChanged -= OnVisibilityChanged;
        _scene = null;
    }

    /// <summary>Hide-game callback: <paramref name="isGameShown"/> true when the game is on screen again.</summary>
    public void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    private void OnVisibilityChanged(bool hidden) => OnHideGame(!hidden);
}
