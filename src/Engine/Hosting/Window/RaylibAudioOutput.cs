using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Audio;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>
/// Sounds through raylib's audio device. Each clip gets a few voices (the sound and aliases sharing its samples) so it
/// can overlap itself. The music is fed from the audio thread by a callback reading a loop held in native memory, so
/// a slow frame never starves it and the loop's end runs straight into its start; its volume glides per sample.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 4;

    private readonly List<Slot[]> _clips = new();
    private float _musicVolume;
    private bool _musicPlaying;
    private AudioStream _stream;
    /// <summary>
    /// Counts plays across all clips, so a number tells both which play a handle belongs to and
    /// which voice started earlier.
    /// </summary>
    private int _serial;
    private bool _paused;

    private struct Slot
    {
        public Sound Sound;
        public int Serial;
        public float Volume;
        /// <summary>
        /// Volume lost per second while fading out; zero means no fade is running.
        /// </summary>
        public float FadePerSecond;
        public long Started;
    }

    private RaylibAudioOutput()
    {
    }

    /// <summary>Opens the default device, or answers null and why not. The audio library looks for the sound card or
    /// server itself, the way other programs on the machine find it (a server's socket wherever its own client
    /// library looks, <c>PULSE_SERVER</c>, the server's own settings), so no guess of ours decides against it.</summary>
    public static RaylibAudioOutput? TryOpen(out string? reason)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!(bool)Raylib.IsAudioDeviceReady())
        {
            reason = "the audio device could not be opened";
            return null;
        }
        reason = null;
        return new RaylibAudioOutput();
    }

    public bool IsAvailable => true;

    public SoundId Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var slots = new Slot[VoicesPerClip];
        // Pinned only for the call: raylib converts the samples into a buffer of its own. The clip
        // is mono, so its sample count is also its frame count.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            slots[0].Sound = Raylib.LoadSoundFromWave(wave);
        }
        for (var i = 1; i < slots.Length; i++) slots[i].Sound = Raylib.LoadSoundAlias(slots[0].Sound);
        _clips.Add(slots);
        // Ids are one-based: the first clip gets 1, and lookups subtract 1 again.
        return new SoundId(_clips.Count);
    }

    public AudioVoice Play(SoundId sound, float volume = 1f, float pitch = 1f)
    {
        if (!sound.IsValid || sound.Value > _clips.Count) return default;
        var slots = _clips[sound.Value - 1];
        // A free voice, or else the one playing longest.
        var pick = 0;
        // With all four playing and Started at 5, 3, 9 and 4, pick moves to index 1 and stays
        // there, so that voice is cut off and reused.
        for (var i = 0; i < slots.Length; i++)
        {
            if (!(bool)Raylib.IsSoundPlaying(slots[i].Sound)) { pick = i; break; }
            if (slots[i].Started < slots[pick].Started) pick = i;
        }
        ref var slot = ref slots[pick];
        // The new serial makes older handles to this voice stale, so a late Stop cannot silence
        // the new sound.
        slot.Serial = ++_serial;
        slot.Started = slot.Serial;
        slot.Volume = Math.Clamp(volume, 0f, 1f);
        // A fade left over from the previous sound would otherwise make Update turn this one down.
        slot.FadePerSecond = 0f;
        Raylib.StopSound(slot.Sound);
        Raylib.SetSoundVolume(slot.Sound, slot.Volume);
        Raylib.SetSoundPitch(slot.Sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(slot.Sound);
        return new AudioVoice(sound.Value, pick, slot.Serial);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (Find(voice) is { } slots) Raylib.SetSoundPitch(slots[voice.Slot].Sound, Math.Clamp(pitch, 0.1f, 4f));
    }

    public void Stop(AudioVoice voice, float fadeSeconds = 0.05f)
    {
        if (Find(voice) is not { } slots) return;
        ref var slot = ref slots[voice.Slot];
        if (fadeSeconds <= 0f)
        {
            Raylib.StopSound(slot.Sound);
            return;
        }
        // The steeper rate wins, so a second, slower Stop cannot prolong a fade. Volume 0.8 over
        // 0.05 s gives 16 per second, which at 0.016 s a frame reaches zero on the fourth Update.
        slot.FadePerSecond = Math.Max(slot.FadePerSecond, slot.Volume / fadeSeconds);
    }

    public bool IsPlaying(AudioVoice voice) => Find(voice) is { } slots && (bool)Raylib.IsSoundPlaying(slots[voice.Slot].Sound);

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            // Clamp lets NaN through, hence the finite test first.
            _musicVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Volatile.Write(ref MusicFeed.Target, _musicVolume);
        }
    }

    public void PlayMusic(AudioClip loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        // The old stream must be gone before Set frees the samples its callback reads.
        StopMusic();
        if (loop.Samples.Length == 0) return;
        MusicFeed.Set(loop.Samples, _musicVolume);
        _stream = Raylib.LoadAudioStream((uint)loop.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(_stream, &MusicFeed.Fill);
        Raylib.PlayAudioStream(_stream);
        // Music started during a pause waits here until Pause(false) resumes it.
        if (_paused) Raylib.PauseAudioStream(_stream);
        _musicPlaying = true;
    }

    public void StopMusic()
    {
        if (!_musicPlaying) return;
        _musicPlaying = false;
        // Unloading takes the mixer's lock, so the callback is not running once it returns.
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        MusicFeed.Clear();
    }

    public void Pause(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (_musicPlaying)
        {
            if (paused) Raylib.PauseAudioStream(_stream); else Raylib.ResumeAudioStream(_stream);
        }
        foreach (var slots in _clips)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                if (paused) Raylib.PauseSound(slots[i].Sound); else Raylib.ResumeSound(slots[i].Sound);
            }
        }
    }

    public void Update(float unscaledDeltaSeconds)
    {
        // Fades stand still during a pause and carry on from the same volume.
        if (_paused) return;
        foreach (var slots in _clips)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                ref var slot = ref slots[i];
                if (slot.FadePerSecond <= 0f) continue;
                slot.Volume -= slot.FadePerSecond * unscaledDeltaSeconds;
                if (slot.Volume <= 0f)
                {
                    slot.Volume = 0f;
                    slot.FadePerSecond = 0f;
                    Raylib.StopSound(slot.Sound);
                }
                else Raylib.SetSoundVolume(slot.Sound, slot.Volume);
            }
        }
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var slots in _clips)
        {
            // Aliases go first because they share the samples that slot 0 owns.
            for (var i = slots.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(slots[i].Sound);
            Raylib.UnloadSound(slots[0].Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Returns all the clip's voices so that callers can take a ref to the slot itself, or null for
    /// a handle that is invalid or whose voice has since been replayed.
    /// </summary>
    private Slot[]? Find(AudioVoice voice)
    {
        if (!voice.IsValid || voice.Sound > _clips.Count) return null;
        var slots = _clips[voice.Sound - 1];
        // The unsigned comparison rejects negative slots too: -1 becomes 4294967295.
        return (uint)voice.Slot < (uint)slots.Length && slots[voice.Slot].Serial == voice.Serial ? slots : null;
    }

    /// <summary>The loop the audio thread reads. Only one music plays at a time, and a native callback can only reach statics.</summary>
    private static class MusicFeed
    {
        /// <summary>
        /// Written by the volume setter while the audio thread may be reading it, hence the
        /// volatile access on both sides.
        /// </summary>
        public static float Target;
        private static float* _samples;
        private static int _length;
        private static int _position;
        private static float _gain;
        // Per sample: a full swing of the volume takes about 50 ms, smooth enough to never click.
        private const float Glide = 1f / 2205f;

        public static void Set(float[] samples, float target)
        {
            Clear();
            // Native memory is never moved by the garbage collector, so the callback can keep a
            // plain pointer without pinning.
            _samples = (float*)NativeMemory.Alloc((nuint)samples.Length, sizeof(float));
            samples.AsSpan().CopyTo(new Span<float>(_samples, samples.Length));
            _length = samples.Length;
            _position = 0;
            // Starting from silence makes the music glide in instead of jumping to its volume.
            _gain = 0f;
            Volatile.Write(ref Target, target);
        }

        public static void Clear()
        {
            if (_samples is not null) NativeMemory.Free(_samples);
            // The null keeps a second Clear from freeing twice, as happens when Set follows
            // StopMusic.
            _samples = null;
            _length = 0;
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static void Fill(void* buffer, uint frames)
        {
            var output = (float*)buffer;
            var samples = _samples;
            var length = _length;
            if (samples is null || length == 0)
            {
                // The buffer must be written even without a loop, so it is filled with silence.
                new Span<float>(output, (int)frames).Clear();
                return;
            }
            var target = Volatile.Read(ref Target);
            var gain = _gain;
            var position = _position;
            for (var i = 0; i < frames; i++)
            {
                // Min and Max stop the glide exactly on the target: from 0 to 0.5 takes about 1103
                // samples.
                if (gain < target) gain = Math.Min(target, gain + Glide);
                else if (gain > target) gain = Math.Max(target, gain - Glide);
                output[i] = samples[position] * gain;
                if (++position == length) position = 0;
            }
            // Kept for the next call, so gain and position run on across buffers without a jump.
            _gain = gain;
            _position = position;
        }
    }
}
