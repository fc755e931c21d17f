/*
 * Logs the startup time on frame 1, then reads the allocated bytes and a stopwatch at From and To
 * and logs the difference per frame.
 */
using System.Diagnostics;
using Loopcatch.Engine;
using Raylib_cs;

namespace Loopcatch.Engine.Demo;

/// <summary>Reports bytes allocated and wall time per frame between two frames, and optionally resizes the window mid-run.</summary>
public sealed class FrameProbe : Component
{
    public int From = 30, To = 90;
    /// <summary>
    /// -1 matches no frame, so the window keeps its size unless a caller sets this.
    /// </summary>
    public int ResizeAtFrame = -1;
    public int ResizeWidth, ResizeHeight;
    private long _bytes;
    private readonly Stopwatch _clock = new();

    protected override void Update()
    {
        var f = Time.FrameCount;
        if (f == 1)
            Log.Info("frame probe: first frame {0:F0} ms after process start",
                (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        if (f == ResizeAtFrame) Raylib.SetWindowSize(ResizeWidth, ResizeHeight);
        if (f == From) { _bytes = GC.GetAllocatedBytesForCurrentThread(); _clock.Restart(); }
        if (f == To)
        {
            // Both readings fall at the same point of Update, so 30 to 90 spans 60 whole frames;
            // the byte counter covers this thread alone.
            var frames = To - From;
            Log.Info("frame probe: {0:F0} bytes and {1:F2} ms per frame over frames {2}-{3}, screen {4}x{5}",
                (GC.GetAllocatedBytesForCurrentThread() - _bytes) / (double)frames, _clock.Elapsed.TotalMilliseconds / frames, From, To,
                Scene.Screen.Width, Scene.Screen.Height);
        }
    }
}
