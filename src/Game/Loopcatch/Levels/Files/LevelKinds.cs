namespace Loopcatch.Levels.Files;

/// <summary>The kinds a level file may name, the values each obstacle kind takes, and how much floor each thing needs.</summary>
public static class LevelKinds
{
    public static readonly string[] HumanKinds = ["Enemy", "Hostage"];

    /// <summary>Obstacle kinds that have an obstacle class ("Saw" has none, so a level cannot place one).</summary>
    public static readonly string[] ObstacleKinds = ["ExplosiveBarrel", "Spaceship", "SpikedPole", "Wall", "Pole", "ElectricPole"];

    /// <summary>A value an obstacle kind takes in a level file: its name, allowed range and default.</summary>
    public sealed record ObstacleValue(string Name, float Min, float Max, float Default);

    private static readonly Dictionary<string, ObstacleValue[]> Values = new(StringComparer.Ordinal)
    {
        ["ExplosiveBarrel"] = [new("radius", 0.5f, 10f, 3f), new("power", 0f, 200000f, 25000f)],
        ["Spaceship"] = [new("liftTime", 0.1f, 30f, 2f)],
        ["Wall"] = [new("length", 0.5f, 8f, 3f)],
        ["SpikedPole"] = [],
        ["Pole"] = [],
        ["ElectricPole"] = [],
    };

    /// <summary>Tempting plans a platform's "lessons" may say must lose there; the level critic plays each of them.</summary>
    public static readonly string[] LessonPlans = ["loopAllEnemies", "loopEverything", "figureEight", "oneRopeFewer", "roundShelter", "roundShip"];

    /// <summary>Values the obstacle kind takes besides x, z and yaw.</summary>
    public static IReadOnlyList<ObstacleValue> ValuesOf(string obstacleKind) => Values.TryGetValue(obstacleKind, out var v) ? v : [];

    /// <summary>Radius of floor a human keeps clear.</summary>
    public const float HumanFootprint = 0.4f;

    /// <summary>Half the thickness of a wall.</summary>
    public const float WallHalfThickness = 0.2f;

    /// <summary>Radius of floor an obstacle keeps clear; a wall is a segment of its length, this much to either side.</summary>
    public static float Footprint(string obstacleKind) => obstacleKind switch
    {
        "ExplosiveBarrel" => 0.45f,
        "Spaceship" => 1.2f,
        "SpikedPole" => 0.3f,
        "ElectricPole" => 0.3f,
        "Pole" => 0.25f,
        "Wall" => WallHalfThickness,
        _ => 0.5f,
    };
}
