using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Feedback;

/// <summary>
/// A spray of small pieces from a point: each flies out on its own line, falls, tumbles and fades, then the whole
/// burst goes. Directions and speeds follow a fixed pattern (golden-angle spiral), so a burst is the same every run.
/// Pieces are plain meshes: they touch nothing.
/// </summary>
public sealed class Burst : Component
{
    private const float GoldenAngle = 2.39996323f;

    private MeshRenderer[] _pieces = Array.Empty<MeshRenderer>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private Vector3[] _spin = Array.Empty<Vector3>();
    private Rgba[] _colors = Array.Empty<Rgba>();
    private float _lifetime = 1f;
    private float _gravity = 9.81f;
    private float _age;

    public int Count => _pieces.Length;

    /// <summary>A burst of <paramref name="count"/> pieces at <paramref name="at"/> (world), flying at up to
    /// <paramref name="speed"/> units a second, upward by <paramref name="lift"/> (0 flat, 1 mostly up), for
    /// <paramref name="lifetime"/> seconds, in the given colours by turns.</summary>
    public static Burst Spawn(Vector3 at, int count, float speed, float lift, float lifetime, float pieceSize, float gravity, params Rgba[] colors)
    {
        var so = new SceneObject("Burst");
        so.Transform.Position = at;
        var burst = so.AddComponent<Burst>();
        burst.Build(count, speed, lift, lifetime, pieceSize, gravity, colors);
        return burst;
    }

    private void Build(int count, float speed, float lift, float lifetime, float pieceSize, float gravity, Rgba[] colors)
    {
        _lifetime = MathF.Max(0.05f, lifetime);
        _gravity = gravity;
        _pieces = new MeshRenderer[count];
        _velocity = new Vector3[count];
        _spin = new Vector3[count];
        _colors = new Rgba[count];
        for (var i = 0; i < count; i++)
        {
            var piece = new SceneObject("Piece" + i, Transform);
            var mesh = piece.AddComponent<MeshRenderer>();
            mesh.Primitive = i % 3 == 0 ? Primitive.Sphere : Primitive.Cube;
            var size = pieceSize * (0.6f + 0.8f * Fraction(i * 0.754877f));
            mesh.Size = new Vector3(size, size * (0.5f + Fraction(i * 0.569840f)), size);
            mesh.CastsShadow = false;
            _colors[i] = colors.Length > 0 ? colors[i % colors.Length] : Rgba.White;
            mesh.Color = _colors[i];
            _pieces[i] = mesh;
            var a = i * GoldenAngle;
            var up = lift * (0.35f + 0.65f * Fraction(i * 0.618034f));
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
            _velocity[i] = dir * speed * (0.45f + 0.55f * Fraction(i * 0.414214f + 0.3f));
            _spin[i] = new Vector3(200f + 160f * Fraction(i * 0.3f), 90f * Fraction(i * 0.7f), 240f * Fraction(i * 0.11f + 0.5f));
        }
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        var k = Math.Clamp(_age / _lifetime, 0f, 1f);
        for (var i = 0; i < _pieces.Length; i++)
        {
            _velocity[i].Y -= _gravity * dt;
            var t = _pieces[i].Transform;
            t.LocalPosition += _velocity[i] * dt;
            t.LocalEulerAngles += _spin[i] * dt;
            // Fade only at the end, so the pieces read as solid while they fly.
            var fade = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
            _pieces[i].Color = _colors[i].WithAlpha(_colors[i].A * fade);
        }
        if (k >= 1f) Destroy(SceneObject);
    }
}
