using System.Globalization;

namespace Loopcatch.Engine.Hosting;

/// <summary>How <see cref="WindowHost"/> opens its window and when it stops. Defaults: a 720x1280 resizable window
/// on the real clock, running until it is closed.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Loopcatch";
    /// <summary>Initial client size in pixels; default 720x1280 (portrait).</summary>
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    public bool Resizable { get; set; } = true;
    /// <summary>Stop after this many frames; 0 runs until the window is closed.</summary>
    public int MaxFrames { get; set; }
    /// <summary>PNG file the last frame is saved to (the frame-limited run's last frame, or the one before closing).</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Save every K-th frame into <see cref="ScreenshotDir"/> as frame-000030.png etc.; 0 is off.</summary>
    public int ScreenshotEvery { get; set; }
    public string? ScreenshotDir { get; set; }
    /// <summary>When set, every frame advances the scene by exactly this many seconds whatever the clock says
    /// (repeatable screenshots on slow machines).</summary>
    public float? FixedFrameSeconds { get; set; }
    /// <summary>4x multisampling; costs about 4 ms a frame on a software rasteriser.</summary>
    public bool Msaa { get; set; }
    /// <summary>Frames as fast as they come: no vertical sync and no frame-rate cap, whatever the scene asks (benchmarks).</summary>
    public bool Uncapped { get; set; }
    /// <summary>Open the sound device for the run (when there is one); false keeps the run silent.</summary>
    public bool Audio { get; set; } = true;
    /// <summary>TrueType font for UI text; null searches the system fonts.</summary>
    public string? FontPath { get; set; }
    /// <summary>The window's icon; null keeps the system's default.</summary>
    public WindowIcon? Icon { get; set; }
    /// <summary>Widest content shape allowed (width / height): a wider window shows the content as a centred column with
    /// bars at the sides, so a portrait layout keeps its shape. Null lets the content take the whole window.</summary>
    public float? MaxAspect { get; set; }
    /// <summary>On a high-density display the window opens at the display's scale and draws at full resolution; the
    /// scene's screen and the pointer stay in logical pixels (device pixels over the scale). Default on.</summary>
    public bool HighDpi { get; set; } = true;
    /// <summary>F11 switches between the window and borderless full screen; default on.</summary>
    public bool FullscreenKey { get; set; } = true;

    /// <summary>
    /// Takes the window's own flags out of a command line: --frames N, --screenshot FILE.png, --screenshot-every K,
    /// --screenshot-dir DIR, --size WxH, --fixed-step (1/60 s frames), --msaa. Anything else is left in
    /// <paramref name="rest"/> in its order. Returns false with a message naming the bad value.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, WindowOptions into, List<string> rest, out string? error)
    {
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--frames":
                    if (!TakePositive(args, ref i, a, out var frames, out error)) return false;
                    into.MaxFrames = frames;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out var file, out error)) return false;
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs a file name ending in .png, got '{file}'.";
                        return false;
                    }
                    into.ScreenshotPath = file;
                    break;
                case "--screenshot-every":
                    if (!TakePositive(args, ref i, a, out var every, out error)) return false;
                    into.ScreenshotEvery = every;
                    break;
                case "--screenshot-dir":
                    if (!TakeValue(args, ref i, a, out var dir, out error)) return false;
                    into.ScreenshotDir = dir;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, a, out var size, out error)) return false;
                    if (!TryParseSize(size, out var w, out var h))
                    {
                        error = $"--size needs WIDTHxHEIGHT with each from 64 to 8192, got '{size}'.";
                        return false;
                    }
                    into.Width = w;
                    into.Height = h;
                    break;
                case "--fixed-step":
                    into.FixedFrameSeconds = 1f / 60f;
                    break;
                case "--msaa":
                    into.Msaa = true;
                    break;
                default:
                    rest.Add(a);
                    break;
            }
        }
        return into.Validate(out error);
    }

    /// <summary>Checks values that only make sense together; false with a message when they do not.</summary>
    public bool Validate(out string? error)
    {
        error = null;
        if (Width < 64 || Height < 64) error = $"Window size {Width}x{Height} is too small (64x64 at least).";
        else if (MaxFrames < 0) error = $"Frame limit must be 0 (none) or more, got {MaxFrames}.";
        else if (ScreenshotEvery < 0) error = $"Screenshot interval must be 0 (off) or more, got {ScreenshotEvery}.";
        else if (ScreenshotEvery > 0 && string.IsNullOrWhiteSpace(ScreenshotDir)) error = "--screenshot-every needs --screenshot-dir DIR.";
        else if (ScreenshotEvery == 0 && !string.IsNullOrWhiteSpace(ScreenshotDir)) error = "--screenshot-dir needs --screenshot-every K.";
        else if (FixedFrameSeconds is { } f && !(f > 0f)) error = $"Fixed frame time must be above 0 s, got {f}.";
        else if (MaxAspect is { } a && !(a > 0f && float.IsFinite(a))) error = $"Widest content shape must be above 0, got {a}.";
        else if (Icon is { } icon && !icon.IsValid(out var why)) error = "Window icon: " + why;
        return error is null;
    }

    /// <summary>
    /// Where the content sits in a window of <paramref name="width"/> x <paramref name="height"/>: the whole window, or a
    /// centred column as wide as <see cref="MaxAspect"/> allows.
    /// </summary>
    public (int X, int Width) ContentColumn(int width, int height) => ContentColumn(MaxAspect, width, height);

    internal static (int X, int Width) ContentColumn(float? maxAspect, int width, int height)
    {
        if (maxAspect is not { } aspect || height <= 0) return (0, width);
        var widest = (int)MathF.Round(height * aspect);
        if (width <= widest) return (0, width);
        return ((width - widest) / 2, Math.Max(1, widest));
    }

    /// <summary>File name of a numbered screenshot: frame-000030.png.</summary>
    public static string NumberedShotName(int frame) => "frame-" + frame.ToString("D6", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Whether frame <paramref name="frame"/> (1-based) of a run is saved into the screenshot folder.</summary>
    public bool IsNumberedShotFrame(int frame) => ScreenshotEvery > 0 && frame > 0 && frame % ScreenshotEvery == 0;

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var x = s.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{flag} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakePositive(IReadOnlyList<string> args, ref int i, string flag, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, flag, out var text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0)
        {
            error = $"{flag} needs a whole number above 0, got '{text}'.";
            return false;
        }
        return true;
    }
}
