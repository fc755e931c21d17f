namespace Core.PlayerModule;

/// <summary>Plain holder of the three switches; raises nothing and stores nothing.</summary>
public class Settings : ISettings
{
    public Settings()
    {
    }

    public bool SoundFXOn { get; private set; }

    public bool MusicOn { get; private set; }

    public bool VibroOn { get; private set; }

    public void SetSound(bool isOn) => SoundFXOn = isOn;

    public void SetMusic(bool isOn) => MusicOn = isOn;

    public void SetVibro(bool isOn) => VibroOn = isOn;
}
