using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors;

/// <summary>
/// What a figure's animator plays, drawn on its body mesh: a gentle idle sway while the animator runs, and the
/// electrocution ("IsElect") as a flickering, shaking body for <see cref="ElectrocutionSeconds"/>. A disabled
/// animator (a dead figure) holds the pose it stopped in.
/// </summary>
public sealed class FigureAnimation : Component
{
    public const string IsElect = "IsElect";

    /// <summary>Length of the electrocution clip, seconds of animation.</summary>
    public const float ElectrocutionSeconds = 1.3f;

    private static readonly Rgba Spark = new(1f, 0.95f, 0.35f);
    private static readonly Rgba Glow = new(0.6f, 0.9f, 1f);

    /// <summary>How far the body jerks each way while it is electrocuted, world units.</summary>
    public const float ElectrocutionShake = 0.12f;

    private Animator _animator = null!;
    private MeshRenderer _body = null!;
    private Transform? _eyes;
    private Vector3 _restLocal;
    private Vector3 _eyesRest;
    private Rgba _bodyColor;
    private float _electStart = -1f;
    private bool _flickering;

    /// <summary>The figure's animator, its body mesh and the node of a part on the body (the eyes) that sinks with
    /// the body when it is squashed.</summary>
    public void Setup(Animator animator, MeshRenderer body, Transform? eyes = null) => (_animator, _body, _eyes) = (animator, body, eyes);

    protected override void Start()
    {
        if (_body is not null) _restLocal = _body.Transform.LocalPosition;
        if (_eyes is not null) _eyesRest = _eyes.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (_body is null) return;
        // A squashed body is drawn flatter from its feet up; what sits on it comes down with it.
        if (_eyes is not null) _eyes.LocalPosition = _eyesRest with { Y = _eyesRest.Y * ShapeParts.SquashScale(_body.BlendShapeWeight).Y };
        if (_animator is null || !_animator.Enabled) return;
        var t = _animator.PlaybackTime;
        var pose = _restLocal + new Vector3(0f, 0.03f * MathF.Sin(t * 5f), 0f);
        if (_animator.GetBool(IsElect))
        {
            if (_electStart < 0f)
            {
                _electStart = t;
                _bodyColor = _body.Color;
                _flickering = true;
            }
            var played = t - _electStart;
            if (played < ElectrocutionSeconds)
            {
                // Flicker between two bright colours and the body's own, jerking side to side and a little up and down.
                var step = (int)(played * 20f);
                _body.Color = (step % 3) switch { 0 => Spark, 1 => Glow, _ => _bodyColor };
                pose.X += (step & 1) == 0 ? ElectrocutionShake : -ElectrocutionShake;
                pose.Z += (step % 3 - 1) * ElectrocutionShake * 0.6f;
                pose.Y += (step & 2) == 0 ? 0.04f : 0f;
            }
            else if (_flickering)
            {
                _flickering = false;
                _body.Color = _bodyColor;
            }
        }
        _body.Transform.LocalPosition = pose;
    }
}
