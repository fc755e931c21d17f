using Core.Gameplay.Obstecle.InternalObjectObstacle;
using Loopcatch.Engine;

namespace Core.Gameplay.Obstecle;

/// <summary>Kills humans that touch its pole with electricity, at any time.</summary>
public sealed class ElectricPoleObstacle : BaseObstacle
{
    private ElectricPole _electricPole = null!;

    public void Setup(SceneObject canvas, ElectricPole electricPole)
    {
        SetStatusCanvas(canvas);
        _electricPole = electricPole;
    }

    public override TypeObsctecale Type => TypeObsctecale.ElectricPole;

    protected override void OnAwake() => _electricPole?.SetCurentObstacle(Type);

    // The pole works through touches; activation adds nothing.
    public override void ActivationObstecle() => _electricPole?.Activate();
}

/// <summary>Explodes when a rope sets it off.</summary>
public sealed class ExplosiveBarrelObstacle : BaseObstacle
{
    private ExplosiveBarrel _explosiveBarrel = null!;

    public void Setup(ExplosiveBarrel explosiveBarrel, SceneObject canvas)
    {
        _explosiveBarrel = explosiveBarrel;
        SetStatusCanvas(canvas);
    }

    public override TypeObsctecale Type => TypeObsctecale.ExplosiveBarrel;

    public ExplosiveBarrel? Barrel => _explosiveBarrel;

    protected override void OnAwake() => _explosiveBarrel?.SetTypeobsatcle(Type);

    public override void ActivationObstecle() => _explosiveBarrel?.Activate();
}

/// <summary>A plain pole: stands in the rope's way.</summary>
public sealed class PoleObstacle : BaseObstacle
{

    public void Setup(SceneObject canvas) => SetStatusCanvas(canvas);

    public override TypeObsctecale Type => TypeObsctecale.Pole;

    public override void ActivationObstecle() => Log.Info("Activ PoleObstacle");
}

/// <summary>Lifts off 20 units when a rope sets it off, carrying every human that touched it.</summary>
public sealed class SpaceshipObstacle : BaseObstacle
{
    private Spaceship _spaceship = null!;

    public void Setup(SceneObject canvas, Spaceship spaceship)
    {
        SetStatusCanvas(canvas);
        _spaceship = spaceship;
    }

    public override TypeObsctecale Type => TypeObsctecale.Spaceship;

    protected override void OnAwake() => _spaceship?.SetTypeObstacle(Type, Transform);

    public override void ActivationObstecle() => _spaceship?.Activate();
}

/// <summary>Kills humans that touch its spikes, at any time.</summary>
public sealed class SpikedPoleObstacle : BaseObstacle
{
    private SpikedPole _spikedPole = null!;

    public void Setup(SceneObject canvas, SpikedPole spikedPole)
    {
        SetStatusCanvas(canvas);
        _spikedPole = spikedPole;
    }

    public override TypeObsctecale Type => TypeObsctecale.SpikedPole;

    protected override void OnAwake() => _spikedPole?.SetCurentObstacle(Type);

    public override void ActivationObstecle()
    {
        Log.Info("Activ Spiket");
        _spikedPole?.Activate();
    }
}

/// <summary>A wall: stands in the rope's way.</summary>
public sealed class WallObstacle : BaseObstacle
{

    public void Setup(SceneObject canvas) => SetStatusCanvas(canvas);

    public override TypeObsctecale Type => TypeObsctecale.Wall;

    public override void ActivationObstecle() => Log.Info("Activ Wall obstacle");
}
