namespace Loopcatch.Engine.Rope;

/// <summary>
/// Changes the length of the <see cref="RopeActor"/> on the same object. The cursor sits at the rope's first
/// segment: lengthening grows it and splits off new particles one spacing apart next to particle 0; shortening
/// shrinks it and swallows the particles after particle 0. Solver indices stay in rope order.
/// </summary>
public sealed class RopeCursor : Component
{
    /// <summary>
    /// Sets the rope's rest length (world units). Lengths outside what the rope's pool allows are clamped, with a
    /// warning; a rope that has not loaded is left alone, with a warning. Returns the rest length reached.
    /// </summary>
    public float ChangeLength(float length)
    {
        var actor = GetComponent<RopeActor>();
        if (actor?.Chain is not { } chain)
        {
            Log.Warning("Rope cursor on '{0}' has no loaded rope; length {1} ignored.", SceneObject.Name, length);
            return 0f;
        }
        if (!float.IsFinite(length))
        {
            Log.Warning("Rope cursor on '{0}': length {1} is not a number; ignored.", SceneObject.Name, length);
            return chain.RestLength;
        }
        if (length > chain.MaxLength + 1e-4f)
            Log.Warning("Rope '{0}' cannot reach length {1}: its {2} particles allow {3}.", SceneObject.Name, length, chain.Capacity, chain.MaxLength);
        return actor.Solver!.Simulation.ChangeLength(chain, length);
    }
}
