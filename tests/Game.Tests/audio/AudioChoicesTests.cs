using Core.Audio;
using Core.PlayerModule;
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
        // On disk already, not only in memory: a killed game keeps it.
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
    [InlineData("{\"MusicOn\":false}", false, true)]
    [InlineData("{\"SoundOn\":false,\"Extra\":1}", true, false)]
    [InlineData("{}", true, true)]
    public void A_partial_record_keeps_what_it_has_and_defaults_the_rest(string stored, bool music, bool sound)
    {
        Preferences.SetString(AudioChoices.StorageKey, stored);
        var choices = AudioChoices.Load(new Settings());
        Assert.Equal((music, sound), (choices.MusicOn, choices.SoundOn));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("{\"MusicOn\":")]
    [InlineData("null")]
    [InlineData("[true,false]")]
    [InlineData("{\"MusicOn\":\"off\"}")]
    [InlineData("   ")]
    public void A_damaged_record_gives_the_defaults_with_a_warning_naming_its_key_and_is_kept(string stored)
    {
        Preferences.SetString(AudioChoices.StorageKey, stored);
        var settings = new Settings();
        var choices = AudioChoices.Load(settings);
        Assert.True(choices.MusicOn && choices.SoundOn && settings.MusicOn && settings.SoundFXOn);
        Assert.Contains(Warnings, w => w.Contains("\"AudioSettings\""));
        Assert.Equal(stored, Preferences.GetString(AudioChoices.StorageKey, ""));
    }
}
