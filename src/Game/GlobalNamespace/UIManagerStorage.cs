/*
 * Maps each kind of screen, window and popup to a template path held in a private table. Each kind
 * has its own getter, which looks the kind up in its table and throws when there is no entry, so a
 * missing template shows up at the lookup and not as a null path passed on.
 */
using Core.View;

/// <summary>Template paths of the screens, windows and popups, by kind.</summary>
public static class UIManagerStorage
{
#pragma warning disable IDE1006 // established names, used as they stand across the code and docs
    /// <summary>
    /// A ScreenType member added without an entry here still compiles; GetScreen throws only when
    /// it is asked for that member.
    /// </summary>
    private static readonly Dictionary<ScreenType, string> _screens = new()
    {
        [ScreenType.Game] = "Prefabs/UI/Game",
        [ScreenType.Lobby] = "Prefabs/UI/Lobby",
        [ScreenType.Win] = "Prefabs/UI/Win",
        [ScreenType.Failed] = "Prefabs/UI/Failed",
    };

    private static readonly Dictionary<WindowType, string> _windows = new()
    {
        [WindowType.Settings] = "Prefabs/UI/Settings",
        [WindowType.ChapterMap] = "Prefabs/UI/ChapterMap",
    };

    private static readonly Dictionary<PopupType, string> _popups = new()
    {
        [PopupType.NoAd] = "Prefabs/UI/NoAd",
    };

    private static readonly string _gameComponent = "Prefabs/Game/WorldSpacePrefabs/Container";
#pragma warning restore IDE1006

    /// <exception cref="KeyNotFoundException">The kind has no template (the loading screen).</exception>
    public static string GetScreen(ScreenType type) =>
        _screens.TryGetValue(type, out var path) ? path : throw new KeyNotFoundException($"The {type} screen has no UI template path.");

    /// <exception cref="KeyNotFoundException">The kind has no template.</exception>
    public static string GetWindow(WindowType type) =>
        _windows.TryGetValue(type, out var path) ? path : throw new KeyNotFoundException($"The {type} window has no UI template path.");

    /// <exception cref="KeyNotFoundException">The kind has no template.</exception>
    public static string GetPopup(PopupType type) =>
        _popups.TryGetValue(type, out var path) ? path : throw new KeyNotFoundException($"The {type} popup has no UI template path.");

    /// <summary>
    /// Takes no kind and does no lookup, so unlike the getters above it has no missing-entry case.
    /// </summary>
    public static string GetGameComponent() => _gameComponent;
}
