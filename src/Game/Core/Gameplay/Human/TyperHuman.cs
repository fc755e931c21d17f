namespace Core.Gameplay.Human;

/// <summary>Kind of human on a platform; log lines print it by name.</summary>
public enum TyperHuman
{
    Enemy = 0,
    Hostage = 1,
}
