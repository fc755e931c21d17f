/*
 * Checks that the large-text choice is read from preferences, applied to the scene's UiSystem as a
 * text scale, and written back when changed. Both tests put a record in place, call NewRun and
 * load into a new Scene, so the result rests on what was stored and not on an earlier TextChoices.
 */
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Loopcatch.Engine.UI;
using Loopcatch.Overlays;

namespace Game.Tests;

public sealed class TextChoicesTests : PreferencesFixture
{
    [Fact]
    public void A_record_from_before_the_switch_loads_with_normal_text_and_a_change_is_stored_at_once_and_kept()
    {
        // A record as older games wrote it: sound switches, no text size.
        Preferences.SetString("AudioSettings", "{\"MusicOn\":false,\"SoundOn\":true}");
        NewRun();
        var scene = new Scene();
        var choices = TextChoices.Load(scene);
        Assert.False(choices.LargeText);
        Assert.Equal(1f, scene.GetSystem<UiSystem>()!.TextScale);
        Assert.Empty(Warnings);

        // One call has to do both jobs: rescale the scene already loaded and write the file, which
        // is read next with no save in between.
        choices.SetLargeText(true);
        Assert.Equal(TextChoices.LargeScale, scene.GetSystem<UiSystem>()!.TextScale);
        var onDisk = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Store.FilePath))![TextChoices.StorageKey]!.GetValue<string>();
        Assert.Equal("{\"LargeText\":true}", onDisk);

        NewRun();
        var next = new Scene();
        Assert.True(TextChoices.Load(next).LargeText);
        Assert.Equal(TextChoices.LargeScale, next.GetSystem<UiSystem>()!.TextScale);
        Assert.Equal("{\"MusicOn\":false,\"SoundOn\":true}", Preferences.GetString("AudioSettings", ""));
    }

    /// <summary>
    /// The rows are a value of the wrong type, an array in place of an object, and text that does
    /// not parse. They end alike: switch off, scale 1 and a warning that holds the storage key.
    /// </summary>
    [Theory]
    [InlineData("{\"LargeText\":\"yes\"}")]
    [InlineData("[true]")]
    [InlineData("not json")]
    public void A_damaged_switch_stays_off_and_is_named(string stored)
    {
        Preferences.SetString(TextChoices.StorageKey, stored);
        NewRun();
        var scene = new Scene();
        Assert.False(TextChoices.Load(scene).LargeText);
        Assert.Equal(1f, scene.GetSystem<UiSystem>()!.TextScale);
        Assert.Contains(Warnings, w => w.Contains(TextChoices.StorageKey, StringComparison.Ordinal));
    }
}
