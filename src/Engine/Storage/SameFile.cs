namespace Loopcatch.Engine.Storage;

/// <summary>
/// Whether two paths name one file, judged as the system does: by device and inode after following every link
/// (a link to the folder, a bind mount, /proc/self/cwd), not by the text. A file not made yet is the same as another
/// when their folders are one folder and their names are equal.
/// </summary>
public static class SameFile
{
    public static bool Is(string a, string b)
    {
        if (Full(a) is { } fa && fa == Full(b)) return true;
        if (!UnixFile.Available) return false;
        var ea = UnixFile.TryIdentity(a, out var ia) == 0;
        var eb = UnixFile.TryIdentity(b, out var ib) == 0;
        if (ea && eb) return ia == ib;
        if (ea != eb) return false;
        return Path.GetFileName(a) == Path.GetFileName(b) && SameFolder(Folder(a), Folder(b));
    }

    /// <summary>Whether <paramref name="path"/>, existing or to be made, is in <paramref name="folder"/> itself.</summary>
    public static bool InFolder(string path, string folder) => SameFolder(Folder(path), folder);

    /// <summary>Whether two existing folders are one.</summary>
    public static bool SameFolder(string a, string b)
    {
        if (Full(a) is { } fa && fa == Full(b)) return true;
        return UnixFile.Available && UnixFile.TryIdentity(a, out var ia) == 0 && UnixFile.TryIdentity(b, out var ib) == 0 && ia == ib;
    }

    private static string Folder(string path)
    {
        var dir = Path.GetDirectoryName(path.TrimEnd('/'));
        return string.IsNullOrEmpty(dir) ? "." : dir;
    }

    private static string? Full(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }
}
