/*
 * Checks StarsRecord, which keeps the most stars and the fewest ropes for each level and stores
 * them as JSON text inside the preferences file. Some tests go through Record, Save and NewRun and
 * read the result back with Loaded; others plant a whole file with LoadFrom, as the game would
 * find it at start. The damaged cases expect entries to be judged one by one, a single warning,
 * and a copy of the file that later saves leave alone.
 */
using Core.PlayerModule;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>The best stars per level: kept across runs, never lowered by a worse replay, and an old or damaged
/// record never costs the player what it still holds.</summary>
public sealed class StarsRecordTests : PreferencesFixture
{
    /// <summary>
    /// The file must be written before a store is opened on it, and that store installed before
    /// Load, which reads through Preferences.
    /// </summary>
    private StarsRecord LoadFrom(string fileText)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, PreferencesStore.FileName), fileText);
        Preferences.Use(new PreferencesStore(Folder));
        var stars = new StarsRecord();
        stars.Load();
        return stars;
    }

    /// <summary>
    /// Reads from the store in use and leaves the file alone, so it fits after NewRun.
    /// </summary>
    private static StarsRecord Loaded()
    {
        var stars = new StarsRecord();
        stars.Load();
        return stars;
    }

    [Fact]
    public void The_best_of_each_level_survives_a_restart_and_a_worse_win_never_lowers_it()
    {
        var stars = new StarsRecord();
        var improved = new List<int>();
        stars.Changed += improved.Add;
        // The arguments are level, stars and ropes; the result tells whether the level's best
        // improved.
        Assert.True(stars.Record(1, 3, 1));
        Assert.True(stars.Record(4, 1, 5));
        Assert.False(stars.Record(1, 2, 2));
        // The same result again is no better.
        Assert.False(stars.Record(1, 3, 1));
        Assert.True(stars.Record(4, 2, 4));
        // Changed passes the level number and is raised for the three improvements only, not for
        // the worse or equal results.
        Assert.Equal([1, 4, 4], improved);
        stars.Save();
        NewRun();

        var again = Loaded();
        Assert.Equal((3, 1), (again.BestStars(1), again.FewestRopes(1)));
        Assert.Equal((2, 4), (again.BestStars(4), again.FewestRopes(4)));
        // A level not won has null ropes rather than 0.
        Assert.Equal((0, null), (again.BestStars(2), again.FewestRopes(2)));
        Assert.Equal("{\"Levels\":[{\"Level\":1,\"Stars\":3,\"Ropes\":1},{\"Level\":4,\"Stars\":2,\"Ropes\":4}]}", Store.GetString(StarsRecord.StorageKey, ""));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_record_from_before_the_stars_loads_as_nothing_won_and_a_save_without_a_win_adds_no_key()
    {
        // The wallet's value is itself JSON text inside JSON, hence the double escaping.
        var stars = LoadFrom("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":250}]}\",\"LevelProgression\":7}");
        Assert.Equal(0, stars.BestStars(3));
        stars.Save();
        // With nothing won, Save leaves the key out instead of storing an empty list.
        Assert.False(Store.HasKey(StarsRecord.StorageKey));
        Assert.Empty(Warnings);
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt*"));
    }

    [Fact]
    public void More_stars_with_more_ropes_keeps_the_fewer_ropes_of_before()
    {
        var stars = new StarsRecord();
        stars.Record(1, 2, 2);
        // Stars and ropes are kept apart: 2 stars with 2 ropes, then 3 with 5, leaves 3 and 2, a
        // pair that no single win gave.
        Assert.True(stars.Record(1, 3, 5));
        Assert.Equal((3, 2), (stars.BestStars(1), stars.FewestRopes(1)));
    }

    /// <summary>
    /// Each row breaks one limit: levels start at 1, stars run from 1 to 3 and ropes are not
    /// negative.
    /// </summary>
    [Theory]
    // level, stars, ropes
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 4, 1)]
    [InlineData(1, 1, -1)]
    public void A_result_no_win_can_have_is_refused(int level, int stars, int ropes) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new StarsRecord().Record(level, stars, ropes));

    [Fact]
    public void A_level_stored_twice_keeps_the_most_stars_and_the_fewest_ropes_of_the_two()
    {
        var stars = LoadFrom("{\"Stars\":\"{\\\"Levels\\\":[{\\\"Level\\\":2,\\\"Stars\\\":3,\\\"Ropes\\\":4},{\\\"Level\\\":2,\\\"Stars\\\":2,\\\"Ropes\\\":2}]}\"}");
        Assert.Equal((3, 2), (stars.BestStars(2), stars.FewestRopes(2)));
        // The warning points at the second entry, counting from 0, though its ropes are still
        // merged in.
        Assert.Contains(Warnings, w => w.Contains("Levels[1].Level", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stars of 4 or 0, level 0, a fraction or a missing Ropes lose that entry alone. An unknown
    /// field such as Time is warned of but its entry stays, and a level listed twice keeps its
    /// best. A wrong outer shape or unreadable text loads nothing.
    /// </summary>
    [Theory]
    // stored text (inside the file), what still loads: level 1's and level 2's best stars
    [InlineData("{\\\"Levels\\\":[{\\\"Level\\\":1,\\\"Stars\\\":3,\\\"Ropes\\\":1},{\\\"Level\\\":2,\\\"Stars\\\":4,\\\"Ropes\\\":1}]}", 3, 0)]
    [InlineData("{\\\"Levels\\\":[{\\\"Level\\\":1,\\\"Stars\\\":2,\\\"Ropes\\\":2},{\\\"Level\\\":2,\\\"Stars\\\":0,\\\"Ropes\\\":1}]}", 2, 0)]
    [InlineData("{\\\"Levels\\\":[{\\\"Level\\\":1,\\\"Stars\\\":2,\\\"Ropes\\\":2},{\\\"Level\\\":0,\\\"Stars\\\":3,\\\"Ropes\\\":1}]}", 2, 0)]
    [InlineData("{\\\"Levels\\\":[{\\\"Level\\\":1,\\\"Stars\\\":2.5,\\\"Ropes\\\":2},{\\\"Level\\\":2,\\\"Stars\\\":1,\\\"Ropes\\\":3}]}", 0, 1)]
    [InlineData("{\\\"Levels\\\":[{\\\"Level\\\":1,\\\"Stars\\\":2},{\\\"Level\\\":2,\\\"Stars\\\":1,\\\"Ropes\\\":3}]}", 0, 1)]
    [InlineData("{\\\"Levels\\\":[{\\\"Level\\\":1,\\\"Stars\\\":1,\\\"Ropes\\\":3},{\\\"Level\\\":1,\\\"Stars\\\":3,\\\"Ropes\\\":2}]}", 3, 0)]
    [InlineData("{\\\"Levels\\\":[{\\\"Level\\\":1,\\\"Stars\\\":2,\\\"Ropes\\\":2,\\\"Time\\\":9}]}", 2, 0)]
    [InlineData("{\\\"Levels\\\":{\\\"Level\\\":1}}", 0, 0)]
    [InlineData("{\\\"Best\\\":[]}", 0, 0)]
    [InlineData("[1,2,3]", 0, 0)]
    [InlineData("not json", 0, 0)]
    public void A_damaged_record_warns_by_key_keeps_the_file_and_loads_every_sound_entry(string stored, int level1, int level2)
    {
        // The rows are already escaped, so they fit between these quotes as they are.
        var fileText = "{\"LevelProgression\":5,\"Stars\":\"" + stored + "\"}";
        var stars = LoadFrom(fileText);

        Assert.Equal((level1, level2), (stars.BestStars(1), stars.BestStars(2)));
        var kept = Path.Combine(Folder, PreferencesStore.FileName + ".corrupt");
        // One warning for the record, however many entries are bad, and it must name the path of
        // the copy.
        var warning = Assert.Single(Warnings, w => w.Contains("\"Stars\""));
        Assert.Contains(kept, warning);
        Assert.Equal(fileText, File.ReadAllText(kept));

        // The next best replaces the damaged text; the copy stays as it was.
        stars.Record(3, 3, 1);
        stars.Save();
        NewRun();
        Assert.Equal(fileText, File.ReadAllText(kept));
        // No row holds level 3, so its new result cannot hide a loss: level 1 must come back from
        // the rewritten record as first loaded.
        Assert.Equal((level1, 3), (Loaded().BestStars(1), Loaded().BestStars(3)));
    }
}
