using System.Runtime.InteropServices;

namespace Core.App;

public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    /// <summary>A device, pipe or socket: writing to it or replacing it is never what a game should do.</summary>
    Special,
}

/// <summary>What sits at a path, without following a link. .NET reports devices and pipes as plain files, so on Linux
/// the entry's type is read with statx.</summary>
public static partial class FileKinds
{
    public static FileKind Of(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        if ((info.Attributes & FileAttributes.Device) != 0) return FileKind.Special;
        return OperatingSystem.IsLinux() && UnixType(path) is { } type && type != RegularType ? FileKind.Special : FileKind.Regular;
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;

    /// <summary>The S_IFMT bits of the entry, or null when they cannot be read (then the .NET view stands).</summary>
    private static unsafe ushort? UnixType(string path)
    {
        // struct statx is laid out the same on every Linux architecture; stx_mode is the u16 at offset 28.
        var buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return (ushort)(*(ushort*)(buffer + 28) & TypeMask);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* result);
}
