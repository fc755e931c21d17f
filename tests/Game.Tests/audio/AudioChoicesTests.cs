using Core.PlayerModule;
using Loopcatch.Audio;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

public sealed class AudioChoicesTests : PreferencesFixture
{
    [Fact]
    public void A_new_player_has_music_and_sound_on_and_the_settings_mirror_them_without_storing_anything()
    {
        var settings = new Settings();
        var choices = AudioChoices.Load(settings);
        Assert.True(choices.MusicOn && choices.SoundOn);
        Assert.True(settings.MusicOn && settings.SoundFXOn);
        Assert.False(settings.VibroOn);
        Assert.False(Preferences.HasKey(AudioChoices.StorageKey));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_change_is_stored_at_once_mirrored_into_the_settings_and_kept_in_the_next_run()
    {
        var settings = new Settings();
        var choices = AudioChoices.Load(settings);
        var told = 0;
        choices.Changed += () => told++;

        choices.SetSound(false);
        choices.SetSound(false);
        Assert.Equal(1, told);
        Assert.False(settings.SoundFXOn);
        Assert.True(settings.MusicOn);
        // On disk as soon as its write (off the game thread) is done, not only in memory: a killed game keeps it.
        Store.WaitForWrites();
        var onDisk = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Store.FilePath))![AudioChoices.StorageKey]!.GetValue<string>();
        Assert.Equal("{\"MusicOn\":true,\"SoundOn\":false}", onDisk);

        Preferences.Use(new PreferencesStore(Folder));
        var next = new Settings();
        Assert.False(next.SoundFXOn || next.MusicOn);
        var again = AudioChoices.Load(next);
        Assert.False(again.SoundOn);
        Assert.True(again.MusicOn);
        Assert.False(next.SoundFXOn);
        Assert.True(next.MusicOn);

        again.SetMusic(false);
        NewRun();
        Assert.Equal("{\"MusicOn\":false,\"SoundOn\":false}", Preferences.GetString(AudioChoices.StorageKey, ""));
    }

    [Theory]
    [InlineData("{\"MusicOn\":false}", false, true, "SoundOn is missing")]
    [InlineData("{\"SoundOn\":false,\"Extra\":1}", true, false, "Extra is not a field of this record")]
    [InlineData("{\"MusicOn\":false,\"SoundOn\":\"off\"}", false, true, "SoundOn is a text, not true or false")]
    [InlineData("{\"MusicOn\":null,\"SoundOn\":false}", true, false, "MusicOn is null, not true or false")]
    [InlineData("{\"MusicOn\":", true, true, "is not readable JSON")]
    [InlineData("null", true, true, "the record is null, not an object")]
    [InlineData("[true,false]", true, true, "the record is a list, not an object")]
    [InlineData("   ", true, true, "AudioSettings")]
    public void A_damaged_record_keeps_its_sound_switches_the_rest_stay_on_with_a_warning_and_the_file_is_kept_aside(
        string stored, bool music, bool sound, string named)
    {
        Preferences.SetString(AudioChoices.StorageKey, stored);
        NewRun();
        var settings = new Settings();
        var choices = AudioChoices.Load(settings);
        Assert.Equal((music, sound), (choices.MusicOn, choices.SoundOn));
        Assert.Equal((music, sound), (settings.MusicOn, settings.SoundFXOn));
        var warning = Assert.Single(Warnings, w => w.Contains("\"AudioSettings\""));
        Assert.Contains(named, warning);
        Assert.Equal(stored, Preferences.GetString(AudioChoices.StorageKey, ""));
        // The first change replaces the record; the file as it was read is kept beside the save.
        choices.SetMusic(!choices.MusicOn);
        var aside = Path.Combine(Folder, "prefs.json" + PreferencesStore.AsideSuffix);
        Assert.True(File.Exists(aside));
        var kept = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(aside))![AudioChoices.StorageKey]!.GetValue<string>();
        Assert.Equal(stored, kept);
    }
}
