using System.Numerics;

namespace Loopcatch.Levels;

/// <summary>
/// How a level is framed: the world camera's place behind the player and its downward tilt, and how much of a platform
/// the top-down panel shows. A level file's "camera" object may change any of them; the rest keep these defaults.
/// </summary>
public sealed record CameraFraming(Vector3 Offset, float Pitch, float PanelSize)
{
    /// <summary>
    /// Close behind and above the player, tilted down so that the platform in play spans most of the screen's width and
    /// a figure on it stands about 90 px tall at 720 × 1280; the panel shows the platform's width with a little room.
    /// </summary>
    public static readonly CameraFraming Default = new(new Vector3(0f, 8f, -4f), 34f, LevelLayout.UiCameraOrthographicSize);

    /// <summary>Ranges a level file may use.</summary>
    public const float MinOffsetX = -4f, MaxOffsetX = 4f, MinOffsetY = 2f, MaxOffsetY = 30f, MinOffsetZ = -30f, MaxOffsetZ = -2f;
    public const float MinPitch = 0f, MaxPitch = 60f;

    /// <summary>
    /// Smallest panel size: below it the menu, which spans the panel's width, no longer fits in the strip under the
    /// platform and covers the drawing area (it also keeps every place a human or obstacle may stand in sight).
    /// </summary>
    public const float MinPanelSize = 10f;
    public const float MaxPanelSize = 14f;
}
