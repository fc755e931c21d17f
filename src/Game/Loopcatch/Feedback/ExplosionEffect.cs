using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Feedback;

namespace Loopcatch.Feedback;

/// <summary>
/// A blast: a white-hot core that shrinks away inside a fireball that grows to <see cref="MaxScale"/> and fades over
/// <see cref="Lifetime"/> seconds, debris thrown out of it, a flash of the screen and a short shake of the world
/// camera. Then it goes.
/// </summary>
public sealed class ExplosionEffect : Component
{
    /// <summary>Seconds of game time the fireball lasts; default 0.6.</summary>
    public float Lifetime = 0.6f;

    /// <summary>Diameter reached at the end, world units; default 6.</summary>
    public float MaxScale = 6f;

    /// <summary>Pieces of debris thrown out.</summary>
    public int DebrisCount = 22;

    public static readonly Rgba FireColor = new(1f, 0.62f, 0.18f, 1f);
    private static readonly Rgba CoreColor = new(1f, 0.97f, 0.8f, 1f);
    private static readonly Rgba FlashColor = new(1f, 0.93f, 0.75f, 0.6f);
    private static readonly Rgba[] DebrisColors = { new(0.85f, 0.3f, 0.1f), new(0.25f, 0.22f, 0.22f), new(1f, 0.7f, 0.2f) };

    private float _age;
    private MeshRenderer? _renderer;
    private MeshRenderer _core = null!;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        // The ball rides up on the blast's centre rather than sinking half into the floor.
        if (_renderer is not null) _renderer.Offset = new Vector3(0f, 0.3f, 0f);
        var core = new SceneObject("Core", Transform);
        core.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        _core = core.AddComponent<MeshRenderer>();
        _core.Primitive = Primitive.Sphere;
        _core.Color = CoreColor;
        _core.Unlit = true;
        _core.CastsShadow = false;
        Burst.Spawn(Transform.Position + new Vector3(0f, 0.8f, 0f), DebrisCount, 9f, 0.9f, 1.1f, 0.28f, 14f, DebrisColors);
        FeedbackSystem.Impact(Scene, 0.35f, 0.5f, FlashColor, 0.3f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var k = Math.Clamp(_age / Lifetime, 0f, 1f);
        Transform.LocalScale = new Vector3(0.5f + (MaxScale - 0.5f) * k);
        // Solid for most of its life, so it reads against the deck, then gone quickly.
        if (_renderer is not null) _renderer.Color = _renderer.Color.WithAlpha(1f - k * k * k);
        if (_core is not null)
        {
            // The core, a child, shrinks against the fireball's growth and is gone by half time.
            var c = MathF.Max(0f, 1f - 2f * k);
            _core.Transform.LocalScale = new Vector3(0.7f * c);
            _core.Enabled = c > 0f;
        }
        if (k >= 1f) Destroy(SceneObject);
    }

    /// <summary>An orange fireball template.</summary>
    public static SceneObject CreateTemplate(float maxScale = 6f)
    {
        var so = SceneObject.CreateTemplate("Explosion");
        var mr = so.AddComponent<MeshRenderer>();
        mr.Primitive = Primitive.Sphere;
        mr.Color = FireColor;
        mr.Unlit = true;
        mr.CastsShadow = false;
        so.AddComponent<ExplosionEffect>().MaxScale = maxScale;
        return so;
    }
}
