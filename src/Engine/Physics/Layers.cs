namespace Loopcatch.Engine.Physics;

/// <summary>Layer numbers (a scene object's <see cref="SceneObject.Layer"/>, 0 to 31) and masks of them.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by ray casts that use <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what a ray cast hits unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << (layer & 31);

    internal static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum TriggerQuery
{
    Include,
    Ignore,
}
