using Loopcatch.Engine.Audio;

namespace Game.Tests;

/// <summary>An output that can "be heard": it keeps what was loaded and every play, pitch change and stop, in order.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly List<AudioClip> Clips = new();
    public readonly List<(string Clip, float Volume, float Pitch, int Frame)> Plays = new();
    public readonly List<(AudioVoice Voice, float Pitch)> PitchChanges = new();
    public readonly List<(AudioVoice Voice, float Fade)> Stops = new();
    public readonly List<float> MusicVolumes = new();
    private readonly HashSet<AudioVoice> _playing = new();
    private int _serial;

    public AudioClip? Music { get; private set; }

    /// <summary>Frame number stamped on each play; the test advances it.</summary>
    public int Frame { get; set; }

    public bool IsAvailable => true;

    public float MusicVolume
    {
        get => MusicVolumes.Count > 0 ? MusicVolumes[^1] : 0f;
        set => MusicVolumes.Add(value);
    }

    public SoundId Load(AudioClip clip)
    {
        Clips.Add(clip);
        return new SoundId(Clips.Count);
    }

    public AudioVoice Play(SoundId sound, float volume = 1f, float pitch = 1f)
    {
        Plays.Add((Clips[sound.Value - 1].Name, volume, pitch, Frame));
        var voice = new AudioVoice(sound.Value, 0, ++_serial);
        _playing.Add(voice);
        return voice;
    }

    public void SetPitch(AudioVoice voice, float pitch) => PitchChanges.Add((voice, pitch));

    public void Stop(AudioVoice voice, float fadeSeconds = 0.05f)
    {
        Stops.Add((voice, fadeSeconds));
        _playing.Remove(voice);
    }

    public bool IsPlaying(AudioVoice voice) => _playing.Contains(voice);

    public void PlayMusic(AudioClip loop) => Music = loop;

    public void StopMusic() => Music = null;

    public void Pause(bool paused) { }

    public void Update(float unscaledDeltaSeconds) { }

    public IEnumerable<string> Heard => Plays.Select(p => p.Clip);
}

/// <summary>One synthesis for all the tests that need the sounds: it is the same every time.</summary>
public static class SharedSounds
{
    private static readonly Lazy<Loopcatch.Audio.SoundBank> Lazy = new(Loopcatch.Audio.SoundBank.Synthesise);

    public static Loopcatch.Audio.SoundBank Bank => Lazy.Value;
}
