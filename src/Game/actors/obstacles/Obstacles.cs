/*
 * Six obstacle components put different effects behind the common BaseObstacle interface, so a
 * caller can set one off or switch its status canvas without knowing which kind it holds. Setup
 * stores the references, Awake hides the canvas and, where there is an inner part, passes it the
 * obstacle's type, and later calls to ActivationObstecle are forwarded to that part. The pole and
 * the wall have no inner part and only log. Setup has to run before Awake: the null-conditional
 * calls skip a reference that is not yet set, without an error, and Awake's work is not repeated
 * here.
 */
using Core.Gameplay.Obstecle.InternalObjectObstacle;
using Loopcatch.Engine;

namespace Core.Gameplay.Obstecle;

/// <summary>Kills humans that touch its pole with electricity, at any time.</summary>
public sealed class ElectricPoleObstacle : BaseObstacle
{
    /// <summary>
    /// Null until Setup, despite the null! initialiser, which only quiets the compiler; hence the
    /// ?. at each use.
    /// </summary>
    private SceneObject _canvas = null!;
    private ElectricPole _electricPole = null!;

    public void Setup(SceneObject canvas, ElectricPole electricPole) => (_canvas, _electricPole) = (canvas, electricPole);

    public override TypeObsctecale Type => TypeObsctecale.ElectricPole;

    protected override void Awake()
    {
        _canvas?.SetActive(false);
        // The part gets its type from here, so the Type property stays the one place where this
        // class states its kind.
        _electricPole?.SetCurentObstacle(Type);
    }

    // The pole works through touches; activation adds nothing.
    public override void ActivationObstecle() => _electricPole?.Activate();

    public override void ActivImageStatus(bool status) => _canvas?.SetActive(status);
}

/// <summary>Explodes when a rope sets it off.</summary>
public sealed class ExplosiveBarrelObstacle : BaseObstacle
{
    private ExplosiveBarrel _explosiveBarrel = null!;
    private SceneObject _canvas = null!;

    /// <summary>
    /// The part comes first here and the canvas second, the reverse of the other two-argument
    /// Setups in these classes.
    /// </summary>
    public void Setup(ExplosiveBarrel explosiveBarrel, SceneObject canvas) => (_explosiveBarrel, _canvas) = (explosiveBarrel, canvas);

    public override TypeObsctecale Type => TypeObsctecale.ExplosiveBarrel;

    protected override void Awake()
    {
        _canvas?.SetActive(false);
        _explosiveBarrel?.SetTypeobsatcle(Type);
    }

    /// <summary>
    /// No flag is kept here, so two calls reach the barrel twice; limiting it to once per rope is
    /// up to the caller.
    /// </summary>
    public override void ActivationObstecle() => _explosiveBarrel?.Activate();

    public override void ActivImageStatus(bool status) => _canvas?.SetActive(status);
}

/// <summary>A plain pole: stands in the rope's way.</summary>
public sealed class PoleObstacle : BaseObstacle
{
    private SceneObject _canvas = null!;

    public void Setup(SceneObject canvas) => _canvas = canvas;

    public override TypeObsctecale Type => TypeObsctecale.Pole;

    protected override void Awake() => _canvas?.SetActive(false);

    public override void ActivationObstecle() => Log.Info("Activ PoleObstacle");

    public override void ActivImageStatus(bool status) => _canvas?.SetActive(status);
}

/// <summary>Lifts off 20 units when a rope sets it off, carrying every human that touched it.</summary>
public sealed class SpaceshipObstacle : BaseObstacle
{
    private SceneObject _canvas = null!;
    private Spaceship _spaceship = null!;

    public void Setup(SceneObject canvas, Spaceship spaceship) => (_canvas, _spaceship) = (canvas, spaceship);

    public override TypeObsctecale Type => TypeObsctecale.Spaceship;

    protected override void Awake()
    {
        _canvas?.SetActive(false);
        // Unlike the other parts, the spaceship also receives this component's own Transform, not
        // that of the part.
        _spaceship?.SetTypeObstacle(Type, Transform);
    }

    public override void ActivationObstecle() => _spaceship?.Activate();

    public override void ActivImageStatus(bool status) => _canvas?.SetActive(status);
}

/// <summary>Kills humans that touch its spikes, at any time.</summary>
public sealed class SpikedPoleObstacle : BaseObstacle
{
    private SceneObject _canvas = null!;
    private SpikedPole _spikedPole = null!;

    public void Setup(SceneObject canvas, SpikedPole spikedPole) => (_canvas, _spikedPole) = (canvas, spikedPole);

    public override TypeObsctecale Type => TypeObsctecale.SpikedPole;

    protected override void Awake()
    {
        _canvas?.SetActive(false);
        _spikedPole?.SetCurentObstacle(Type);
    }

    public override void ActivationObstecle()
    {
        // Logged before the null check, so the message alone does not show that a spiked pole was
        // activated.
        Log.Info("Activ Spiket");
        _spikedPole?.Activate();
    }

    public override void ActivImageStatus(bool status) => _canvas?.SetActive(status);
}

/// <summary>A wall: stands in the rope's way.</summary>
public sealed class WallObstacle : BaseObstacle
{
    private SceneObject _canvas = null!;

    public void Setup(SceneObject canvas) => _canvas = canvas;

    public override TypeObsctecale Type => TypeObsctecale.Wall;

    protected override void Awake() => _canvas?.SetActive(false);

    /// <summary>
    /// Activation changes no state, so repeated calls only add log lines.
    /// </summary>
    public override void ActivationObstecle() => Log.Info("Activ Wall obstacle");

    public override void ActivImageStatus(bool status) => _canvas?.SetActive(status);
}
