namespace Loopcatch.Audio;

/// <summary>
/// The recipes of the game's sound effects: tones, glides and filtered noise drawn into a <see cref="Track"/>.
/// Pitched effects sit in C major like the music, so they never clash with it.
/// </summary>
public static class SoundPalette
{
    /// <summary>Length of each effect in seconds and the peak it is mastered to (below full scale, with headroom for mixing).</summary>
    public static (float Seconds, float Peak) Shape(SoundEffect effect) => effect switch
    {
        SoundEffect.Stroke => (0.22f, 0.5f),
        SoundEffect.LoopClosed => (0.5f, 0.75f),
        SoundEffect.LoopRefused => (0.38f, 0.4f),
        SoundEffect.RopeFired => (0.45f, 0.75f),
        SoundEffect.RopeTightening => (2.8f, 0.35f),
        SoundEffect.Catch => (0.4f, 0.7f),
        SoundEffect.Explosion => (1.4f, 0.89f),
        SoundEffect.Electric => (0.75f, 0.75f),
        SoundEffect.LiftOff => (1.9f, 0.6f),
        SoundEffect.Coin => (0.34f, 0.5f),
        SoundEffect.Win => (1.7f, 0.7f),
        SoundEffect.Fail => (1.6f, 0.5f),
        SoundEffect.Button => (0.09f, 0.55f),
        SoundEffect.Star => (0.45f, 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "No recipe for this effect."),
    };

    /// <summary>Synthesises one effect, mastered: no DC, faded edges, peak at <see cref="Shape"/>'s level.</summary>
    public static float[] Render(SoundEffect effect)
    {
        var (seconds, peak) = Shape(effect);
        var track = new Track(seconds);
        Draw(effect, track);
        if (Softening(effect) is { } hz) track.Filter(FilterKind.LowPass, hz, hz, 0.7f);
        Mastering.Finish(track, peak);
        return track.Samples;
    }

    /// <summary>Noisy effects lose their top end, which only hisses: a cutoff in Hz, or null to leave an effect as drawn.</summary>
    private static float? Softening(SoundEffect effect) => effect switch
    {
        SoundEffect.Stroke => 5000f,
        SoundEffect.RopeFired => 6000f,
        SoundEffect.Electric => 8000f,
        SoundEffect.Explosion => 9000f,
        _ => null,
    };

    private static void Draw(SoundEffect effect, Track t)
    {
        switch (effect)
        {
            case SoundEffect.Stroke:
                // A soft brush of the finger: band-passed noise that brightens as it goes.
                t.Noise(0f, 0.22f, new Envelope(0.05f, 0.08f, 0f, 0.06f), 1f, FilterKind.BandPass, 1400f, 3200f, 1.4f, seed: 11);
                break;
            case SoundEffect.LoopClosed:
                // The loop snaps shut: a quick rising zip, then a soft plucked G major chord.
                t.Tone(0f, 0.12f, 330f, 880f, Wave.Triangle, new Envelope(0.01f, 0.05f, 0.3f, 0.04f), 0.7f);
                foreach (var note in new[] { 67f, 71f, 74f })
                    t.Tone(0.1f, 0.4f, Track.Midi(note), Track.Midi(note), Wave.Triangle, Envelope.Perc(0.003f, 0.12f, 0.1f), 0.45f);
                break;
            case SoundEffect.LoopRefused:
            {
                // Two muted notes falling a major third: no.
                var muted = new Track(t.Seconds);
                muted.Tone(0f, 0.13f, Track.Midi(57), Track.Midi(57), Wave.Square, new Envelope(0.005f, 0.08f, 0.4f, 0.03f), 0.6f);
                muted.Tone(0.15f, 0.23f, Track.Midi(53), Track.Midi(52.5f), Wave.Square, new Envelope(0.005f, 0.1f, 0.3f, 0.08f), 0.6f);
                muted.Filter(FilterKind.LowPass, 1100f, 1100f, 0.7f);
                t.Mix(muted, 0f, 1f);
                break;
            }
            case SoundEffect.RopeFired:
                // A whoosh through the air over a short thwip and a low thump of the launch.
                t.Noise(0f, 0.45f, new Envelope(0.06f, 0.12f, 0f, 0.1f), 0.9f, FilterKind.BandPass, 700f, 2800f, 1.1f, seed: 23);
                t.Tone(0f, 0.12f, 1100f, 280f, Wave.Sine, Envelope.Perc(0.002f, 0.04f), 0.5f);
                t.Tone(0f, 0.15f, 150f, 60f, Wave.Sine, Envelope.Perc(0.002f, 0.05f), 0.6f);
                break;
            case SoundEffect.RopeTightening:
            {
                // Rubber under strain: a resonant saw climbing a fifth with a slow wobble, and the creak of friction.
                var stretch = new Track(t.Seconds);
                stretch.Tone(0f, 2.8f, Track.Midi(43), Track.Midi(50), Wave.Saw, new Envelope(0.15f, 0f, 1f, 0.35f), 0.6f, vibratoHz: 6f, vibratoCents: 18f);
                stretch.Filter(FilterKind.LowPass, 400f, 1600f, 3f);
                t.Mix(stretch, 0f, 1f);
                t.Noise(0f, 2.8f, new Envelope(0.2f, 0f, 1f, 0.4f), 0.5f, FilterKind.BandPass, 900f, 1800f, 4f, seed: 37, grain: 0.02f);
                break;
            }
            case SoundEffect.Catch:
                // The rope bites: a soft thud, a short squelch and a plucked note.
                t.Tone(0f, 0.25f, 190f, 70f, Wave.Sine, Envelope.Perc(0.002f, 0.07f), 1f);
                t.Noise(0f, 0.12f, Envelope.Perc(0.002f, 0.03f), 0.6f, FilterKind.BandPass, 1300f, 900f, 2f, seed: 41);
                t.Tone(0.01f, 0.35f, Track.Midi(60), Track.Midi(59.7f), Wave.Triangle, Envelope.Perc(0.002f, 0.08f), 0.35f);
                break;
            case SoundEffect.Explosion:
                // Noise whose brightness falls away, a deep boom under it and embers crackling in the tail.
                t.Noise(0f, 1.4f, new Envelope(0.005f, 0.35f, 0f, 0.3f), 1f, FilterKind.LowPass, 5000f, 150f, 0.8f, seed: 53);
                t.Tone(0f, 1.0f, 85f, 32f, Wave.Sine, Envelope.Perc(0.004f, 0.28f, 0.2f), 1.1f);
                t.Noise(0.05f, 1.2f, Envelope.Perc(0.01f, 0.4f, 0.2f), 0.35f, FilterKind.HighPass, 2000f, 2000f, 0.7f, seed: 59, grain: 0.008f);
                break;
            case SoundEffect.Electric:
            {
                // A warbling mains buzz with sparks crackling over it.
                var buzz = new Track(t.Seconds);
                buzz.Tone(0f, 0.75f, 120f, 110f, Wave.Saw, new Envelope(0.01f, 0f, 1f, 0.15f), 0.45f, vibratoHz: 30f, vibratoCents: 60f);
                buzz.Tone(0f, 0.75f, 181f, 166f, Wave.Saw, new Envelope(0.01f, 0f, 1f, 0.15f), 0.25f, vibratoHz: 23f, vibratoCents: 40f);
                buzz.Filter(FilterKind.HighPass, 150f, 150f, 0.7f);
                buzz.Filter(FilterKind.LowPass, 3500f, 3500f, 0.7f);
                t.Mix(buzz, 0f, 1f);
                t.Noise(0f, 0.75f, new Envelope(0.005f, 0f, 1f, 0.15f), 0.4f, FilterKind.HighPass, 3000f, 3000f, 0.7f, seed: 67, grain: 0.006f);
                t.Noise(0f, 0.75f, new Envelope(0.005f, 0.3f, 0.4f, 0.15f), 0.5f, FilterKind.BandPass, 2500f, 4000f, 3f, seed: 71, grain: 0.015f);
                break;
            }
            case SoundEffect.LiftOff:
                // Engines roaring up, a rising whistle and a low rumble.
                t.Noise(0f, 1.9f, new Envelope(0.5f, 0f, 1f, 0.6f), 0.9f, FilterKind.LowPass, 250f, 3000f, 0.9f, seed: 79);
                t.Tone(0.1f, 1.8f, 160f, 640f, Wave.Triangle, new Envelope(0.3f, 0f, 1f, 0.5f), 0.35f, vibratoHz: 9f, vibratoCents: 25f);
                t.Tone(0f, 1.9f, 55f, 70f, Wave.Sine, new Envelope(0.2f, 0f, 1f, 0.6f), 0.5f);
                break;
            case SoundEffect.Coin:
                // Two bright notes a fourth apart; a run of coins plays it higher step by step.
                Bell(t, 0f, Track.Midi(83), 0.12f, 0.8f);
                Bell(t, 0.06f, Track.Midi(88), 0.28f, 1f);
                break;
            case SoundEffect.Win:
            {
                // A rising C major arpeggio into a held chord, with a little sparkle on top.
                float[] notes = [72, 76, 79, 84];
                for (var i = 0; i < notes.Length; i++) Bell(t, 0.1f * i, Track.Midi(notes[i]), 0.5f, 0.8f);
                var chord = new Track(t.Seconds);
                foreach (var n in notes)
                {
                    chord.Tone(0.42f, 1.25f, Track.Midi(n), Track.Midi(n), Wave.Saw, new Envelope(0.02f, 0.4f, 0.35f, 0.5f), 0.22f, vibratoHz: 5f, vibratoCents: 6f);
                    chord.Tone(0.42f, 1.25f, Track.Midi(n), Track.Midi(n), Wave.Triangle, new Envelope(0.02f, 0.4f, 0.35f, 0.5f), 0.3f);
                }
                chord.Filter(FilterKind.LowPass, 2400f, 1400f, 0.8f);
                t.Mix(chord, 0f, 1f);
                Bell(t, 0.45f, Track.Midi(91), 0.5f, 0.35f);
                Bell(t, 0.56f, Track.Midi(96), 0.6f, 0.3f);
                break;
            }
            case SoundEffect.Fail:
            {
                // Three notes sliding down by semitones, the last one sagging with a slow wobble.
                var horn = new Track(t.Seconds);
                var env = new Envelope(0.03f, 0.2f, 0.6f, 0.08f);
                horn.Tone(0f, 0.3f, Track.Midi(67), Track.Midi(67), Wave.Square, env, 0.4f);
                horn.Tone(0.3f, 0.3f, Track.Midi(66), Track.Midi(66), Wave.Square, env, 0.4f);
                horn.Tone(0.6f, 0.95f, Track.Midi(65), Track.Midi(64), Wave.Square, new Envelope(0.03f, 0.4f, 0.5f, 0.4f), 0.4f, vibratoHz: 5f, vibratoCents: 35f);
                horn.Filter(FilterKind.LowPass, 1400f, 900f, 0.9f);
                t.Mix(horn, 0f, 1f);
                t.Tone(0f, 0.3f, Track.Midi(55), Track.Midi(55), Wave.Triangle, env, 0.3f);
                t.Tone(0.3f, 0.3f, Track.Midi(54), Track.Midi(54), Wave.Triangle, env, 0.3f);
                t.Tone(0.6f, 0.95f, Track.Midi(53), Track.Midi(52), Wave.Triangle, new Envelope(0.03f, 0.4f, 0.5f, 0.4f), 0.3f);
                break;
            }
            case SoundEffect.Star:
                // A quick upward flick into a bell and its octave: a star lighting up.
                t.Tone(0f, 0.08f, Track.Midi(86), Track.Midi(98), Wave.Sine, Envelope.Perc(0.002f, 0.04f), 0.4f);
                Bell(t, 0.05f, Track.Midi(91), 0.38f, 1f);
                Bell(t, 0.09f, Track.Midi(103), 0.3f, 0.45f);
                break;
            case SoundEffect.Button:
                // A short, dry pop.
                t.Tone(0f, 0.06f, 1400f, 700f, Wave.Sine, Envelope.Perc(0.001f, 0.015f), 1f);
                t.Tone(0f, 0.05f, 700f, 700f, Wave.Triangle, Envelope.Perc(0.001f, 0.02f), 0.3f);
                t.Noise(0f, 0.012f, Envelope.Perc(0.001f, 0.004f), 0.2f, FilterKind.HighPass, 4000f, 4000f, 0.7f, seed: 83);
                break;
        }
    }

    /// <summary>A struck bell: the note with two quieter, shorter, slightly inharmonic partials.</summary>
    internal static void Bell(Track t, float start, float hz, float length, float gain, bool wrap = false)
    {
        t.Tone(start, length, hz, hz, Wave.Sine, Envelope.Perc(0.002f, length * 0.35f), gain, wrap: wrap);
        t.Tone(start, length * 0.6f, hz * 2.01f, hz * 2.01f, Wave.Sine, Envelope.Perc(0.002f, length * 0.15f), gain * 0.3f, wrap: wrap);
        t.Tone(start, length * 0.4f, hz * 3.98f, hz * 3.98f, Wave.Sine, Envelope.Perc(0.001f, length * 0.06f), gain * 0.12f, wrap: wrap);
    }
}
