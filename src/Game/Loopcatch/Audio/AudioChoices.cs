using Core.PlayerModule;
using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Loopcatch.Audio;

/// <summary>
/// The player's music and sound switches, kept across runs under <see cref="StorageKey"/> as
/// {"MusicOn":true,"SoundOn":true}; both on for a new player. Each change is stored at once and mirrored into the
/// player's <see cref="ISettings"/>. A damaged switch (missing, not true or false) stays on and is named in a warning
/// with the key, and the save file as it was is kept aside before anything replaces it.
/// </summary>
public sealed class AudioChoices
{
    public const string StorageKey = "AudioSettings";

    private readonly ISettings _settings;

    /// <summary>The stored form.</summary>
    [Serializable]
    public sealed class Record
    {
        public bool MusicOn = true;
        public bool SoundOn = true;
    }

    private AudioChoices(ISettings settings, Record record)
    {
        _settings = settings;
        MusicOn = record.MusicOn;
        SoundOn = record.SoundOn;
        _settings.SetMusic(MusicOn);
        _settings.SetSound(SoundOn);
    }

    public bool MusicOn { get; private set; }

    public bool SoundOn { get; private set; }

    /// <summary>Raised after either switch has changed.</summary>
    public event Action? Changed;

    /// <summary>Reads the stored choices (defaults when there are none or they are damaged) and mirrors them into
    /// <paramref name="settings"/>.</summary>
    public static AudioChoices Load(ISettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AudioChoices(settings, ReadStored());
    }

    /// <summary>Each switch on its own: one damaged switch does not cost the player the other.</summary>
    private static Record ReadStored()
    {
        var result = new Record();
        using var record = StoredRecord.Open(StorageKey, "a damaged switch stays on");
        if (record is null || !record.TryObject(record.Root, "the record")) return result;
        record.CheckFields(record.Root, "", nameof(Record.MusicOn), nameof(Record.SoundOn));
        if (record.TryBool(record.Root, nameof(Record.MusicOn), "", out var music)) result.MusicOn = music;
        if (record.TryBool(record.Root, nameof(Record.SoundOn), "", out var sound)) result.SoundOn = sound;
        return result;
    }

    public void SetMusic(bool isOn)
    {
        if (MusicOn == isOn) return;
        MusicOn = isOn;
        _settings.SetMusic(isOn);
        StoreAndTell();
    }

    public void SetSound(bool isOn)
    {
        if (SoundOn == isOn) return;
        SoundOn = isOn;
        _settings.SetSound(isOn);
        StoreAndTell();
    }

    private void StoreAndTell()
    {
        Preferences.SetString(StorageKey, Json.ToJson(new Record { MusicOn = MusicOn, SoundOn = SoundOn }, AudioChoicesJson.Default.Record));
        // Written at once (off the game thread): a switch turned off must stay off even if the game is killed before the next save.
        PreferencesFlush.SaveSoon();
        Changed?.Invoke();
    }
}
