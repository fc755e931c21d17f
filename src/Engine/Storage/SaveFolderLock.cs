namespace Loopcatch.Engine.Storage;

/// <summary>
/// One process at a time per save folder: two games saving into one folder would each overwrite the other's
/// progress. The lock is an exclusive lock on a file in the folder, held for the life of the process; the system
/// drops it when the process ends in any way, so a killed game never leaves a stale lock behind.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "loopcatch.lock";

    private readonly FileStream _stream;

    private SaveFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder's lock, or says why not: "in use" when another process holds it.</summary>
    public static SaveFolderLock? TryAcquire(string directory, out string problem, out bool inUse)
    {
        problem = "";
        inUse = false;
        var path = Path.Combine(Path.GetFullPath(directory), FileName);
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
            return new SaveFolderLock(stream, path);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            problem = "is in use by another running game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be opened: {e.Message}";
            return null;
        }
    }

    // EWOULDBLOCK from the lock comes back as a sharing violation; a full disk or a read-only folder does not.
    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal));

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException) { }
    }
}
