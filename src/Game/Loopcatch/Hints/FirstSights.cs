using Core.Gameplay;
using Loopcatch.Levels.Files;

namespace Loopcatch.Hints;

/// <summary>What a first-appearance hint is about: the hostage, each obstacle kind, and the two shelters that hold a
/// loop drawn round them off the enemy inside, a cage of poles and a pocket of walls.</summary>
public enum HintTopic { Hostage, ExplosiveBarrel, Spaceship, SpikedPole, ElectricPole, Pole, Wall, Cage, Pocket }

/// <summary>
/// Where each hint shows: on the first fighting platform, in the order of the levels, where its topic appears. A
/// platform shows a cage (with plain poles) or a pocket (with walls) when it declares that a loop round the shelter
/// must lose (the "roundShelter" lesson), so a level marks that idea with the lesson it teaches. Derived from the files, so new content needs no edits.
/// </summary>
public static class FirstSights
{
    public const string ShelterLesson = "roundShelter";

    /// <summary>The topics a platform holds, in the order of <see cref="HintTopic"/>.</summary>
    public static List<HintTopic> On(PlatformDefinition p)
    {
        var topics = new List<HintTopic>();
        foreach (var topic in Enum.GetValues<HintTopic>())
        {
            var holds = topic switch
            {
                HintTopic.Hostage => p.Humans.Any(h => h.Kind == "Hostage"),
                HintTopic.Cage => Shelters(p) && p.Obstacles.Any(o => o.Kind == nameof(HintTopic.Pole)),
                HintTopic.Pocket => Shelters(p) && p.Obstacles.Any(o => o.Kind == nameof(HintTopic.Wall)),
                _ => p.Obstacles.Any(o => o.Kind == topic.ToString()),
            };
            if (holds) topics.Add(topic);
        }
        return topics;
    }

    private static bool Shelters(PlatformDefinition p) => p.Lessons.Any(l => l.MustLose == ShelterLesson);

    /// <summary>For each level number and fighting platform, the topics first seen there (platforms with none are left out).</summary>
    public static Dictionary<(int Level, NumberPlatform Platform), List<HintTopic>> Plan(IEnumerable<LevelDefinition> levels)
    {
        var seen = new HashSet<HintTopic>();
        var plan = new Dictionary<(int, NumberPlatform), List<HintTopic>>();
        foreach (var level in levels.OrderBy(l => l.LevelNumber))
            foreach (var p in level.FightingPlatforms)
            {
                var fresh = On(p).Where(seen.Add).ToList();
                if (fresh.Count > 0) plan[(level.LevelNumber, p.Number)] = fresh;
            }
        return plan;
    }

    /// <summary>The key of a topic's line in the text tables.</summary>
    public static string TextKeyOf(HintTopic topic) => "hint." + char.ToLowerInvariant(topic.ToString()[0]) + topic.ToString()[1..];
}
