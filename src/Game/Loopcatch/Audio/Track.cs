using NAudio.Dsp;

namespace Loopcatch.Audio;

/// <summary>Oscillator shapes. Saw and square are band-limited so high notes do not alias into noise.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>Filter kinds for <see cref="Track.Noise"/> and <see cref="Track.Filter"/>.</summary>
public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// Attack, decay to a sustain level, and a release that ends exactly at the note's end. Attack and release follow
/// half a cosine, so a note starts and stops at zero without a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Strikes and dies away: exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Envelope Perc(float attack, float decay, float release = 0.01f) => new(attack, decay, 0f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        var attack = Math.Max(Attack, 0.002f);
        float level;
        if (t < attack) level = 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        else level = Sustain + (1f - Sustain) * (Decay > 0f ? MathF.Exp(-(t - attack) / Decay) : 0f);
        var release = Math.Clamp(Release, 0.002f, length);
        var left = length - t;
        if (left < release) level *= 0.5f - 0.5f * MathF.Cos(MathF.PI * left / release);
        return level;
    }
}

/// <summary>
/// A mono buffer that sounds are drawn into: tones with pitch glides and vibrato, filtered noise, filters over a
/// span. Everything is seeded, so the same calls give the same samples on every run.
/// </summary>
public sealed class Track
{
    public const int SampleRate = 44100;

    public Track(float seconds)
    {
        Samples = new float[(int)MathF.Round(seconds * SampleRate)];
    }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Frequency of a MIDI note number in equal temperament, A4 (69) = 440 Hz.</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds whose pitch glides
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>; <paramref name="vibratoCents"/> wobbles it
    /// at <paramref name="vibratoHz"/>. Parts outside the buffer are dropped, or wrapped to its start with <paramref name="wrap"/>.
    /// </summary>
    public void Tone(float start, float length, float fromHz, float toHz, Wave wave, Envelope envelope, float gain,
        float vibratoHz = 0f, float vibratoCents = 0f, bool wrap = false, float phase = 0f)
    {
        var first = (int)MathF.Round(start * SampleRate);
        var count = (int)MathF.Round(length * SampleRate);
        var ph = phase;
        var f = fromHz;
        // The glide is a fixed ratio per sample; the vibrato bends it by up to the given cents either way.
        var glide = toHz == fromHz || count == 0 ? 1f : MathF.Pow(toHz / fromHz, 1f / count);
        var bend = vibratoCents * MathF.Log(2f) / 1200f;
        var vibratoStep = 2f * MathF.PI * vibratoHz / SampleRate;
        var env = new EnvelopeCursor(envelope, count);
        for (var i = 0; i < count; i++)
        {
            var hz = bend != 0f ? f * MathF.Exp(bend * MathF.Sin(vibratoStep * i)) : f;
            var dt = hz / SampleRate;
            var v = Oscillate(wave, ph, dt) * env.Next() * gain;
            ph += dt;
            if (ph >= 1f) ph -= 1f;
            f *= glide;
            Add(first + i, v, wrap);
        }
    }

    /// <summary>
    /// Adds seeded white noise through a filter whose cutoff glides exponentially from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>. <paramref name="grain"/> above 0 chops the noise into random bursts of about that many
    /// seconds (crackle).
    /// </summary>
    public void Noise(float start, float length, Envelope envelope, float gain, FilterKind filter, float fromHz, float toHz,
        float q, uint seed, float grain = 0f, bool wrap = false)
    {
        var first = (int)MathF.Round(start * SampleRate);
        var count = (int)MathF.Round(length * SampleRate);
        var rng = new NoiseSource(seed);
        var biquad = MakeFilter(filter, fromHz, q);
        var ratio = toHz / fromHz;
        var gate = 1f;
        var gateLeft = 0;
        var env = new EnvelopeCursor(envelope, count);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // The filter's coefficients are updated in small blocks: smooth enough for a sweep, cheap enough to do.
            if (biquad is not null && (i & 31) == 0) Retune(biquad, filter, fromHz * MathF.Pow(ratio, t / length), q);
            var n = rng.Next();
            if (biquad is not null) n = biquad.Transform(n);
            if (grain > 0f)
            {
                if (--gateLeft <= 0)
                {
                    gateLeft = 1 + (int)(rng.Unit() * grain * 2f * SampleRate);
                    gate = rng.Unit() < 0.45f ? rng.Unit() : 0f;
                }
                n *= gate;
            }
            Add(first + i, n * env.Next() * gain, wrap);
        }
    }

    /// <summary>Filters the whole buffer in place, the cutoff gliding exponentially from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/> over its length.</summary>
    /// <remarks>With <paramref name="loop"/> the filter first runs over the buffer once to settle, as if the buffer had
    /// been playing round and round: the end then flows into the start without a jump.</remarks>
    public void Filter(FilterKind filter, float fromHz, float toHz, float q, bool loop = false)
    {
        var biquad = MakeFilter(filter, fromHz, q);
        if (biquad is null) return;
        var ratio = toHz / fromHz;
        if (loop)
            foreach (var v in Samples) biquad.Transform(v);
        for (var i = 0; i < Samples.Length; i++)
        {
            if (ratio != 1f && (i & 31) == 0) Retune(biquad, filter, fromHz * MathF.Pow(ratio, i / (float)Samples.Length), q);
            Samples[i] = biquad.Transform(Samples[i]);
        }
    }

    /// <summary>Mixes <paramref name="other"/> in at <paramref name="start"/> seconds, scaled by <paramref name="gain"/>.</summary>
    public void Mix(Track other, float start, float gain, bool wrap = false)
    {
        var first = (int)MathF.Round(start * SampleRate);
        for (var i = 0; i < other.Samples.Length; i++) Add(first + i, other.Samples[i] * gain, wrap);
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public void Scale(float gain)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= gain;
    }

    private void Add(int index, float value, bool wrap)
    {
        if (wrap) index %= Samples.Length;
        if ((uint)index < (uint)Samples.Length) Samples[index] += value;
    }

    private static float Oscillate(Wave wave, float phase, float dt)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw:
                return 2f * phase - 1f - PolyBlep(phase, dt);
            default:
                var square = phase < 0.5f ? 1f : -1f;
                var half = phase + 0.5f;
                if (half >= 1f) half -= 1f;
                return square + PolyBlep(phase, dt) - PolyBlep(half, dt);
        }
    }

    // Smooths the jump of a saw or square over one sample either side, which takes away most of the aliasing.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static BiQuadFilter? MakeFilter(FilterKind kind, float hz, float q)
    {
        hz = Math.Clamp(hz, 10f, SampleRate * 0.45f);
        return kind switch
        {
            FilterKind.LowPass => BiQuadFilter.LowPassFilter(SampleRate, hz, q),
            FilterKind.HighPass => BiQuadFilter.HighPassFilter(SampleRate, hz, q),
            FilterKind.BandPass => BiQuadFilter.BandPassFilterConstantPeakGain(SampleRate, hz, q),
            _ => null,
        };
    }

    private static void Retune(BiQuadFilter biquad, FilterKind kind, float hz, float q)
    {
        hz = Math.Clamp(hz, 10f, SampleRate * 0.45f);
        switch (kind)
        {
            case FilterKind.LowPass: biquad.UpdateLowPassFilter(SampleRate, hz, q); break;
            case FilterKind.HighPass: biquad.UpdateHighPassFilter(SampleRate, hz, q); break;
            case FilterKind.BandPass: biquad.UpdateBandPassFilter(SampleRate, hz, q); break;
        }
    }
}

/// <summary>Walks an <see cref="Envelope"/> sample by sample with the same shape as <see cref="Envelope.At"/>, without an
/// exponential per sample.</summary>
internal struct EnvelopeCursor
{
    private readonly int _attack;
    private readonly int _release;
    private readonly int _count;
    private readonly float _sustain;
    private readonly float _decayStep;
    private float _decay;
    private int _i;

    public EnvelopeCursor(Envelope e, int count)
    {
        _count = count;
        _attack = Math.Max(1, (int)(Math.Max(e.Attack, 0.002f) * Track.SampleRate));
        _release = Math.Max(1, Math.Min(count, (int)(Math.Clamp(e.Release, 0.002f, float.MaxValue) * Track.SampleRate)));
        _sustain = e.Sustain;
        _decayStep = e.Decay > 0f ? MathF.Exp(-1f / (e.Decay * Track.SampleRate)) : 0f;
        _decay = 1f;
        _i = 0;
    }

    public float Next()
    {
        var i = _i++;
        float level;
        if (i < _attack) level = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / _attack);
        else
        {
            level = _sustain + (1f - _sustain) * _decay;
            _decay *= _decayStep;
        }
        var left = _count - i;
        if (left < _release) level *= 0.5f - 0.5f * MathF.Cos(MathF.PI * left / _release);
        return level;
    }
}

/// <summary>A small seeded noise generator (xorshift): the same seed gives the same noise everywhere.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => Unit() * 2f - 1f;
}
