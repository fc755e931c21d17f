/*
 * Checks the defaults of LevelProgression and how it saves and loads through Preferences, the
 * level as a number under one key and the tutorial flags as JSON text under another. A new
 * progression starts at level one with one unfinished tutorial, whatever is stored, until Load is
 * called. The load tests therefore plant a value first, then build the object, call Load and
 * compare values, change events and warnings.
 */
using Core.Events;
using Core.PlayerModule;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

public sealed class LevelProgressionTests : PreferencesFixture
{
    /// <summary>
    /// Both texts serve as input and as the exact output expected of Save, so field order and
    /// spacing matter.
    /// </summary>
    private const string FreshTutor = "{\"TutorDiscriptors\":[{\"StatusCoplit\":false,\"TypeTutor\":0}]}";
    private const string DoneTutor = "{\"TutorDiscriptors\":[{\"StatusCoplit\":true,\"TypeTutor\":0}]}";

    [Fact]
    public void Fresh_progression_logs_kind_count_and_starts_at_level_one()
    {
        var progression = new LevelProgression();
        // Compares the whole log since the fixture began capturing, so any extra line fails, even
        // one from opening the store.
        Assert.Equal([(LogLevel.Info, "Current enumy == 1")], Log.Lines);
        Assert.Equal((1, 1), (progression.CurrentLevel.Value, progression.CurrentLevel.PreviousValue));
        Assert.False(progression.GetStatusTutor(TypeTutor.DragToDrawLasso));
        var only = Assert.Single(progression.TutorDate.TutorDiscriptors);
        Assert.Equal((false, TypeTutor.DragToDrawLasso), (only.StatusCoplit, only.TypeTutor));
    }

    [Fact]
    public void Unknown_tutor_kind_answers_false()
    {
        var progression = new LevelProgression();
        // No descriptor has this kind: setting it neither throws nor adds one, and the flag of the
        // known kind stays as it was.
        progression.SetStatusTutor((TypeTutor)5);
        Assert.False(progression.GetStatusTutor((TypeTutor)5));
        Assert.False(progression.GetStatusTutor(TypeTutor.DragToDrawLasso));
    }

    [Fact]
    public void Completed_tutorial_is_saved_and_restored_in_a_new_run()
    {
        var progression = new LevelProgression();
        progression.SetStatusTutor(TypeTutor.DragToDrawLasso);
        Assert.True(progression.GetStatusTutor(TypeTutor.DragToDrawLasso));
        progression.Save();
        // Save has put the text in Preferences; NewRun then carries it through the disk.
        Assert.Equal(DoneTutor, Preferences.GetString(LevelProgression.TutorKey));
        NewRun();

        var next = new LevelProgression();
        next.Load();
        Assert.True(next.GetStatusTutor(TypeTutor.DragToDrawLasso));
    }

    [Fact]
    public void Fresh_save_writes_level_and_not_done_flags()
    {
        new LevelProgression().Save();
        // The default of -1 tells a stored 1 from a missing key.
        Assert.Equal(1, Preferences.GetInt(LevelProgression.StoreageKey, -1));
        Assert.Equal(FreshTutor, Preferences.GetString(LevelProgression.TutorKey));
    }

    /// <summary>
    /// The level starts at 1, so a stored 7 raises one change with 1 as the previous value, while a
    /// stored 1 changes nothing. Numbers below 1 are refused with a warning and raise no event.
    /// </summary>
    [Theory]
    // stored level (null: absent), expected value, expected previous, change events, warns
    [InlineData(null, 1, 1, 0, false)]
    [InlineData(1, 1, 1, 0, false)]
    [InlineData(7, 7, 1, 1, false)]
    [InlineData(0, 1, 1, 0, true)]
    [InlineData(-4, 1, 1, 0, true)]
    public void LoadOfTheLevelNumber(int? stored, int value, int previous, int events, bool warns)
    {
        // Null leaves the key absent, which is silent, unlike a stored 0, which warns.
        if (stored is not null) Preferences.SetInt(LevelProgression.StoreageKey, stored.Value);
        var progression = new LevelProgression();
        int raised = 0;
        // Subscribed before Load, or the change it makes would go uncounted.
        progression.CurrentLevel.OnValueChanged += _ => raised++;
        progression.Load();
        Assert.Equal((value, previous, events), (progression.CurrentLevel.Value, progression.CurrentLevel.PreviousValue, raised));
        Assert.Equal(warns, Warnings.Any(w => w.Contains("\"LevelProgression\"")));
    }

    [Fact]
    public void Level_stored_as_text_is_reported_and_read_as_one()
    {
        // The key exists but holds the wrong type, a different case from a number out of range.
        Preferences.SetString(LevelProgression.StoreageKey, "seven");
        var progression = new LevelProgression();
        progression.Load();
        Assert.Equal(1, progression.CurrentLevel.Value);
        Assert.Contains(Warnings, w => w.Contains("\"LevelProgression\""));
    }

    /// <summary>
    /// An empty list is accepted silently and leaves the default flag. Unreadable text, a null list
    /// or entry and fields of the wrong type warn and leave it too. In the last row the first entry
    /// is applied and the second, which has no descriptor to go to, brings the warning.
    /// </summary>
    [Theory]
    // stored "Tutor" text (null: absent), flag after load, warns
    [InlineData(null, false, false)]
    [InlineData(FreshTutor, false, false)]
    [InlineData(DoneTutor, true, false)]
    [InlineData("{\"TutorDiscriptors\":[]}", false, false)]
    [InlineData("", false, true)]
    [InlineData("{\"TutorDiscriptors\":[{\"StatusCop", false, true)]
    [InlineData("garbage", false, true)]
    [InlineData("{\"TutorDiscriptors\":null}", false, true)]
    [InlineData("{\"TutorDiscriptors\":[null]}", false, true)]
    [InlineData("{\"TutorDiscriptors\":[{\"StatusCoplit\":true,\"TypeTutor\":\"zero\"}]}", false, true)]
    [InlineData("{\"TutorDiscriptors\":[{\"StatusCoplit\":\"yes\",\"TypeTutor\":0}]}", false, true)]
    [InlineData("{\"TutorDiscriptors\":[{\"StatusCoplit\":true,\"TypeTutor\":0},{\"StatusCoplit\":true,\"TypeTutor\":0}]}", true, true)]
    public void LoadOfTheTutorialFlags(string? stored, bool done, bool warns)
    {
        if (stored is not null) Preferences.SetString(LevelProgression.TutorKey, stored);
        var progression = new LevelProgression();
        progression.Load();
        Assert.Equal(done, progression.GetStatusTutor(TypeTutor.DragToDrawLasso));
        // Whatever was stored, the list ends with exactly one descriptor, neither emptied nor
        // grown.
        Assert.Single(progression.TutorDate.TutorDiscriptors);
        Assert.Equal(warns, Warnings.Any(w => w.Contains("\"Tutor\"")));
        // Loading does not rewrite the stored text, even a damaged one.
        if (stored is not null) Assert.Equal(stored, Preferences.GetString(LevelProgression.TutorKey));
    }

    [Fact]
    public void Stored_entries_are_matched_by_position_not_kind()
    {
        // The entry at index 0 replaces descriptor 0 whatever kind it names.
        Preferences.SetString(LevelProgression.TutorKey, "{\"TutorDiscriptors\":[{\"StatusCoplit\":true,\"TypeTutor\":3}]}");
        var progression = new LevelProgression();
        progression.Load();
        var only = Assert.Single(progression.TutorDate.TutorDiscriptors);
        Assert.Equal((true, (TypeTutor)3), (only.StatusCoplit, only.TypeTutor));
        // Index 0 now holds kind 3, so no descriptor answers for this kind and the result is false
        // although the stored flag was true.
        Assert.False(progression.GetStatusTutor(TypeTutor.DragToDrawLasso));
    }

    [Fact]
    public void Current_level_is_the_live_object()
    {
        var progression = new LevelProgression();
        // Taken before Load to show that the value changes in place, so code holding this object
        // or subscribed to it stays connected.
        var level = progression.CurrentLevel;
        Preferences.SetInt(LevelProgression.StoreageKey, 3);
        progression.Load();
        Assert.Same(level, progression.CurrentLevel);
        Assert.Equal(3, level.Value);
    }
}
