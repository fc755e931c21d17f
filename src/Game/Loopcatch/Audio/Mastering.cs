using NAudio.Dsp;

namespace Loopcatch.Audio;

/// <summary>The last touches every sound gets: DC taken out, clean edges, a set peak.</summary>
public static class Mastering
{
    /// <summary>Below anything a speaker plays; only the offset goes.</summary>
    private const float DcCutHz = 20f;

    /// <summary>For a one-shot: DC removed, a 2 ms fade in and 10 ms fade out, scaled to <paramref name="peak"/>.</summary>
    public static void Finish(Track track, float peak)
    {
        var s = track.Samples;
        var dc = BiQuadFilter.HighPassFilter(Track.SampleRate, DcCutHz, 0.707f);
        for (var i = 0; i < s.Length; i++) s[i] = dc.Transform(s[i]);
        Fade(s, fadeIn: 0.002f, fadeOut: 0.01f);
        Normalise(track, peak);
    }

    /// <summary>
    /// For a loop: DC removed as if it had always been playing (the filter runs over the loop once to settle, then
    /// again for real), no fades, scaled to <paramref name="peak"/>. The end runs straight into the start.
    /// </summary>
    public static void FinishLoop(Track track, float peak)
    {
        var s = track.Samples;
        var dc = BiQuadFilter.HighPassFilter(Track.SampleRate, DcCutHz, 0.707f);
        foreach (var v in s) dc.Transform(v);
        for (var i = 0; i < s.Length; i++) s[i] = dc.Transform(s[i]);
        Normalise(track, peak);
    }

    private static void Fade(float[] s, float fadeIn, float fadeOut)
    {
        var n = Math.Min(s.Length / 2, (int)(fadeIn * Track.SampleRate));
        for (var i = 0; i < n; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
        var m = Math.Min(s.Length / 2, (int)(fadeOut * Track.SampleRate));
        for (var i = 0; i < m; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / m);
    }

    private static void Normalise(Track track, float peak)
    {
        var current = track.Peak();
        if (current > 0f) track.Scale(peak / current);
    }
}
