/*
 * Runs the sound export once into a temporary folder and checks the WAV files it leaves: their
 * names, format, length, level and edges, how far apart the effects are, and whether the music
 * stays in key. xUnit builds a single ExportedSounds for the class and passes it to the test
 * constructor, so the tests share that folder and only read it. Samples are loaded through ReadWav
 * and measured by SoundAnalysis. The last test leaves the files aside and compares two syntheses
 * in memory.
 */
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Audio;

namespace Game.Tests;

/// <summary>The sounds written by `--export-sounds DIR` once, read back as a player's tools would read them.</summary>
public sealed class ExportedSounds : IDisposable
{
    public ExportedSounds()
    {
        // The path is unique per run, so the listing of the folder holds this export's files and
        // no leftovers. Nothing creates it here: the export has to.
        Folder = Path.Combine(Path.GetTempPath(), "lc-sounds-" + Guid.NewGuid().ToString("N"));
        // The exit code is kept rather than checked, so a failed export shows as a failed test and
        // not as a broken fixture.
        Code = CommandLine.Run(["--export-sounds", Folder], Modes.Run);
    }

    public string Folder { get; }
    public int Code { get; }

    public (float[] Samples, NAudio.Wave.WaveFormat Format) Read(string name) => SoundAnalysis.ReadWav(Path.Combine(Folder, name));

    public void Dispose()
    {
        // An export that failed early may have made no folder, and deleting a missing one throws.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}

public sealed class SoundExportTests(ExportedSounds sounds) : IClassFixture<ExportedSounds>
{
    /// <summary>
    /// Expected length in seconds by file name. The music's 32 * 60 / 112.0 is about 17.143 s,
    /// eight times the 4 * 60 / 112.0 that the tuning test takes as one bar.
    /// </summary>
    public static TheoryData<string, double> Files => new()
    {
        { "stroke.wav", 0.22 },
        { "loop-closed.wav", 0.5 },
        { "loop-refused.wav", 0.38 },
        { "rope-fired.wav", 0.45 },
        { "rope-tightening.wav", 2.8 },
        { "catch.wav", 0.4 },
        { "explosion.wav", 1.4 },
        { "electric.wav", 0.75 },
        { "lift-off.wav", 1.9 },
        { "coin.wav", 0.34 },
        { "win.wav", 1.7 },
        { "fail.wav", 1.6 },
        { "button.wav", 0.09 },
        { "star.wav", 0.45 },
        { "music-loop.wav", 32 * 60 / 112.0 },
    };

    [Fact]
    public void The_export_writes_one_file_per_effect_and_the_music_and_says_so()
    {
        Assert.Equal(0, sounds.Code);
        var names = Directory.GetFiles(sounds.Folder).Select(Path.GetFileName).Order().ToArray();
        // Both sides are sorted because the order of a directory listing is not fixed; a missing
        // or an extra file fails.
        Assert.Equal(Files.Select(r => (string)r[0]).Order().ToArray(), names);
        Assert.Equal(SoundEffects.All.Length + 1, names.Length);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_sound_is_heard_below_full_scale_with_no_offset_for_its_length(string name, double seconds)
    {
        var (s, format) = sounds.Read(name);
        Assert.Equal((44100, 16, 1), (format.SampleRate, format.BitsPerSample, format.Channels));
        // Compared to three decimals: one sample lasts about 0.00002 s, so rounding a length to
        // whole samples does no harm.
        Assert.Equal(seconds, s.Length / 44100.0, 3);
        Assert.True(SoundAnalysis.Rms(s) > 0.03, $"{name} is nearly silent: rms {SoundAnalysis.Rms(s):0.0000}");
        // 16-bit full scale is 32767/32768; a clipped sound sits there.
        Assert.True(SoundAnalysis.Peak(s) < 0.95f, $"{name} peaks at {SoundAnalysis.Peak(s)}");
        Assert.True(Math.Abs(SoundAnalysis.Mean(s)) < 1e-3, $"{name} has a DC offset of {SoundAnalysis.Mean(s)}");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_sound_starts_and_ends_without_a_click(string name, double seconds)
    {
        var (s, _) = sounds.Read(name);
        Assert.True(s.Length > 0 && seconds > 0);
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ToArray();
        // The median step, which a few loud jumps cannot raise.
        var typical = steps[steps.Length / 2];
        if (name == SoundEffects.MusicFileName)
        {
            // A loop: its end runs into its start, so that step must be an ordinary one.
            Assert.True(Math.Abs(s[0] - s[^1]) <= Math.Max(typical * 2, 0.005), $"seam step {Math.Abs(s[0] - s[^1])}, typical {typical}");
        }
        else
        {
            Assert.True(Math.Abs(s[0]) < 0.005 && Math.Abs(s[^1]) < 0.005, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Fact]
    public void No_two_effects_sound_alike()
    {
        var prints = SoundEffects.All.ToDictionary(e => e, e => SoundAnalysis.Fingerprint(sounds.Read(SoundEffects.FileName(e)).Samples, 44100));
        var closest = double.MaxValue;
        var pair = "";
        foreach (var a in SoundEffects.All)
        {
            foreach (var b in SoundEffects.All)
            {
                // Takes each pair once and skips an effect against itself, whose distance of 0
                // would win as the closest.
                if (a >= b) continue;
                var d = SoundAnalysis.Distance(prints[a], prints[b]);
                if (d < closest) (closest, pair) = (d, $"{a} and {b}");
            }
        }
        Assert.True(closest > 4, $"{pair} differ by only {closest:0.0} dB on average");
    }

    [Fact]
    public void The_music_is_in_tune_and_in_C_major_bar_after_bar()
    {
        var (s, _) = sounds.Read(SoundEffects.MusicFileName);
        int[] scale = [0, 2, 4, 5, 7, 9, 11];
        // 44100 * 240 / 112 is exactly 94500 samples, so bar starts do not drift.
        var bar = (int)(44100 * 4 * 60 / 112.0);
        for (var b = 0; b < MusicLoop.Bars; b++)
        {
            // Starts 11025 samples into the bar; with the 44100 read next it ends at 55125, well
            // before the next bar.
            var from = b * bar + 44100 / 4;
            var peaks = SoundAnalysis.Peaks(s.AsSpan(from, 44100), 44100, 240, 1400, 6);
            Assert.NotEmpty(peaks);
            foreach (var hz in peaks)
            {
                var (note, cents) = SoundAnalysis.NearestNote(hz);
                Assert.True(Math.Abs(cents) < 25, $"bar {b}: {hz:0.0} Hz is {cents:0} cents off note {note}");
                Assert.Contains(((note % 12) + 12) % 12, scale);
            }
            // The bar's chord is what sounds most: its three tones are among the peaks.
            foreach (var tone in MusicLoop.Chords[b])
                Assert.Contains(peaks, hz => SoundAnalysis.NearestNote(hz).Note % 12 == tone % 12);
        }
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        var again = SoundBank.Synthesise();
        foreach (var e in SoundEffects.All) Assert.Equal(SharedSounds.Bank.Effect(e), again.Effect(e));
        Assert.Equal(SharedSounds.Bank.Music, again.Music);
    }
}
