using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Tools;

namespace Loopcatch.Actors;

/// <summary>
/// The pieces of a figure a human component drives, as a level template wires them.
/// The death material is a colour: every renderer of the figure shows it once the human is dead.
/// </summary>
public sealed class HumanParts
{
    /// <summary>Colour of the dead look.</summary>
    public Rgba DeathMaterial = new(0.35f, 0.35f, 0.38f);
    /// <summary>Skinned (soft) parts of the figure.</summary>
    public List<MeshRenderer> SkinRenderers = new();
    /// <summary>Rigid parts of the figure.</summary>
    public List<MeshRenderer> MeshParts = new();
    /// <summary>Body mesh squashed full at a rope death (enemies).</summary>
    public MeshRenderer? BlendShapeSkin;
    /// <summary>Eyes mesh squashed full at a rope death (enemies).</summary>
    public MeshRenderer? BlendShapeEyes;
    public CapsuleCollider BodyCollider = null!;
    /// <summary>The squashed body's own collider, switched on at a rope death (enemies); null for none.</summary>
    public Collider? SquashedCollider;
    public Rigidbody Body = null!;
    public Animator Animator = null!;
    /// <summary>Coin flights of an enemy; none for hostages or coinless enemies.</summary>
    public CoinsEnemyAnimation? EnemyAnimation;
    /// <summary>The status canvas above the figure (its scene object is switched).</summary>
    public SceneObject? Canvas;
    /// <summary>The hostage's bubble, hidden at its death.</summary>
    public SceneObject? Bubble;
}
