namespace Loopcatch.Engine.Audio;

/// <summary>A clip loaded into an output; the default value is no clip.</summary>
public readonly record struct SoundId(int Value)
{
    public bool IsValid => Value > 0;
}

/// <summary>One playing instance of a clip, for changing or stopping it later. A voice whose slot has since been
/// reused by another play is stale: changing it does nothing.</summary>
public readonly record struct AudioVoice(int Sound, int Slot, int Serial)
{
    public bool IsValid => Sound > 0;
}

/// <summary>
/// Where the game's sounds go. The window host puts a device-backed output on <see cref="Scene.Audio"/> when it can
/// open one; everywhere else (headless, no sound device, a muted run) the scene has <see cref="NullAudioOutput"/>.
/// Main thread only. Volumes and pitches are factors: 1 plays the clip as it is.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when nothing can be heard: every call then does nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Copies a clip into the output; invalid id when the output is not available.</summary>
    SoundId Load(AudioClip clip);

    /// <summary>Starts the clip; a clip plays up to a few times at once, the oldest giving way after that.</summary>
    AudioVoice Play(SoundId sound, float volume = 1f, float pitch = 1f);

    /// <summary>Changes the playback rate of a playing voice (2 = an octave up and twice as fast).</summary>
    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Fades a voice out over <paramref name="fadeSeconds"/> and stops it; a hard stop would click.</summary>
    void Stop(AudioVoice voice, float fadeSeconds = 0.05f);

    bool IsPlaying(AudioVoice voice);

    /// <summary>Plays <paramref name="loop"/> round and round, its end running into its start, until <see cref="StopMusic"/>.
    /// It fades in from silence.</summary>
    void PlayMusic(AudioClip loop);

    void StopMusic();

    /// <summary>The music's loudness, 0..1; changes glide over a few hundredths of a second instead of jumping.</summary>
    float MusicVolume { get; set; }

    /// <summary>Holds or resumes everything (the app minimised and restored).</summary>
    void Pause(bool paused);

    /// <summary>Once a frame from the host: runs fades.</summary>
    void Update(float unscaledDeltaSeconds);
}

/// <summary>The output that plays nothing: headless runs, machines without a sound device, muted runs.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <summary>Holds no state, so every scene can share it.</summary>
    public static readonly NullAudioOutput Instance = new();

    private NullAudioOutput()
    {
    }

    public bool IsAvailable => false;
    public float MusicVolume { get => 0f; set { } }
    public SoundId Load(AudioClip clip) => default;
    public AudioVoice Play(SoundId sound, float volume = 1f, float pitch = 1f) => default;
    public void SetPitch(AudioVoice voice, float pitch) { }
    public void Stop(AudioVoice voice, float fadeSeconds = 0.05f) { }
    public bool IsPlaying(AudioVoice voice) => false;
    public void PlayMusic(AudioClip loop) { }
    public void StopMusic() { }
    public void Pause(bool paused) { }
    public void Update(float unscaledDeltaSeconds) { }
}
