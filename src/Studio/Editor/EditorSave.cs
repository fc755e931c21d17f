using Loopcatch.Engine.Storage;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>Writes a level file safely: only a regular file (or none) is replaced, never a link, a device or a folder;
/// the text goes to a file beside it first and is renamed into place, so a failed write leaves the old file whole.</summary>
public static class EditorSave
{
    /// <summary>Null when written, else what went wrong (the file as it was is untouched).</summary>
    public static string? Write(string path, string text)
    {
        if (RegularFile.ProblemWritingTo(path) is { } problem) return $"{path} {problem}";
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                var bytes = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Looked at again just before the rename: something put there meanwhile is not replaced either.
            if (RegularFile.ProblemWritingTo(full) is { } late)
            {
                File.Delete(tmp);
                return $"{path} {late}";
            }
            File.Move(tmp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return $"{path} cannot be written: {e.Message}";
        }
    }
}
