namespace Core.Gameplay.Obstecle;

/// <summary>Kinds of obstacle; the value decides how a human touched by it dies.</summary>
public enum TypeObsctecale
{
    /// <summary>No obstacle class; harmless.</summary>
    Saw = 0,
    ExplosiveBarrel = 1,
    Spaceship = 2,
    SpikedPole = 3,
    Wall = 4,
    Pole = 5,
    ElectricPole = 6,
}
