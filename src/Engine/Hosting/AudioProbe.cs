namespace Loopcatch.Engine.Hosting;

/// <summary>
/// Whether a sound device could be there, decided without touching the audio library: on Linux a sound card under
/// /dev/snd or a sound server's socket; elsewhere always. Without one, opening audio only fills the console with the
/// sound system's complaints.
/// </summary>
internal static class AudioProbe
{
    /// <param name="linux">True where Linux's device files and sound servers are the way to sound.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="exists">Whether a file or folder exists.</param>
    /// <param name="hasEntries">Whether a folder exists and holds anything.</param>
    /// <returns>Null when a device may be there, else why there is none.</returns>
    public static string? Missing(bool linux, Func<string, string?> environment, Func<string, bool> exists, Func<string, bool> hasEntries)
    {
        if (!linux) return null;
        if (hasEntries("/dev/snd")) return null;
        if (!string.IsNullOrWhiteSpace(environment("PULSE_SERVER"))) return null;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrWhiteSpace(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")))) return null;
        if (exists("/run/pulse/native")) return null;
        return "no sound card in /dev/snd and no sound server";
    }

    public static string? Missing() => Missing(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, p => File.Exists(p) || Directory.Exists(p),
        p => Directory.Exists(p) && Directory.EnumerateFileSystemEntries(p).Any());
}
