using System.Numerics;
using System.Runtime.InteropServices;

namespace Loopcatch.Engine.MathUtil;

/// <summary>Plane polygons given as their corners in order, closed from the last corner back to the first.</summary>
public static class Polygon
{
    /// <summary>Whether <paramref name="p"/> lies inside (even-odd rule, so a loop that crosses itself has holes).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p) => polygon switch
    {
        Vector2[] array => Contains(array.AsSpan(), p),
        List<Vector2> list => Contains(CollectionsMarshal.AsSpan(list), p),
        _ => Contains(polygon.ToArray().AsSpan(), p),
    };
}
