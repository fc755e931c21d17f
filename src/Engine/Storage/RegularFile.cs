namespace Loopcatch.Engine.Storage;

public enum ReadOutcome { Missing, Read, Refused }

/// <summary>
/// Reading and writing files that come from outside (a save, a level, a report path) so that a FIFO, a device, a
/// directory or a huge file can neither hang nor flood the game: only regular files are read, never more than a cap,
/// and a file written by the game never replaces anything but a regular file.
/// </summary>
public static class RegularFile
{
    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/> false a symbolic link is reported as one.</summary>
    public static FileKind KindOf(string path, bool followLinks = false)
    {
        if (UnixFile.Available)
        {
            var errno = UnixFile.TryStat(path, followLinks, out var kind, out _);
            return errno == 0 ? kind : FileKind.Missing;
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        _ => "a special file",
    };

    /// <summary>
    /// Reads the whole of a regular file (a symbolic link is followed to one) of at most <paramref name="maxBytes"/>.
    /// Never blocks on a FIFO or a device. <see cref="ReadOutcome.Refused"/> comes with a <paramref name="problem"/>
    /// such as "is a FIFO, not a regular file" or "cannot be read: Permission denied".
    /// </summary>
    public static ReadOutcome TryReadAll(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            return UnixFile.Available ? ReadUnix(path, maxBytes, ref bytes, ref problem) : ReadPortable(path, maxBytes, ref bytes, ref problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "cannot be read: " + e.Message;
            return ReadOutcome.Refused;
        }
    }

    private static ReadOutcome ReadUnix(string path, long maxBytes, ref byte[] bytes, ref string problem)
    {
        using var handle = UnixFile.OpenForReading(path, out var errno);
        if (handle.IsInvalid)
        {
            if (errno == 2) return ReadOutcome.Missing; // ENOENT
            problem = "cannot be read: " + UnixFile.Describe(errno);
            return ReadOutcome.Refused;
        }
        errno = UnixFile.TryStat(handle, out var kind, out var size);
        if (errno != 0)
        {
            problem = "cannot be read: " + UnixFile.Describe(errno);
            return ReadOutcome.Refused;
        }
        if (kind != FileKind.Regular)
        {
            problem = $"is {Describe(kind)}, not a regular file";
            return ReadOutcome.Refused;
        }
        if (size > maxBytes)
        {
            problem = $"is {size} bytes, more than the {maxBytes} allowed";
            return ReadOutcome.Refused;
        }
        return ReadCapped(handle, maxBytes, ref bytes, ref problem);
    }

    private static ReadOutcome ReadPortable(string path, long maxBytes, ref byte[] bytes, ref string problem)
    {
        if (Directory.Exists(path))
        {
            problem = "is a directory, not a regular file";
            return ReadOutcome.Refused;
        }
        if (!File.Exists(path)) return ReadOutcome.Missing;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadCapped(handle, maxBytes, ref bytes, ref problem);
    }

    // The size was checked, but a file can grow while it is read: never take more than the cap.
    private static ReadOutcome ReadCapped(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long maxBytes, ref byte[] bytes, ref string problem)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var all = new MemoryStream();
        long offset = 0;
        while (true)
        {
            var n = RandomAccess.Read(handle, buffer, offset);
            if (n == 0) break;
            all.Write(buffer, 0, n);
            offset += n;
            if (offset > maxBytes)
            {
                problem = $"is more than the {maxBytes} bytes allowed";
                return ReadOutcome.Refused;
            }
        }
        bytes = all.ToArray();
        return ReadOutcome.Read;
    }

    /// <summary>
    /// Why the game must not write a file at <paramref name="path"/>, or null when it may: the path is empty, is a
    /// directory, a symbolic link, a FIFO or a device (writing would follow or replace it), or its folder cannot exist.
    /// </summary>
    public static string? ProblemWritingTo(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "is empty";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a usable path: " + e.Message; }
        if (full.EndsWith(Path.DirectorySeparatorChar) || full.EndsWith(Path.AltDirectorySeparatorChar)) return "names a folder, not a file";
        var kind = KindOf(full, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular)) return $"is {Describe(kind)}; only a regular file is replaced";
        // The nearest part of the path that exists must be a folder, or the file can never be made.
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            var k = KindOf(dir, followLinks: true);
            if (k == FileKind.Missing) continue;
            return k == FileKind.Directory ? null : $"lies under {dir}, which is {Describe(k)}, not a folder";
        }
        return null;
    }

    /// <summary>The longest file name and path the system takes, in bytes.</summary>
    private const int NameMax = 255, PathMax = 4095;

    /// <summary>
    /// Why a file cannot be written at <paramref name="path"/> now, tried rather than guessed: a small file is written
    /// and flushed in the nearest folder that exists and removed again (a full disk, a read-only folder, /proc or /sys
    /// refuse it), a file already there is opened for writing without being changed, and every name in the path must
    /// fit the system's limits. Null when it can; call after <see cref="ProblemWritingTo"/>.
    /// </summary>
    public static string? ProblemCreating(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a usable path: " + e.Message; }
        if (System.Text.Encoding.UTF8.GetByteCount(full) > PathMax) return $"is longer than the {PathMax} bytes a path can be";
        foreach (var part in full.Split(Path.DirectorySeparatorChar))
            if (System.Text.Encoding.UTF8.GetByteCount(part) > NameMax) return $"holds a name longer than the {NameMax} bytes a file name can be";
        var dir = Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(dir) && KindOf(dir, followLinks: true) == FileKind.Missing) dir = Path.GetDirectoryName(dir);
        if (string.IsNullOrEmpty(dir)) return null;
        var probe = Path.Combine(dir, ".loopcatch-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                // Enough that a disk with no room left says so now, not at the end of the run.
                fs.Write(new byte[ProbeBytes]);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written: {dir} takes no new file ({e.Message})";
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (KindOf(full, followLinks: true) != FileKind.Regular) return null;
        try
        {
            using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({e.Message})";
        }
        return null;
    }

    private const int ProbeBytes = 64 * 1024;
}
