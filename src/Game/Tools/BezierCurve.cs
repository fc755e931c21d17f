using System.Numerics;
using Loopcatch.Engine;

namespace Tools;

/// <summary>Bézier curve points from control points; every interpolation here clamps its parameter to [0, 1].</summary>
public static class BezierCurve
{
    /// <summary>Exponent of the cubic Bernstein terms.</summary>
    public const float CubicDegree = 3.0f;

    /// <summary>Exponent of the square Bernstein terms.</summary>
    public const float SquareDegree = 2.0f;

    /// <summary>Number of control nodes <see cref="GetPoints"/> reads.</summary>
    public const int PointsOfDegreeSeven = 8;

    /// <summary>The cubic Bézier point at <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return MathF.Pow(u, CubicDegree) * p0
            + 3f * MathF.Pow(u, SquareDegree) * t * p1
            + 3f * u * MathF.Pow(t, SquareDegree) * p2
            + MathF.Pow(t, CubicDegree) * p3;
    }

    /// <summary>
    /// The degree-7 Bézier point at <paramref name="t"/> over the world positions of <paramref name="_point"/>[0..7],
    /// by de Casteljau's construction; nodes beyond the eighth are ignored.
    /// </summary>
    /// <exception cref="ArgumentException">fewer than eight nodes.</exception>
    public static Vector3 GetPoints(Transform[] _point, float t)
    {
        ArgumentNullException.ThrowIfNull(_point);
        if (_point.Length < PointsOfDegreeSeven)
            throw new ArgumentException($"A degree-7 curve needs {PointsOfDegreeSeven} control nodes, got {_point.Length}.", nameof(_point));
        t = Math.Clamp(t, 0f, 1f);
        Span<Vector3> row = stackalloc Vector3[PointsOfDegreeSeven];
        for (var i = 0; i < PointsOfDegreeSeven; i++) row[i] = _point[i].Position;
        for (var count = PointsOfDegreeSeven - 1; count > 0; count--)
            for (var i = 0; i < count; i++) row[i] = Lerp(row[i], row[i + 1], t);
        return row[0];
    }

    /// <summary>a + (b − a)·t with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
