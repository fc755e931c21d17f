using System.Globalization;
using Loopcatch.Engine.Storage;
using NAudio.Wave;

namespace Loopcatch.Audio;

/// <summary>
/// Writes every effect and the music loop as 16-bit mono WAV files into a folder, so they can be checked without
/// speakers. The folder is made if missing. An existing file of the same name is replaced only when it is a plain
/// file: a link, a device or a folder in its place is refused and left as it is.
/// </summary>
public static class SoundExport
{
    /// <summary>Thrown for a folder or a file name that cannot be used; the message names it and says why.</summary>
    public sealed class RefusedException(string message) : Exception(message);

    /// <returns>The files written, in effect order, the music last.</returns>
    /// <exception cref="RefusedException">The folder or one of the files cannot be written; nothing was left half-written.</exception>
    /// <exception cref="IOException">The disk failed while writing.</exception>
    public static IReadOnlyList<string> Write(string folder, SoundBank bank, TextWriter? output = null)
    {
        var dir = PrepareFolder(folder);
        var jobs = new List<(string Path, float[] Samples)>();
        foreach (var e in SoundEffects.All) jobs.Add((Path.Combine(dir, SoundEffects.FileName(e)), bank.Effect(e)));
        jobs.Add((Path.Combine(dir, SoundEffects.MusicFileName), bank.Music));
        // Every target is checked before anything is written, so a refusal leaves the folder as it was.
        foreach (var (path, _) in jobs) CheckTarget(path);

        var written = new List<string>();
        foreach (var (path, samples) in jobs)
        {
            WriteWav(path, samples, bank.SampleRate);
            written.Add(path);
            output?.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.000} s, peak {2:0.0} dBFS",
                path, samples.Length / (double)bank.SampleRate, 20 * Math.Log10(Math.Max(1e-9, PeakOf(samples)))));
        }
        return written;
    }

    private static string PrepareFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new RefusedException("--export-sounds needs a folder name.");
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new RefusedException($"--export-sounds: '{folder}' is not a usable folder name ({e.Message}).");
        }
        if (File.Exists(full)) throw new RefusedException($"--export-sounds: '{folder}' is a file, not a folder.");
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new RefusedException($"--export-sounds: the folder '{folder}' cannot be made ({e.Message}).");
        }
        return full;
    }

    private static void CheckTarget(string path)
    {
        switch (RegularFile.KindOf(path))
        {
            case FileKind.Missing:
            case FileKind.Regular:
                return;
            case FileKind.SymbolicLink:
                throw new RefusedException($"--export-sounds: '{path}' is a link; it is left alone and nothing was written.");
            case FileKind.Directory:
                throw new RefusedException($"--export-sounds: '{path}' is a folder; nothing was written.");
            default:
                throw new RefusedException($"--export-sounds: '{path}' is not a plain file (a device, pipe or socket); it is left alone and nothing was written.");
        }
    }

    /// <summary>Written to a temporary file beside the target and moved over it, so a failed write leaves no torn WAV.</summary>
    private static void WriteWav(string path, float[] samples, int sampleRate) =>
        AtomicFile.Write(path, stream =>
        {
            using var writer = new WaveFileWriter(stream, new WaveFormat(sampleRate, 16, 1));
            writer.WriteSamples(samples, 0, samples.Length);
        });

    private static float PeakOf(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
