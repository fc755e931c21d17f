using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors;

/// <summary>The look of a dead figure: its renderers take the death material.</summary>
internal static class DeadLook
{
    /// <summary>
    /// Rigid parts first, then skinned parts. Renderers here hold one material (a colour), so the enemy form
    /// (first slot only) and the hostage form (every slot) paint the same.
    /// </summary>
    public static void Apply(Rgba deathMaterial, List<MeshRenderer> meshParts, List<MeshRenderer> skinRenderers)
    {
        foreach (var r in meshParts)
            if (r is not null) r.Color = deathMaterial;
        foreach (var r in skinRenderers)
            if (r is not null) r.Color = deathMaterial;
    }
}
