namespace Loopcatch.Common;

/// <summary>Render and ray-cast layers of the game's objects; cameras pick what they draw by these.</summary>
public static class GameLayers
{
    /// <summary>The 3D world: platforms, humans, obstacles, ropes, the player.</summary>
    public const int Default = 0;

    /// <summary>Screen canvases.</summary>
    public const int Ui = 5;

    /// <summary>Objects only the UI camera draws: platform views, line strips, platform menus.</summary>
    public const int PlatformView = 8;

    /// <summary>The lasso drawer's invisible markers.</summary>
    public const int Markers = 9;

    /// <summary>What only the world camera draws: the figures' 3D bodies (the panel shows their icons instead), the
    /// markers over things in play, the hostages' bubbles, the scenery round the level.</summary>
    public const int WorldOnly = 10;

    /// <summary>The figures' flat icons, drawn only on the top-down panel.</summary>
    public const int PanelIcons = 11;

    /// <summary>The low body a rope leaves of a squeezed enemy, which other figures bump into but ropes pass over (as they
    /// pass the thin core the figure keeps).</summary>
    public const int SquashedBodies = 12;

    /// <summary>What the world camera draws: everything but the panel's own layers.</summary>
    public const int WorldCameraMask = ~((1 << PlatformView) | (1 << PanelIcons) | (1 << Markers));

    /// <summary>What the top-down panel draws: the platforms, obstacles and ropes, its views and the icons.</summary>
    public const int PanelCameraMask = (1 << Default) | (1 << PlatformView) | (1 << PanelIcons);
}
