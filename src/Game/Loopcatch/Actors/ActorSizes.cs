using Loopcatch.Actors.Looks;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors;

/// <summary>The figures' and obstacles' sizes and colours, which their looks, their effects and their templates share.</summary>
public static class ActorSizes
{
    public const float FigureHeight = 1.8f;
    public const float FigureRadius = 0.35f;
    /// <summary>Mass of a figure's body, kg.</summary>
    public const float FigureMass = 70f;
    /// <summary>Friction of a figure's body on the ground.</summary>
    public const float FigureFriction = 0.05f;
    /// <summary>
    /// Lowest top of anything a rope must hold. A rope lies down at the lasso's height (1.85) and starts winding in
    /// at once, so its slack side sweeps inwards before it has fallen; what stands lower is passed over.
    /// </summary>
    public const float CatchHeight = 2.2f;

    /// <summary>Height of an explosive barrel (a tall drum, so that a falling rope meets it).</summary>
    public const float BarrelHeight = CatchHeight;

    /// <summary>Radius of the deadly poles, world units.</summary>
    public const float PoleRadius = 0.3f;

    public static readonly Rgba EnemyColor = Palette.Enemy;
    public static readonly Rgba HostageColor = Palette.Hostage;
    public static readonly Rgba DeathColor = new(0.42f, 0.43f, 0.47f);

    /// <summary>Height over the feet of a figure's panel icon: above the head, so the panel sees the icon and not the body.</summary>
    public const float IconHeight = FigureHeight + 0.25f;

    /// <summary>Size of a panel icon, world units across (the figure itself is 0.7 across).</summary>
    public const float IconScale = 1.15f;

    /// <summary>Where a hostage's bubble lies on the panel: this far up and this far to the figure's left (+x, +z).</summary>
    public const float PanelBubbleOffset = 0.62f * IconScale;

    /// <summary>Size of a hostage's bubble on the panel.</summary>
    public const float PanelBubbleSize = IconScale * 1.2f;

    /// <summary>Radius of an explosive barrel, world units.</summary>
    public const float BarrelRadius = 0.5f;
}
