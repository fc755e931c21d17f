/*
 * Checks how hint topics are found and handed out. On lists the topics a single platform holds;
 * Plan goes through the levels by number and gives each topic to the first platform holding it.
 * Both are fed small definitions built by P and L, in which kinds and lessons decide the outcome.
 * A last test makes sure each topic has text to show.
 */
using Core.Gameplay;
using Loopcatch.Hints;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>Each hint shows on the first platform, in level order, where its topic appears, and nowhere else.</summary>
public sealed class FirstSightsTests
{
    /// <summary>
    /// Builds a platform from kind names. Figures stand at x 0, 1, 2 and obstacles at x 0, -1, -2
    /// in another row, so no two share a spot.
    /// </summary>
    private static PlatformDefinition P(NumberPlatform n, string[] humans, string[] obstacles, string[]? lessons = null) => new()
    {
        Number = n,
        Z = 20 + 28 * (int)n,
        CountRope = 2,
        Humans = humans.Select((k, i) => new HumanDefinition { Kind = k, X = i, Z = 0 }).ToList(),
        Obstacles = obstacles.Select((k, i) => new ObstacleDefinition { Kind = k, X = -i, Z = 3 }).ToList(),
        Lessons = (lessons ?? []).Select(l => new LessonDefinition { MustLose = l, Because = "why" }).ToList(),
    };

    /// <summary>
    /// Adds the Finish platform itself, so callers pass only fighting ones.
    /// </summary>
    private static LevelDefinition L(int number, params PlatformDefinition[] platforms) =>
        new() { FileName = $"level{number:00}.json", LevelNumber = number, Platforms = [.. platforms, new PlatformDefinition { Number = NumberPlatform.Finish, Z = 200 }] };

    [Fact]
    public void Hints_go_to_the_first_platform_of_each_topic_in_level_order_whatever_the_file_order_and_a_shelter_s_lesson_marks_a_cage_or_a_pocket()
    {
        // Level 3 comes first in the array on purpose: going by array order would give it the
        // hostage, which belongs to level 2.
        var levels = new[]
        {
            L(3, P(NumberPlatform.First, ["Enemy", "Hostage"], ["ExplosiveBarrel"]), P(NumberPlatform.Second, ["Enemy"], ["Pole", "Pole"], ["roundShelter"])),
            L(1, P(NumberPlatform.First, ["Enemy"], [])),
            L(2, P(NumberPlatform.First, ["Enemy"], []), P(NumberPlatform.Second, ["Enemy", "Hostage"], ["Wall"], ["figureEight"])),
            L(4, P(NumberPlatform.First, ["Enemy"], ["Wall", "Wall"], ["roundShelter"]), P(NumberPlatform.Second, ["Enemy"], ["Pole", "Wall"], ["roundShelter"])),
        };
        var plan = FirstSights.Plan(levels);
        // Seven platforms, four entries: a platform that brings nothing new gets no key. Level 4's
        // second platform holds Pole, Wall, Cage and Pocket, all of them met by then.
        Assert.Equal(4, plan.Count);
        Assert.Equal([HintTopic.Hostage, HintTopic.Wall], plan[(2, NumberPlatform.Second)]);
        Assert.Equal([HintTopic.ExplosiveBarrel], plan[(3, NumberPlatform.First)]);
        // The shelter's lesson turns the poles into a cage as well, so one platform introduces two
        // topics.
        Assert.Equal([HintTopic.Pole, HintTopic.Cage], plan[(3, NumberPlatform.Second)]);
        // A wall without the shelter's lesson is no pocket; the next one with it is.
        Assert.Equal([HintTopic.Pocket], plan[(4, NumberPlatform.First)]);
    }

    [Theory]
    // humans, obstacles, lessons (comma-separated), the topics the platform holds
    [InlineData("Enemy", "Pole", "", "Pole")]
    [InlineData("Enemy", "Wall", "figureEight", "Wall")]
    [InlineData("Enemy", "Pole,Wall", "roundShelter", "Pole,Wall,Cage,Pocket")]
    // Spiked and electric poles are no shelter, whatever the lesson.
    [InlineData("Hostage,Enemy", "ElectricPole,SpikedPole", "roundShelter", "Hostage,SpikedPole,ElectricPole")]
    public void A_cage_or_a_pocket_needs_both_its_obstacles_and_the_shelter_s_lesson(string humans, string obstacles, string lessons, string topics)
    {
        static string[] Split(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var p = P(NumberPlatform.First, Split(humans), Split(obstacles), Split(lessons));
        // Order counts in this comparison: ElectricPole,SpikedPole goes in, and SpikedPole comes
        // out first. Nothing is remembered from earlier platforms, so a topic is listed whenever
        // it is present.
        Assert.Equal(Split(topics).Select(Enum.Parse<HintTopic>), FirstSights.On(p));
    }

    [Fact]
    public void Every_topic_has_its_line_in_every_text_table()
    {
        foreach (var code in Loopcatch.TextTables.StringTable.Shipped)
        {
            var table = Loopcatch.TextTables.Texts.Table(code);
            // Runs over the enum, so a new topic fails here until each shipped table has its line.
            foreach (var topic in Enum.GetValues<HintTopic>())
                Assert.False(string.IsNullOrWhiteSpace(table[FirstSights.TextKeyOf(topic)]), $"{code}: {topic}");
        }
    }
}
