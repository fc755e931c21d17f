using System.Numerics;

namespace Loopcatch.Levels.Files;

public static partial class LevelFileReader
{
    /// <summary>A wall's two ends on the floor (x, z), relative to the platform centre.</summary>
    public static (Vector2 A, Vector2 B) WallEnds(ObstacleDefinition wall)
    {
        var yaw = wall.Yaw * MathF.PI / 180f;
        // The wall runs along its local x; a turn about +y takes local x to (cos, −sin) in (x, z).
        var dir = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * (wall.Length / 2f);
        var c = new Vector2(wall.X, wall.Z);
        return (c - dir, c + dir);
    }

    private readonly record struct Footprint(Vector2 A, Vector2 B, float Radius)
    {
        public static Footprint Circle(Vector2 c, float r) => new(c, c, r);
        public static Footprint Segment((Vector2 A, Vector2 B) s, float r) => new(s.A, s.B, r);

        /// <summary>Floor left between two footprints (negative when they overlap).</summary>
        public static float Gap(Footprint p, Footprint q) => SegmentDistance(p.A, p.B, q.A, q.B) - p.Radius - q.Radius;

        private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            if (Cross(b - a, c - a) * Cross(b - a, d - a) < 0 && Cross(d - c, a - c) * Cross(d - c, b - c) < 0) return 0f;
            return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
        }

        private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

        private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
