namespace Loopcatch.Engine.Hosting;

/// <summary>A window icon as straight RGBA bytes, rows from the top, four bytes a pixel.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba)
{
    public bool IsValid(out string? problem)
    {
        problem = null;
        if (Width is < 1 or > 512 || Height is < 1 or > 512) problem = $"size {Width}x{Height} is outside 1..512.";
        else if (Rgba is null || Rgba.Length != Width * Height * 4) problem = $"needs {Width * Height * 4} bytes for {Width}x{Height}, got {Rgba?.Length ?? 0}.";
        return problem is null;
    }
}
