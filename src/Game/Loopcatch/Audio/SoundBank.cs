using System.Diagnostics;

namespace Loopcatch.Audio;

/// <summary>
/// Every effect and the music loop as mono samples at <see cref="Track.SampleRate"/>, synthesised in one go.
/// The same bank comes out of every run: nothing in it depends on time, threads or chance.
/// </summary>
public sealed class SoundBank
{
    private readonly float[][] _effects;

    private SoundBank(float[][] effects, float[] music, double milliseconds)
    {
        _effects = effects;
        Music = music;
        SynthesisMilliseconds = milliseconds;
    }

    public float[] Music { get; }

    /// <summary>How long the synthesis took, for the start-up figures.</summary>
    public double SynthesisMilliseconds { get; }

    public int SampleRate => Track.SampleRate;

    public float[] Effect(SoundEffect effect) => _effects[(int)effect];

    public static SoundBank Synthesise()
    {
        var clock = Stopwatch.StartNew();
        var effects = new float[SoundEffects.All.Length][];
        foreach (var e in SoundEffects.All) effects[(int)e] = SoundPalette.Render(e);
        var music = MusicLoop.Render();
        return new SoundBank(effects, music, clock.Elapsed.TotalMilliseconds);
    }
}
