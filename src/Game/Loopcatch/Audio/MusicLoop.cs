namespace Loopcatch.Audio;

/// <summary>
/// The background music: eight bars in C major at 112 beats a minute (C, Am, F, G, twice), a soft pad, a plucked
/// bass, a bell melody and light drums. Every note's tail that runs past the end is wrapped onto the start, so the
/// loop plays round without a seam.
/// </summary>
public static class MusicLoop
{
    public const int BeatsPerMinute = 112;
    public const int Bars = 8;
    public const int BeatsPerBar = 4;
    public const float Peak = 0.8f;

    public static float BeatSeconds => 60f / BeatsPerMinute;

    /// <summary>Exactly a whole number of samples: 32 beats at 112 bpm is 756 000 samples at 44.1 kHz.</summary>
    public static float Seconds => Bars * BeatsPerBar * BeatSeconds;

    /// <summary>Chord tones of each bar (MIDI notes), voiced close so the pad moves little from chord to chord.</summary>
    public static readonly int[][] Chords =
    [
        [60, 64, 67], // C
        [60, 64, 69], // Am
        [60, 65, 69], // F
        [59, 62, 67], // G
        [60, 64, 67],
        [60, 64, 69],
        [60, 65, 69],
        [59, 62, 67],
    ];

    /// <summary>Bass root of each bar.</summary>
    public static readonly int[] Roots = [48, 45, 41, 43, 48, 45, 41, 43];

    /// <summary>The melody: start beat, length in beats, MIDI note. Strong beats land on chord tones.</summary>
    public static readonly (float Beat, float Beats, int Note)[] Melody =
    [
        (0f, 1f, 76), (1f, 0.5f, 79), (1.5f, 0.5f, 76), (2f, 1f, 72), (3f, 0.5f, 74), (3.5f, 0.5f, 76),
        (4f, 1f, 72), (5f, 0.5f, 76), (5.5f, 0.5f, 72), (6f, 1.5f, 69),
        (8f, 0.5f, 69), (8.5f, 0.5f, 72), (9f, 1f, 77), (10f, 1f, 72), (11f, 1f, 69),
        (12f, 1.5f, 74), (13.5f, 0.5f, 71), (14f, 1f, 67), (15f, 1f, 74),
        (16f, 1f, 76), (17f, 0.5f, 79), (17.5f, 0.5f, 81), (18f, 1f, 79), (19f, 1f, 76),
        (20f, 1f, 81), (21f, 0.5f, 79), (21.5f, 0.5f, 76), (22f, 1.5f, 72), (23.5f, 0.5f, 76),
        (24f, 1f, 77), (25f, 0.5f, 76), (25.5f, 0.5f, 74), (26f, 1f, 72), (27f, 1f, 69),
        (28f, 1f, 71), (29f, 1f, 74), (30f, 1.5f, 79),
    ];

    public static float[] Render()
    {
        var beat = BeatSeconds;
        var bar = beat * BeatsPerBar;
        var mix = new Track(Seconds);

        var pad = new Track(Seconds);
        for (var b = 0; b < Bars; b++)
        {
            foreach (var note in Chords[b])
            {
                // Two voices a few cents apart make the pad breathe.
                var hz = Track.Midi(note);
                var env = new Envelope(0.25f, 0.8f, 0.7f, 0.4f);
                pad.Tone(b * bar, bar + 0.3f, hz * 1.0035f, hz * 1.0035f, Wave.Saw, env, 0.12f, wrap: true);
                pad.Tone(b * bar, bar + 0.3f, hz * 0.9965f, hz * 0.9965f, Wave.Saw, env, 0.12f, wrap: true, phase: 0.37f);
            }
        }
        pad.Filter(FilterKind.LowPass, 1100f, 1100f, 0.7f, loop: true);
        mix.Mix(pad, 0f, 1f);

        var bass = new Track(Seconds);
        (float Beat, float Beats, int Offset)[] pattern = [(0f, 0.9f, 0), (1.5f, 0.45f, 0), (2f, 0.9f, 7), (3f, 0.45f, 0), (3.5f, 0.45f, 12)];
        for (var b = 0; b < Bars; b++)
        {
            foreach (var (at, beats, offset) in pattern)
            {
                var hz = Track.Midi(Roots[b] + offset);
                var env = new Envelope(0.005f, 0.25f, 0.4f, 0.05f);
                bass.Tone(b * bar + at * beat, beats * beat, hz, hz, Wave.Triangle, env, 0.5f, wrap: true);
                bass.Tone(b * bar + at * beat, beats * beat, hz * 0.5f, hz * 0.5f, Wave.Sine, env, 0.35f, wrap: true);
            }
        }
        bass.Filter(FilterKind.LowPass, 900f, 900f, 0.7f, loop: true);
        mix.Mix(bass, 0f, 1f);

        foreach (var (at, beats, note) in Melody)
            SoundPalette.Bell(mix, at * beat, Track.Midi(note), Math.Max(0.35f, beats * beat * 1.6f), 0.32f, wrap: true);

        var drums = new Track(Seconds);
        var hit = 0u;
        for (var b = 0; b < Bars; b++)
        {
            var t0 = b * bar;
            for (var k = 0; k < BeatsPerBar; k++)
            {
                var t = t0 + k * beat;
                if (k % 2 == 0) drums.Tone(t, 0.18f, 130f, 45f, Wave.Sine, Envelope.Perc(0.002f, 0.06f), 0.55f, wrap: true);
                else
                {
                    drums.Noise(t, 0.15f, Envelope.Perc(0.002f, 0.05f), 0.22f, FilterKind.BandPass, 1800f, 1800f, 0.8f, seed: 1000 + hit++, wrap: true);
                    drums.Tone(t, 0.08f, 200f, 180f, Wave.Sine, Envelope.Perc(0.002f, 0.03f), 0.12f, wrap: true);
                }
                drums.Noise(t + beat * 0.5f, 0.05f, Envelope.Perc(0.001f, 0.015f), 0.1f, FilterKind.HighPass, 7000f, 7000f, 0.7f, seed: 2000 + hit++, wrap: true);
            }
        }
        mix.Mix(drums, 0f, 1f);

        Mastering.FinishLoop(mix, Peak);
        return mix.Samples;
    }
}
