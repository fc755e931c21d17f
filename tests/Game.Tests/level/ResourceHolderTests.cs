/*
 * Checks how a level template is chosen for a level number, with its fallbacks, and how a
 * platform's descriptor is looked up. Holder fills a ResourceHolder with templates whose numbers
 * and order each test picks, so a match by number can be told apart from a match by list position.
 * The descriptor test works on a levelDisritor alone.
 */
using Core.Level;
using Core.Resourses;
using Loopcatch.Engine;

namespace Game.Tests;

public class ResourceHolderTests
{
    /// <summary>
    /// The number is written straight into the component's field, so a test can give duplicates or
    /// numbers unrelated to list position.
    /// </summary>
    private static LevelData Template(int number)
    {
        var so = SceneObject.CreateTemplate("Level " + number);
        var data = so.AddComponent<LevelData>();
        data._levelNumber = number;
        return data;
    }

    private static ResourceHolder Holder(params int[] numbers)
    {
        var holder = new ResourceHolder();
        foreach (var n in numbers) holder._levels.Add(Template(n));
        return holder;
    }

    [Theory]
    [InlineData(3, 3)]   // found by number wherever it stands
    [InlineData(1, 1)]
    public void A_template_is_found_by_its_number_in_any_order(int asked, int expected)
    {
        var holder = Holder(4, 2, 3, 5, 1);
        Assert.Equal(expected, holder.GetLevel(asked).LevelNumber);
    }

    [Fact]
    public void Of_two_templates_with_one_number_the_earlier_wins()
    {
        var holder = Holder(1, 2, 2);
        Assert.Same(holder._levels[1], holder.GetLevel(2));
    }

    [Theory]
    [InlineData(5, 0)]   // 5 mod 5
    [InlineData(7, 2)]
    [InlineData(-2, 3)]  // a negative remainder wraps from the end instead of indexing before the list
    public void A_number_no_template_carries_falls_back_to_a_list_position(int asked, int index)
    {
        // Numbers 10 to 14 match none of the asked values, which forces the positional fallback.
        // For -2 the remainder over five entries is -2, and adding 5 gives index 3.
        var holder = Holder(10, 11, 12, 13, 14);
        Assert.Same(holder._levels[index], holder.GetLevel(asked));
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(8, 2)]
    [InlineData(9, 0)]
    public void Repeating_levels_cycle_after_the_beginning_ones(int asked, int index)
    {
        var holder = Holder(1, 2, 3, 4, 5);
        // Three entries make the cycle three long: 6 lands on index 0, 8 on 2, and 9 is back at 0.
        for (var i = 0; i < 3; i++) holder._repeatingLevels.Add(Template(100 + i));
        Assert.Same(holder._repeatingLevels[index], holder.GetRepeatingLevel(asked));
    }

    [Fact]
    public void An_empty_repeating_entry_falls_back_to_the_levels_and_empty_lists_fail_clearly()
    {
        var holder = Holder(1, 2, 3, 4, 5);
        holder._repeatingLevels.Add(null!);
        Assert.Same(holder._levels[1], holder.GetRepeatingLevel(6)); // 6 mod 5
        Assert.Contains("no level templates", Assert.Throws<InvalidOperationException>(() => new ResourceHolder().GetLevel(1)).Message);
        // A null entry falls back to the levels, but a repeating list with no entries throws even
        // though a level template exists.
        Assert.Contains("no repeating levels", Assert.Throws<InvalidOperationException>(() => Holder(1).GetRepeatingLevel(6)).Message);
    }

    [Fact]
    public void A_descriptor_is_found_by_platform_number_and_the_finish_has_none()
    {
        var d = new levelDisritor();
        // CountRope is one more than the index, so the 3 expected for number 2 proves that lookup
        // starts at zero. Number 5 is just past the last entry and gives null.
        for (var i = 0; i < 5; i++) d._platformDisctiptors.Add(new PlatformDisctiptor { CountRope = i + 1 });
        Assert.Equal(3, d.GetPlatformDiscritor(2)!.CountRope);
        Assert.Null(d.GetPlatformDiscritor(5));
    }
}
