namespace Core.PlayerModule;

/// <summary>The player's sound, music and vibration switches; not stored, all off at start.</summary>
public interface ISettings
{
    bool SoundFXOn { get; }

    bool MusicOn { get; }

    bool VibroOn { get; }

    void SetSound(bool isOn);

    void SetMusic(bool isOn);

    void SetVibro(bool isOn);
}
