namespace Loopcatch.Levels;

/// <summary>
/// Where the level builder puts things, in world units. The lasso drawer fixes three numbers: markers lie at
/// y 1.85, line strip points at y 71, and its ray from the UI camera is at most 13 long. So:
/// <list type="bullet">
/// <item>The floor's top is at <see cref="FloorTop"/> 1.5: markers, and the ropes that unfold onto them, sit 0.35
/// above it, round the figures' shins.</item>
/// <item>The UI camera looks straight down (orthographic) from <see cref="UiCameraY"/> 80. Its pointer ray starts on
/// the camera and runs down, so a point drawn on the picture lies straight above the ground point under it.</item>
/// <item>The invisible "Contact" surface inside each platform's view has its top at <see cref="ContactSurfaceTop"/>
/// 70: 10 below the camera, inside the ray's 13, and 1 below the line strips, so the strokes are drawn over it and
/// the camera (9 above them) sees them. Nothing else lies between y 67 and 80, so the ray can hit nothing else.</item>
/// <item>The markers go onto the ground at the hit's x and z.</item>
/// </list>
/// The world camera keeps the x of its offset when it is attached to the player, so platforms run along +z at x 0;
/// the UI camera's show move slides along x from a start point <see cref="UiCameraSlide"/> to the side.
/// </summary>
public static class LevelLayout
{
    /// <summary>Height of the floor's top surface; humans and obstacles stand on it.</summary>
    public const float FloorTop = 1.5f;

    /// <summary>Thickness of the floor slab.</summary>
    public const float FloorThickness = 1f;

    /// <summary>Platform size across (x).</summary>
    public const float PlatformWidth = 10f;

    /// <summary>Platform size along the walk (z).</summary>
    public const float PlatformDepth = 14f;

    /// <summary>How far a human's or obstacle's centre must stay inside the platform's edge, so a lasso fits round it.</summary>
    public const float EdgeMargin = 1f;

    /// <summary>Largest |x| of a human or obstacle, relative to the platform centre.</summary>
    public const float MaxObjectX = PlatformWidth / 2f - EdgeMargin;

    /// <summary>Largest |z| of a human or obstacle, relative to the platform centre.</summary>
    public const float MaxObjectZ = PlatformDepth / 2f - EdgeMargin;

    /// <summary>Smallest distance between the centres of two consecutive platforms (the finish included).</summary>
    public const float MinPlatformSpacing = 24f;

    /// <summary>Where the player stands while a platform is fought: this far before its near edge, which keeps the
    /// player (weapon included) out of the bottom of the UI camera's picture, where the menu is.</summary>
    public const float StandDistance = 7f;

    /// <summary>The spawn point lies this far before the first platform's stand point.</summary>
    public const float SpawnDistance = 12f;

    /// <summary>x of the side lane the player takes past a platform already fought, so it does not walk through it.</summary>
    public const float LaneX = PlatformWidth / 2f + 2f;

    /// <summary>The world camera's vertical field of view, degrees.</summary>
    public const float WorldCameraFieldOfView = 60f;

    /// <summary>Width over height of the game's picture: a portrait column, never wider.</summary>
    public const float ColumnAspect = 720f / 1280f;

    /// <summary>Height of the UI camera, at its start points and over a view.</summary>
    public const float UiCameraY = 80f;

    /// <summary>Top of the invisible drawable surface tagged "Contact".</summary>
    public const float ContactSurfaceTop = 70f;

    /// <summary>Thickness of the drawable surface.</summary>
    public const float ContactSurfaceThickness = 0.5f;

    /// <summary>Half the world height (z) the UI camera shows, unless a level says otherwise (<see cref="CameraFraming.PanelSize"/>).</summary>
    public const float UiCameraOrthographicSize = 10f;

    /// <summary>The UI camera's z over a view, relative to the platform centre: it looks a little short of the centre,
    /// leaving a strip at the bottom of the picture for the platform menu.</summary>
    public const float UiCameraViewZ = -2f;

    /// <summary>x of the UI camera's start point, relative to the view: far enough that the parked camera shows none of the platform.</summary>
    public const float UiCameraSlide = 24f;

    /// <summary>Half the width (x) of the drawable surface: the width the UI camera shows on a 720 × 1280 screen.</summary>
    public const float ContactHalfWidth = UiCameraOrthographicSize * 720f / 1280f;

    /// <summary>Drawable surface along z, relative to the platform centre: from the near edge of the floor to the top of the picture.</summary>
    public const float ContactMinZ = -PlatformDepth / 2f;

    /// <summary>See <see cref="ContactMinZ"/>.</summary>
    public const float ContactMaxZ = UiCameraViewZ + UiCameraOrthographicSize;

    /// <summary>Where the platform menu sits, relative to the platform centre: in the strip below the floor's near edge.</summary>
    public const float MenuZ = (UiCameraViewZ - UiCameraOrthographicSize + ContactMinZ) / 2f;

    /// <summary>Half the width of the drawable surface for a UI camera of half height <paramref name="panelSize"/>.</summary>
    public static float ContactHalfWidthFor(float panelSize) => panelSize * 720f / 1280f;

    /// <summary>Far end of the drawable surface for a UI camera of half height <paramref name="panelSize"/>.</summary>
    public static float ContactMaxZFor(float panelSize) => UiCameraViewZ + panelSize;

    /// <summary>Where the menu sits for a UI camera of half height <paramref name="panelSize"/>: in the strip below the floor's near edge.</summary>
    public static float MenuZFor(float panelSize) => (UiCameraViewZ - panelSize + ContactMinZ) / 2f;

    /// <summary>Most lassos a level file may allow on one platform.</summary>
    public const int MaxRopesPerPlatform = 8;

    /// <summary>Most humans, and separately most obstacles, on one platform.</summary>
    public const int MaxObjectsPerPlatform = 12;

    /// <summary>Most fighting platforms in a level (the finish comes on top).</summary>
    public const int MaxFightingPlatforms = 5;

    /// <summary>Gap kept between the footprints of two things standing on a platform.</summary>
    public const float MinClearance = 0.15f;
}
