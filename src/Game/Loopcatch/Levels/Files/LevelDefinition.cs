using Core.Gameplay;

namespace Loopcatch.Levels.Files;

/// <summary>A level file as read and checked: what the designer chose, with the defaults filled in.
/// Positions of humans and obstacles are relative to their platform's centre, on the floor.</summary>
public sealed class LevelDefinition
{
    public required string FileName { get; init; }
    public required int LevelNumber { get; init; }
    public int LevelId { get; init; }
    public int CoinsAmountForOnePizza { get; init; }
    /// <summary>The level's framing: the file's "camera" values over <see cref="CameraFraming.Default"/>.</summary>
    public CameraFraming Camera { get; init; } = CameraFraming.Default;
    /// <summary>Fighting platforms in row order, then the finish.</summary>
    public required IReadOnlyList<PlatformDefinition> Platforms { get; init; }

    public IEnumerable<PlatformDefinition> FightingPlatforms => Platforms.Where(p => p.Number != NumberPlatform.Finish);
}

public sealed class PlatformDefinition
{
    public required NumberPlatform Number { get; init; }
    /// <summary>World z of the platform's centre; platforms run along z at x 0.</summary>
    public required float Z { get; init; }
    /// <summary>Lassos the player may draw here; 0 for the finish.</summary>
    public int CountRope { get; init; }
    /// <summary>The fewest ropes that win here, as the file declares it (1 … <see cref="CountRope"/>); null when the file
    /// has none yet. The stars are rated against <see cref="ParOrAllowance"/>.</summary>
    public int? Par { get; init; }
    /// <summary>The declared par, or the whole allowance where none is declared: a platform without a par gives its
    /// best rating to any win within its ropes.</summary>
    public int ParOrAllowance => Par ?? CountRope;
    public IReadOnlyList<HumanDefinition> Humans { get; init; } = [];
    public IReadOnlyList<ObstacleDefinition> Obstacles { get; init; } = [];
    /// <summary>Tempting plans the designer says must lose here, each with the reason a player would be given.</summary>
    public IReadOnlyList<LessonDefinition> Lessons { get; init; } = [];
}

/// <summary>A plan that must not win a platform (one of <see cref="LevelKinds.LessonPlans"/>), and why.</summary>
public sealed class LessonDefinition
{
    public required string MustLose { get; init; }
    public required string Because { get; init; }
}

public sealed class HumanDefinition
{
    /// <summary>"Enemy" or "Hostage".</summary>
    public required string Kind { get; init; }
    public required float X { get; init; }
    public required float Z { get; init; }
    /// <summary>Turn about the vertical axis, degrees.</summary>
    public float Yaw { get; init; }
}

public sealed class ObstacleDefinition
{
    /// <summary>One of <see cref="LevelKinds.ObstacleKinds"/>.</summary>
    public required string Kind { get; init; }
    public required float X { get; init; }
    public required float Z { get; init; }
    /// <summary>Turn about the vertical axis, degrees.</summary>
    public float Yaw { get; init; }
    /// <summary>Barrel: blast radius.</summary>
    public float Radius { get; init; }
    /// <summary>Barrel: blast force.</summary>
    public float Power { get; init; }
    /// <summary>Spaceship: lift-off time in seconds.</summary>
    public float LiftTime { get; init; }
    /// <summary>Wall: length along its own x axis.</summary>
    public float Length { get; init; }
}
