namespace Core;

/// <summary>Render and ray-cast layers of the game's objects; cameras pick what they draw by these.</summary>
public static class Layers
{
    /// <summary>The 3D world: platforms, humans, obstacles, ropes, the player.</summary>
    public const int Default = 0;

    /// <summary>Screen canvases.</summary>
    public const int Ui = 5;

    /// <summary>Objects only the UI camera draws: platform views, line strips, platform menus.</summary>
    public const int PlatformView = 8;

    /// <summary>The lasso drawer's invisible markers.</summary>
    public const int Markers = 9;
}
