using System.Numerics;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Actors;
using Loopcatch.Actors.Looks;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Building;

namespace Loopcatch.Feedback;

/// <summary>
/// What a figure shows when it dies: a squeezed figure flashes white and squashes with a wobble, with a ring bursting
/// at its feet; a blast or spikes flash it; an electrocution throws sparks round it. Once the level is lost it can
/// be marked as the reason: a pulsing ring at its feet and an arrow bobbing over it. Looks only: the death is the
/// human's.
/// </summary>
public sealed class FigureFeedback : Component
{
    public const float FlashSeconds = 0.35f;
    public const float SquashSeconds = 0.6f;

    private static readonly Rgba FlashColor = new(1f, 1f, 0.92f);
    private static readonly Rgba SparkA = new(1f, 0.95f, 0.4f);
    private static readonly Rgba SparkB = new(0.55f, 0.9f, 1f);

    private BaseHuman _human = null!;
    private MeshRenderer _body = null!;
    private float _flashLeft;
    private float _squashAge = -1f;
    private Rgba _restColor;
    private Vector3 _restScale = Vector3.One;
    private float _standingStretch = 1f;
    private MeshRenderer _ring = null!;
    private float _ringAge = -1f;
    private SceneObject _mark = null!;
    private MeshRenderer _markRing = null!;
    private Transform _markArrow = null!;
    private FigureOverlays? _overlays;

    /// <summary>The human it watches and the body mesh it plays on.</summary>
    public void Setup(BaseHuman human, MeshRenderer body) => (_human, _body) = (human, body);

    /// <summary>The figure's death effect is playing.</summary>
    public bool IsPlaying => _flashLeft > 0f || _squashAge >= 0f || _ringAge >= 0f;

    public bool IsMarked => _mark is { IsDestroyed: false } && _mark.ActiveSelf;

    protected override void Awake()
    {
        _overlays = GetComponent<FigureOverlays>();
        if (_human is not null) _human.Died += OnDied;
    }

    protected override void OnDestroy()
    {
        if (_human is not null) _human.Died -= OnDied;
    }

    private void OnDied(BaseHuman human, TypeObsctecale? cause)
    {
        switch (cause)
        {
            case null:
                Flash();
                StartSquash();
                BurstRing();
                break;
            case TypeObsctecale.ExplosiveBarrel:
            case TypeObsctecale.SpikedPole:
                Flash();
                break;
            case TypeObsctecale.ElectricPole:
                Burst.Spawn(Transform.Position + new Vector3(0f, ActorSizes.FigureHeight * 0.6f, 0f), 16, 3.5f, 0.6f,
                    FigureAnimation.ElectrocutionSeconds * 0.6f, 0.09f, 2f, SparkA, SparkB);
                break;
        }
    }

    private void Flash()
    {
        if (_body is null) return;
        _restColor = _body.Color;
        _flashLeft = FlashSeconds;
    }

    private void StartSquash()
    {
        if (_body is null) return;
        _restScale = _body.Transform.LocalScale;
        // The press starts from the figure's standing height: a body the death squashed (an enemy) is drawn that much
        // taller at first; one it left standing (a hostage) only dips and bounces back.
        _standingStretch = 1f / ShapeParts.SquashScale(_body.BlendShapeWeight).Y;
        _squashAge = 0f;
    }

    private void BurstRing()
    {
        if (_ring is null)
        {
            var so = new SceneObject("CatchRing", Transform);
            _ring = so.AddComponent<MeshRenderer>();
            _ring.Primitive = Primitive.Cylinder;
            _ring.CastsShadow = false;
        }
        // Renderers are switched rather than objects: switching an object off walks its tree, which costs memory.
        _ring.Enabled = true;
        _ringAge = 0f;
    }

    /// <summary>Marks the figure as what lost the level (a hostage that died, or an enemy that lived) until the level goes:
    /// its arrow takes the place of the figure's marker, just above the body wherever it lies.</summary>
    public void MarkAsReason()
    {
        if (_mark is null)
        {
            // Beside the figure, not under it: a figure thrown over by a blast must not tip its mark.
            _mark = new SceneObject("ReasonMark", Transform.Parent);
            _markRing = new SceneObject("Ring", _mark.Transform).AddComponent<MeshRenderer>();
            _markRing.Primitive = Primitive.Cylinder;
            _markRing.CastsShadow = false;
            var arrow = new SceneObject("Arrow", _mark.Transform);
            var cone = arrow.AddComponent<MeshRenderer>();
            cone.Mesh = FigureMeshes.Marker;
            cone.Size = new Vector3(MarkArrowScale);
            cone.Unlit = true;
            cone.CastsShadow = false;
            _markArrow = arrow.Transform;
        }
        var color = _human is not null && _human.Typer == TyperHuman.Hostage ? new Rgba(1f, 0.2f, 0.25f) : new Rgba(1f, 0.55f, 0.1f);
        _markRing.Color = color;
        _markArrow.SceneObject.GetComponent<MeshRenderer>()!.Color = color;
        _human?.ActiveStatusUi(false);
        _mark.SetActive(true);
        PlaceMark();
    }

    /// <summary>Size of the reason arrow against the figure's own marker.</summary>
    public const float MarkArrowScale = 1.5f;

    /// <summary>How far the reason arrow's tip stays over the top of the drawn body at the low point of its bob.</summary>
    public const float MarkArrowGap = 0.2f;

    private void PlaceMark()
    {
        if (_body is null) return;
        _body.GetWorldBounds(out var min, out var max);
        var pulse = 0.5f + 0.5f * MathF.Sin(Time.Time * 6f);
        // The ring lies on the ground under the middle of the body; the arrow's tip points down at its top.
        // (The box round a lying body reaches a little below the ground; a standing figure's feet are on it.)
        var ground = MathF.Max(min.Y, Transform.Position.Y - ActorSizes.FigureRadius);
        _mark.Transform.Position = new Vector3((min.X + max.X) * 0.5f, ground, (min.Z + max.Z) * 0.5f);
        _mark.Transform.Rotation = Quaternion.Identity;
        var d = 1.6f + 0.45f * pulse;
        _markRing.Size = new Vector3(d, 0.05f, d);
        _markRing.Offset = new Vector3(0f, 0.04f, 0f);
        var tipBelowNode = -FigureMeshes.Marker.Min.Y * MarkArrowScale;
        _markArrow.Position = FigureOverlays.Above(_body, MarkArrowGap + tipBelowNode + 0.25f * pulse);
        _markArrow.Rotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (_flashLeft > 0f && _body is not null)
        {
            _flashLeft = MathF.Max(0f, _flashLeft - dt);
            var k = _flashLeft / FlashSeconds;
            _body.Color = Rgba.Lerp(_restColor, FlashColor, k * k);
        }
        var squashing = _squashAge >= 0f;
        if (squashing && _body is not null)
        {
            _squashAge += dt;
            var t = _squashAge / SquashSeconds;
            if (t >= 1f)
            {
                _body.Transform.LocalScale = _restScale;
                _squashAge = -1f;
            }
            else
            {
                // The rope's squeeze drawn out: from standing height the body is pressed down, faster and faster, a
                // little below its final shape, then bounces once and settles. Never taller than it stood.
                float stretch;
                if (t < 0.55f)
                {
                    var k = t / 0.55f;
                    stretch = _standingStretch - (_standingStretch - 0.75f) * k * k;
                }
                else
                {
                    var u = (t - 0.55f) / 0.45f;
                    stretch = MathF.Min(_standingStretch, 1f - 0.25f * (1f - u) * MathF.Cos(1.5f * MathF.PI * u));
                }
                var wide = 1f / MathF.Sqrt(MathF.Max(0.5f, MathF.Min(stretch, 1.6f)));
                _body.Transform.LocalScale = _restScale * new Vector3(wide, stretch, wide);
            }
        }
        if (_ringAge >= 0f)
        {
            _ringAge += dt;
            var t = _ringAge / 0.45f;
            if (t >= 1f)
            {
                _ring.Enabled = false;
                _ringAge = -1f;
            }
            else
            {
                var d = 0.8f + 2.2f * t;
                _ring.Size = new Vector3(d, 0.04f, d);
                _ring.Offset = new Vector3(0f, 0.03f, 0f);
                _ring.Color = FlashColor.WithAlpha(0.85f * (1f - t));
            }
        }
        if (squashing) _overlays?.Place();
        if (IsMarked) PlaceMark();
    }
}
