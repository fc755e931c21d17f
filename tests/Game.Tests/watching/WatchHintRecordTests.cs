/*
 * Checks that the watch hint's record loads as not shown when absent or damaged, and stays shown
 * once marked. Each test puts raw JSON into Preferences and calls NewRun before
 * WatchHintRecord.Load.
 */
using Loopcatch.Engine.Storage;
using Loopcatch.Watching;

namespace Game.Tests;

public sealed class WatchHintRecordTests : PreferencesFixture
{
    [Fact]
    public void A_record_from_before_the_hint_has_not_shown_it_and_once_shown_it_stays_shown_after_a_restart()
    {
        // Nothing is stored under WatchHintRecord.StorageKey here: a missing record must count as
        // not shown, without a warning.
        Preferences.SetString("Tutor", "{\"TutorDiscriptors\":[{\"StatusCoplit\":true,\"TypeTutor\":0}]}");
        NewRun();
        var hint = WatchHintRecord.Load();
        Assert.False(hint.Shown);
        Assert.Empty(Warnings);

        hint.MarkShown();
        NewRun();
        Assert.True(WatchHintRecord.Load().Shown);
        Assert.Equal("{\"HintShown\":true}", Preferences.GetString(WatchHintRecord.StorageKey, ""));
        // Marking the hint must leave the other record's text exactly as it was.
        Assert.Equal("{\"TutorDiscriptors\":[{\"StatusCoplit\":true,\"TypeTutor\":0}]}", Preferences.GetString("Tutor", ""));
    }

    /// <summary>
    /// In order: a number where a boolean belongs, an object without HintShown, a bare boolean, and
    /// JSON cut short.
    /// </summary>
    [Theory]
    [InlineData("{\"HintShown\":1}")]
    [InlineData("{\"Shown\":true}")]
    [InlineData("true")]
    [InlineData("{\"HintShown\":")]
    public void A_damaged_record_shows_the_hint_again_warns_by_name_and_keeps_the_file(string stored)
    {
        Preferences.SetString(WatchHintRecord.StorageKey, stored);
        NewRun();
        Assert.False(WatchHintRecord.Load().Shown);
        Assert.Contains(Warnings, w => w.Contains(WatchHintRecord.StorageKey, StringComparison.Ordinal));
        Assert.Contains(Directory.GetFiles(Folder), f => Path.GetFileName(f).StartsWith(PreferencesStore.FileName + ".corrupt", StringComparison.Ordinal));
    }
}
