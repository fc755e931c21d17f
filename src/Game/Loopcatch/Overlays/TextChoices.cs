using Core;
using Core.Storage;
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Loopcatch.Engine.UI;
using Loopcatch.Storage;

namespace Loopcatch.Overlays;

/// <summary>
/// The player's text size, kept across runs under <see cref="StorageKey"/> as {"LargeText":false}; normal for a new
/// player and for a record from before the switch. Larger text draws every text of the screens and windows
/// <see cref="LargeScale"/> times its size, the boxes holding it grown with it. A damaged switch stays off and is
/// named in a warning, as the sound switches are.
/// </summary>
public sealed class TextChoices
{
    public const string StorageKey = "TextSettings";
    public const float LargeScale = 1.25f;

    private readonly Scene _scene;

    /// <summary>The stored form.</summary>
    [Serializable]
    public sealed class Record
    {
        public bool LargeText;
    }

    private TextChoices(Scene scene, bool largeText)
    {
        _scene = scene;
        LargeText = largeText;
        Apply();
    }

    public bool LargeText { get; private set; }

    /// <summary>Reads the stored choice and applies it to <paramref name="scene"/>'s UI.</summary>
    public static TextChoices Load(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var large = false;
        using (var record = StoredRecord.Open(StorageKey, "a damaged switch stays off"))
        {
            if (record is not null && record.TryObject(record.Root, "the record"))
            {
                record.CheckFields(record.Root, "", nameof(Record.LargeText));
                if (record.TryBool(record.Root, nameof(Record.LargeText), "", out var stored)) large = stored;
            }
        }
        return new TextChoices(scene, large);
    }

    public void SetLargeText(bool isOn)
    {
        if (LargeText == isOn) return;
        LargeText = isOn;
        Apply();
        Preferences.SetString(StorageKey, Json.ToJson(new Record { LargeText = isOn }, TextChoicesJson.Default.Record));
        PreferencesFlush.Save();
    }

    private void Apply() => UiSystem.EnsureIn(_scene).TextScale = LargeText ? LargeScale : 1f;
}
