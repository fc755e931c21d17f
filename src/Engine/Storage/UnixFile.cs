using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Loopcatch.Engine.Storage;

/// <summary>
/// The few POSIX calls .NET does not offer: opening without blocking (a FIFO would hang an ordinary open) and asking
/// what kind of file a path or handle is. Linux only; <see cref="Available"/> is false elsewhere and callers fall back
/// to what .NET can tell.
/// </summary>
public static partial class UnixFile
{
    private const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000, MacCloExec = 0x1000000;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxIno = 0x100, StatxSize = 0x200;
    // struct statx is the same on every Linux architecture: mode at 28, inode at 32, size at 40, the device's major
    // and minor numbers at 136 and 140, 256 bytes in all.
    private const int StatxBytes = 256, ModeOffset = 28, InodeOffset = 32, SizeOffset = 40, DevMajorOffset = 136, DevMinorOffset = 140;

    private static bool? _available;

    public static bool Available
    {
        get
        {
            if (_available is { } known) return known;
            var ok = false;
            if (OperatingSystem.IsLinux())
            {
                try { ok = TryStat("/", followLinks: true, out _, out _) == 0; }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { ok = false; }
            }
            _available = ok;
            return ok;
        }
    }

    /// <returns>0 and the kind and size, or the errno.</returns>
    internal static int TryStat(string path, bool followLinks, out FileKind kind, out long size)
    {
        var buf = new byte[StatxBytes];
        int rc;
        unsafe
        {
            fixed (byte* p = buf) rc = Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxMode | StatxSize, p);
        }
        return Decode(rc, buf, out kind, out size);
    }

    /// <summary>The device and inode of what <paramref name="path"/> names (links followed, /proc's links included):
    /// two paths with the same identity are one file, whatever their text. 0 and the identity, or the errno.</summary>
    public static int TryIdentity(string path, out FileIdentity identity) => Identity(AtFdCwd, path, 0, out identity);

    /// <summary>The same for an open file, which may no longer have a name.</summary>
    public static int TryIdentity(SafeFileHandle handle, out FileIdentity identity)
    {
        var added = false;
        handle.DangerousAddRef(ref added);
        try { return Identity((int)handle.DangerousGetHandle(), "", AtEmptyPath, out identity); }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static int Identity(int dirFd, string path, int flags, out FileIdentity identity)
    {
        identity = default;
        Span<byte> buf = stackalloc byte[StatxBytes];
        int rc;
        unsafe
        {
            fixed (byte* p = buf) rc = Statx(dirFd, path, flags, StatxType | StatxMode | StatxIno, p);
        }
        if (rc != 0) return Marshal.GetLastPInvokeError();
        identity = new FileIdentity(BitConverter.ToUInt32(buf[DevMajorOffset..]), BitConverter.ToUInt32(buf[DevMinorOffset..]), BitConverter.ToUInt64(buf[InodeOffset..]));
        return 0;
    }

    internal static int TryStat(SafeFileHandle handle, out FileKind kind, out long size)
    {
        var buf = new byte[StatxBytes];
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            int rc;
            unsafe
            {
                fixed (byte* p = buf) rc = Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxMode | StatxSize, p);
            }
            return Decode(rc, buf, out kind, out size);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>Opens for reading without waiting for a writer (FIFO) and without taking a terminal.</summary>
    internal static SafeFileHandle OpenForReading(string path, out int errno)
    {
        var fd = Open(path, ORdOnly | ONonBlock | OCloExec | ONoCtty);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    /// <summary>
    /// Flushes a folder's entries to disk (open it read-only, fsync), so that a file renamed into it stays renamed
    /// after a power cut. Linux and macOS; false where the OS or the file system cannot, or the folder cannot be
    /// opened. Never throws.
    /// </summary>
    public static bool FlushFolder(string directory)
    {
        int cloExec;
        if (OperatingSystem.IsLinux()) cloExec = OCloExec;
        else if (OperatingSystem.IsMacOS()) cloExec = MacCloExec;
        else return false;
        try
        {
            var fd = Open(directory, ORdOnly | cloExec);
            if (fd < 0) return false;
            var synced = FSync(fd) == 0;
            Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>errno of a lock another process holds.</summary>
    public const int WouldBlock = 11;

    private const int ODirectory = 0x10000, LockExclusive = 2, LockNonBlocking = 4;

    /// <summary>
    /// Takes an exclusive lock (flock) on a folder itself, held until the result is disposed or the process ends. Needs
    /// no file in it, so a read-only folder or one whose lock file is unusable is locked all the same. Linux only.
    /// </summary>
    /// <returns>0, <see cref="WouldBlock"/> when another holder has it, or the errno.</returns>
    internal static int TryLockFolder(string directory, out FolderLock? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return 95; // EOPNOTSUPP
        try
        {
            var fd = Open(directory, ORdOnly | ODirectory | OCloExec);
            if (fd < 0) return Marshal.GetLastPInvokeError();
            if (FLock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                Close(fd);
                return errno;
            }
            held = new FolderLock(fd);
            return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 38; // ENOSYS
        }
    }

    /// <summary>A folder's lock; closing its descriptor lets it go.</summary>
    internal sealed class FolderLock(int fd) : IDisposable
    {
        private int _fd = fd;

        public void Dispose()
        {
            var fd = Interlocked.Exchange(ref _fd, -1);
            if (fd >= 0) Close(fd);
        }
    }

    /// <summary>Makes a FIFO (replays of runs that started on one).</summary>
    public static void MakeFifo(string path)
    {
        if (!Available || MkFifo(path, 0x1A4) != 0) throw new IOException($"{path}: a FIFO cannot be made here");
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    private static int Decode(int rc, byte[] buf, out FileKind kind, out long size)
    {
        kind = FileKind.Missing;
        size = 0;
        if (rc != 0) return Marshal.GetLastPInvokeError();
        var mode = BitConverter.ToUInt16(buf, ModeOffset);
        size = (long)BitConverter.ToUInt64(buf, SizeOffset);
        kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FLock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "mkfifo", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}

/// <summary>Which file a path names: its device and inode.</summary>
public readonly record struct FileIdentity(uint DevMajor, uint DevMinor, ulong Inode);

/// <summary>What a path names on disk.</summary>
public enum FileKind { Missing, Regular, Directory, SymbolicLink, Fifo, CharacterDevice, BlockDevice, Socket, Other }
