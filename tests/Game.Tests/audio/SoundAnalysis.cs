using NAudio.Dsp;
using NAudio.Wave;

namespace Game.Tests;

/// <summary>Measures of a sound for tests that cannot listen: levels, edges, spectrum, pitch.</summary>
public static class SoundAnalysis
{
    public static (float[] Samples, WaveFormat Format) ReadWav(string path)
    {
        using var reader = new WaveFileReader(path);
        var provider = reader.ToSampleProvider();
        var samples = new float[reader.SampleCount];
        var read = provider.Read(samples.AsSpan());
        return (samples[..read], reader.WaveFormat);
    }

    public static float Peak(float[] s) => s.Length == 0 ? 0f : s.Max(Math.Abs);

    public static double Rms(float[] s) => Math.Sqrt(s.Sum(v => (double)v * v) / Math.Max(1, s.Length));

    public static double Mean(float[] s) => s.Sum(v => (double)v) / Math.Max(1, s.Length);

    /// <summary>Magnitude spectrum of the whole sound (Hann window, zero-padded to a power of two), bin width in Hz.</summary>
    public static (double[] Magnitude, double BinHz) Spectrum(ReadOnlySpan<float> s, int sampleRate)
    {
        var m = 1;
        while ((1 << m) < s.Length) m++;
        var n = 1 << m;
        var data = new Complex[n];
        for (var i = 0; i < s.Length; i++)
        {
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, s.Length - 1));
            data[i].X = (float)(s[i] * w);
        }
        FastFourierTransform.FFT(true, m, data);
        var mag = new double[n / 2];
        for (var i = 0; i < mag.Length; i++) mag[i] = Math.Sqrt(data[i].X * (double)data[i].X + data[i].Y * (double)data[i].Y);
        return (mag, sampleRate / (double)n);
    }

    /// <summary>A fingerprint: energy in 24 bands from 50 Hz to 16 kHz and in 12 slices of time, each in dB below its loudest.</summary>
    public static double[] Fingerprint(float[] s, int sampleRate)
    {
        var (mag, binHz) = Spectrum(s, sampleRate);
        var bands = new double[24];
        for (var i = 1; i < mag.Length; i++)
        {
            var f = i * binHz;
            if (f < 50 || f >= 16000) continue;
            var b = (int)(Math.Log(f / 50) / Math.Log(16000.0 / 50) * bands.Length);
            bands[b] += mag[i] * mag[i];
        }
        var slices = new double[12];
        for (var i = 0; i < s.Length; i++) slices[Math.Min(slices.Length - 1, i * slices.Length / s.Length)] += s[i] * (double)s[i];
        return [.. ToDb(bands), .. ToDb(slices)];
    }

    /// <summary>Mean difference of two fingerprints in dB.</summary>
    public static double Distance(double[] a, double[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    /// <summary>
    /// Frequencies of the strongest peaks between <paramref name="fromHz"/> and <paramref name="toHz"/> (at least a
    /// tenth of the strongest), refined between bins.
    /// </summary>
    public static List<double> Peaks(ReadOnlySpan<float> s, int sampleRate, double fromHz, double toHz, int count)
    {
        var (mag, binHz) = Spectrum(s, sampleRate);
        var lo = Math.Max(2, (int)(fromHz / binHz));
        var hi = Math.Min(mag.Length - 2, (int)(toHz / binHz));
        var candidates = new List<(double Hz, double Level)>();
        for (var i = lo; i <= hi; i++)
        {
            if (mag[i] <= mag[i - 1] || mag[i] < mag[i + 1]) continue;
            var (a, b, c) = (Math.Log(mag[i - 1] + 1e-12), Math.Log(mag[i] + 1e-12), Math.Log(mag[i + 1] + 1e-12));
            var shift = 0.5 * (a - c) / (a - 2 * b + c);
            candidates.Add(((i + shift) * binHz, mag[i]));
        }
        var top = candidates.Count == 0 ? 0 : candidates.Max(x => x.Level);
        return candidates.Where(x => x.Level >= top * 0.1).OrderByDescending(x => x.Level).Take(count).Select(x => x.Hz).ToList();
    }

    /// <summary>Distance in cents from the nearest equal-tempered note, and that note's MIDI number.</summary>
    public static (int Note, double Cents) NearestNote(double hz)
    {
        var midi = 69 + 12 * Math.Log2(hz / 440);
        var note = (int)Math.Round(midi);
        return (note, (midi - note) * 100);
    }

    private static double[] ToDb(double[] energy)
    {
        var top = Math.Max(1e-20, energy.Max());
        return energy.Select(e => Math.Max(-60, 10 * Math.Log10(Math.Max(e, 1e-20) / top))).ToArray();
    }
}
