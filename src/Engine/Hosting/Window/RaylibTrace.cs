/*
 * Install hands raylib a native callback, OnTrace, which expands each message through the C
 * library's vsnprintf and passes it to Log. The formatter is looked up before the callback is
 * registered, because OnTrace reads that static pointer through Format. WindowHost calls Install
 * ahead of InitWindow, so warnings from opening the window are caught too.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>Routes raylib's own log into <see cref="Log"/>: warnings and errors only, as "raylib: ..." lines.</summary>
internal static unsafe class RaylibTrace
{
    private static bool _installed;
    /// <summary>
    /// Null when no library offered the function; Format then returns the text with its
    /// placeholders unfilled.
    /// </summary>
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _vsnprintf;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        _vsnprintf = FindFormatter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// Callable only from native code through its address, so the signature and calling convention
    /// must match what raylib expects.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            var message = Format(text, args);
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: {0}", message);
            else Log.Warning("raylib: {0}", message);
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (_vsnprintf is not null)
        {
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var n = _vsnprintf(buffer, size, format, args);
            // The result is the length the whole text needs, without its terminator: 1500 is cut
            // to the 1023 bytes that fit, while a negative result falls through to the bare
            // format.
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }

    /// <summary>The C library's vsnprintf fills in raylib's printf-style arguments; without it the bare format is logged.</summary>
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib", "/usr/lib/libSystem.B.dylib"]
            : ["libc.so.6", "libc"];
        foreach (var lib in libraries)
        {
            // The library must stay loaded, since the returned pointer leads into it.
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, "vsnprintf", out var fn) || NativeLibrary.TryGetExport(handle, "_vsnprintf", out fn))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        }
        return null;
    }
}
