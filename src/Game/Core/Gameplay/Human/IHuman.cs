using Core.Gameplay.Obstecle;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;

namespace Core.Gameplay.Human;

/// <summary>A figure on a platform that a rope or an obstacle can kill, once.</summary>
public interface IHuman
{
    TyperHuman Typer { get; }

    /// <summary>True from the first death call on; never goes back.</summary>
    bool IsDeat { get; }

    /// <summary>Death by a tightened rope.</summary>
    void Tightening();

    /// <summary>Death (or nothing, for harmless kinds) by an obstacle of <paramref name="type"/>.</summary>
    void ApplyingTheObstacleEffect(TypeObsctecale type);

    /// <summary>Once dead: the obstacle kind that killed it, or null for a rope's squeeze (alive: null).</summary>
    TypeObsctecale? DeathCause => null;

    /// <summary>Shows or hides the status canvas above the figure.</summary>
    void ActiveStatusUi(bool status);

    Transform GetTransform();
}

/// <summary>Shared base of the human components; every member is the concrete kind's.</summary>
public abstract class BaseHuman : Component, IHuman
{
    // The status canvas above the figure; hidden when the figure is created, shown while its platform is current.
    private SceneObject? _canvas;

    public abstract TyperHuman Typer { get; }
    public abstract bool IsDeat { get; }
    public abstract void Tightening();
    public abstract void ApplyingTheObstacleEffect(TypeObsctecale type);

    public void ActiveStatusUi(bool status) => _canvas?.SetActive(status);

    public Transform GetTransform() => Transform;

    /// <summary>Wires the status canvas, as the level template does.</summary>
    protected void SetStatusCanvas(SceneObject? canvas) => _canvas = canvas;

    protected override void Awake() => _canvas?.SetActive(false);

    /// <summary>Raised once, when the human dies: the obstacle kind that killed it, or null for a rope's squeeze.
    /// For the eye only; the death itself is done by then.</summary>
    [field: Loopcatch.Engine.Templates.NotCopied]
    public event Action<BaseHuman, TypeObsctecale?>? Died;

    public TypeObsctecale? DeathCause { get; private set; }

    protected void ReportDeath(TypeObsctecale? cause)
    {
        DeathCause = cause;
        Died?.Invoke(this, cause);
    }

    /// <summary>Freezes the figure's body where it is (no body wired: nothing).</summary>
    protected static void MakeKinematic(Rigidbody? body)
    {
        if (body is not null) body.IsKinematic = true;
    }

    /// <summary>Stops the figure's animation (no animator wired: nothing).</summary>
    protected static void DisableAnimator(Animator? animator)
    {
        if (animator is not null) animator.Enabled = false;
    }
}
