/*
 * Numbers the UI's views by kind and, within a kind, by member: SettingsWindow answers Window and
 * Settings.
 */
namespace Core.View;

public enum ViewType
{
    Window = 0,
    Screen = 1,
    Popup = 2,
}

public enum ScreenType
{
    Loading = 0,
    Lobby = 1,
    Game = 2,
    Win = 3,
    Failed = 4,
}

public enum WindowType
{
    Settings = 0,
    ChapterMap = 1,
}

public enum PopupType
{
    NoAd = 0,
}
