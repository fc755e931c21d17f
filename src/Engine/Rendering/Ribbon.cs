using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>
/// Geometry of a thick line drawn as a flat strip that faces the camera: at each point the strip is
/// <c>point ± offset</c>. Works on every graphics driver, unlike wide GL lines.
/// </summary>
public static class Ribbon
{
    /// <summary>Longest a mitred corner may get, in half widths (sharp turns get clipped instead of spiking).</summary>
    public const float MiterLimit = 2f;

    /// <summary>
    /// Offset at point <paramref name="index"/> of a polyline, perpendicular to the line and to the view.
    /// Corners are mitred so the strip keeps its width through a bend.
    /// </summary>
    /// <param name="toViewer">Direction from the point towards the camera (unit); for an orthographic camera, minus its forward.</param>
    /// <param name="miterLimit">Longest corner in half widths; a cord that folds on itself keeps its width with a low one.</param>
    public static Vector3 JointOffset(ReadOnlySpan<Vector3> points, int index, bool loop, float halfWidth, Vector3 toViewer, float miterLimit = MiterLimit)
    {
        var n = points.Length;
        var p = points[index];
        var hasPrev = index > 0 || loop;
        var hasNext = index < n - 1 || loop;
        var prev = hasPrev ? points[(index - 1 + n) % n] : p;
        var next = hasNext ? points[(index + 1) % n] : p;
        var dirIn = SafeNormalize(p - prev);
        var dirOut = SafeNormalize(next - p);
        var sideIn = SafeNormalize(Vector3.Cross(dirIn, toViewer));
        var sideOut = SafeNormalize(Vector3.Cross(dirOut, toViewer));
        if (sideIn == Vector3.Zero) return sideOut * halfWidth;
        if (sideOut == Vector3.Zero) return sideIn * halfWidth;
        var miter = SafeNormalize(sideIn + sideOut);
        if (miter == Vector3.Zero) return sideOut * halfWidth;
        var cos = Vector3.Dot(miter, sideOut);
        var length = cos > 1f / miterLimit ? halfWidth / cos : halfWidth * miterLimit;
        return miter * length;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }
}
