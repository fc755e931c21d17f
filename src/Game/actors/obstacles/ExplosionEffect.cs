using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Core.Gameplay.Obstecle;

/// <summary>A blast flash: the sphere grows to <see cref="MaxScale"/> and fades over <see cref="Lifetime"/> seconds, then goes.</summary>
public sealed class ExplosionEffect : Component
{
    /// <summary>Seconds of game time the flash lasts; default 0.6.</summary>
    public float Lifetime = 0.6f;

    /// <summary>Diameter reached at the end, world units; default 6.</summary>
    public float MaxScale = 6f;

    private float _age;
    private MeshRenderer _renderer = null!;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var k = Math.Clamp(_age / Lifetime, 0f, 1f);
        Transform.LocalScale = new Vector3(0.5f + (MaxScale - 0.5f) * k);
        if (_renderer is not null) _renderer.Color = _renderer.Color.WithAlpha(1f - k);
        if (k >= 1f) Destroy(SceneObject);
    }

    /// <summary>An orange flash template.</summary>
    public static SceneObject CreateTemplate(float maxScale = 6f)
    {
        var so = SceneObject.CreateTemplate("Explosion");
        var mr = so.AddComponent<MeshRenderer>();
        mr.Primitive = Primitive.Sphere;
        mr.Color = new Rgba(1f, 0.62f, 0.18f, 1f);
        mr.Unlit = true;
        mr.CastsShadow = false;
        so.AddComponent<ExplosionEffect>().MaxScale = maxScale;
        return so;
    }
}
