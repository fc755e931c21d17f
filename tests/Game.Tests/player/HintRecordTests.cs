/*
 * Checks how HintRecord keeps the hints a player has seen, stored in Preferences as a JSON object
 * with a list of topic names. The tests plant a text or mark topics, call NewRun to write the
 * store out and open it again, and load the record afresh. They then compare what HasSeen answers,
 * the exact text stored and the warnings captured.
 */
using Loopcatch.Engine.Storage;
using Loopcatch.Hints;

namespace Game.Tests;

public sealed class HintRecordTests : PreferencesFixture
{
    [Fact]
    public void A_new_player_or_a_record_from_before_hints_has_seen_none_and_what_is_marked_is_kept_in_the_next_run()
    {
        // A finished tutorial under its own key must not count as a hint seen.
        Preferences.SetString("Tutor", "{\"TutorDiscriptors\":[{\"StatusCoplit\":true,\"TypeTutor\":0}]}");
        NewRun();
        var record = HintRecord.Load();
        Assert.All(Enum.GetValues<HintTopic>(), t => Assert.False(record.HasSeen(t)));
        // Loading alone writes nothing; the key first appears with MarkSeen.
        Assert.False(Preferences.HasKey(HintRecord.StorageKey));

        // Spaceship is given twice but stored once. The record has no save call here, so MarkSeen
        // itself must reach Preferences before NewRun writes them out.
        record.MarkSeen([HintTopic.Spaceship, HintTopic.Cage, HintTopic.Spaceship]);
        NewRun();
        var again = HintRecord.Load();
        Assert.Equal([HintTopic.Spaceship, HintTopic.Cage], Enum.GetValues<HintTopic>().Where(again.HasSeen));
        Assert.Equal("{\"Seen\":[\"Spaceship\",\"Cage\"]}", Preferences.GetString(HintRecord.StorageKey, ""));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Names_it_does_not_know_are_written_back_as_they_were()
    {
        Preferences.SetString(HintRecord.StorageKey, "{\"Seen\":[\"Cage\",\"Wall\"]}");
        NewRun();
        var record = HintRecord.Load();
        Assert.True(record.HasSeen(HintTopic.Wall));
        record.MarkSeen([HintTopic.Pole]);
        // The new name joins the end and the stored ones keep their order.
        Assert.Equal("{\"Seen\":[\"Cage\",\"Wall\",\"Pole\"]}", Preferences.GetString(HintRecord.StorageKey, ""));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("{\"Seen\":[\"Wall\",7]}", new[] { HintTopic.Wall }, "Seen[1] is not the name of a hint")]
    [InlineData("{\"Seen\":\"Wall\"}", new HintTopic[0], "Seen is a text, not a list")]
    [InlineData("{\"Shown\":[\"Wall\"]}", new HintTopic[0], "Shown is not a field of this record")]
    [InlineData("{\"Seen\":[", new HintTopic[0], "is not readable JSON")]
    [InlineData("[]", new HintTopic[0], "the record is a list, not an object")]
    public void A_damaged_record_keeps_its_sound_entries_warns_and_keeps_the_file_aside(string stored, HintTopic[] seen, string named)
    {
        Preferences.SetString(HintRecord.StorageKey, stored);
        NewRun();
        var record = HintRecord.Load();
        Assert.Equal(seen, Enum.GetValues<HintTopic>().Where(record.HasSeen));
        // One warning per damaged record, however it is damaged; the quoted key tells it from
        // others.
        var warning = Assert.Single(Warnings, w => w.Contains("\"" + HintRecord.StorageKey + "\""));
        Assert.Contains(named, warning);
        // The next save replaces the record; the file as it was read is kept beside it.
        record.MarkSeen([HintTopic.Hostage]);
        Preferences.Save();
        var aside = Path.Combine(Folder, "prefs.json" + PreferencesStore.AsideSuffix);
        // The file aside holds the whole preferences, with the record as a string inside. Parsing
        // undoes the escaping so the text can be compared with the one planted.
        var kept = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(aside))![HintRecord.StorageKey]!.GetValue<string>();
        Assert.Equal(stored, kept);
    }
}
