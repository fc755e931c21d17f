namespace Loopcatch.Engine.Storage;

/// <summary>
/// One process at a time per save folder: two games saving into one folder would each overwrite the other's
/// progress. The lock is an exclusive lock on the folder itself, and as well on the lock file in it (which earlier
/// versions of the game take), held for the life of the process; the system drops both when the process ends in any
/// way, so a killed game never leaves a stale lock behind. A lock file that cannot be used (a folder of that name, a
/// file of another user, a dangling link) leaves the folder's own lock to do the work; a folder that cannot be locked
/// either way is not played on.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "loopcatch.lock";

    private readonly FileStream? _stream;
    private readonly UnixFile.FolderLock? _folder;

    private SaveFolderLock(FileStream? stream, UnixFile.FolderLock? folder, string path, string fileProblem)
    {
        _stream = stream;
        _folder = folder;
        FilePath = path;
        FileProblem = fileProblem;
    }

    public string FilePath { get; }

    /// <summary>Why the lock file is not held (the folder's own lock is), or empty.</summary>
    public string FileProblem { get; }

    /// <summary>
    /// Takes the folder's lock, or says why not: "in use" (with <paramref name="inUse"/>) when another process holds
    /// it, else why neither the folder nor its lock file can be locked and how to mend it.
    /// </summary>
    public static SaveFolderLock? TryAcquire(string directory, out string problem, out bool inUse)
    {
        problem = "";
        inUse = false;
        var full = Path.GetFullPath(directory);
        var path = Path.Combine(full, FileName);
        UnixFile.FolderLock? folder = null;
        var folderProblem = "";
        if (UnixFile.Available)
        {
            var errno = UnixFile.TryLockFolder(full, out folder);
            if (errno == UnixFile.WouldBlock)
            {
                inUse = true;
                problem = "is in use by another running game";
                return null;
            }
            if (errno != 0) folderProblem = $"the folder cannot be locked ({UnixFile.Describe(errno)})";
        }
        else folderProblem = "the folder itself cannot be locked on this system";

        var stream = TryLockFile(path, out var fileProblem, out inUse);
        if (inUse)
        {
            folder?.Dispose();
            problem = "is in use by another running game";
            return null;
        }
        if (stream is null && folder is null)
        {
            problem = $"cannot be locked: {folderProblem}, and {fileProblem}; remove or rename {path} (or make the folder readable), or give another --save-dir";
            return null;
        }
        return new SaveFolderLock(stream, folder, path, fileProblem);
    }

    private static FileStream? TryLockFile(string path, out string problem, out bool inUse)
    {
        problem = "";
        inUse = false;
        var kind = RegularFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            problem = $"{path} is {RegularFile.Describe(kind)}, not the game's lock file";
            return null;
        }
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) that a second opener cannot get.
            // Unbuffered: nothing is left to write when it is closed, which on a full disk would fail.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                // For a person looking at the folder: which process has it.
                stream.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException) { }
            return stream;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be opened ({e.Message})";
            return null;
        }
    }

    // EWOULDBLOCK from the lock comes back as a sharing violation; a full disk or a read-only folder does not.
    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal));

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _folder?.Dispose();
    }
}
