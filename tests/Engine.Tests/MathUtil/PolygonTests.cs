using System.Numerics;
using Loopcatch.Engine.MathUtil;

namespace Loopcatch.Engine.Tests.MathUtil;

public class PolygonTests
{
    // A "C" opening to the right: its notch is outside although it lies within the corners' box.
    private static readonly Vector2[] Notched =
    [
        new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(4, 3), new(4, 4), new(0, 4),
    ];

    [Theory]
    [InlineData(0.5f, 2f, true)]
    [InlineData(3f, 0.5f, true)]
    [InlineData(3f, 2f, false)]
    [InlineData(-1f, 2f, false)]
    [InlineData(2f, 5f, false)]
    public void A_point_is_inside_only_where_the_outline_encloses_it(float x, float y, bool inside)
    {
        var p = new Vector2(x, y);
        Assert.Equal(inside, Polygon.Contains(Notched.AsSpan(), p));
        Assert.Equal(inside, Polygon.Contains(Notched.ToList(), p));
        // The corners' order and starting point do not matter.
        Assert.Equal(inside, Polygon.Contains(Notched.Reverse().ToArray().AsSpan(), p));
    }

    [Fact]
    public void Fewer_than_three_corners_enclose_nothing()
    {
        Assert.False(Polygon.Contains(ReadOnlySpan<Vector2>.Empty, Vector2.Zero));
        Assert.False(Polygon.Contains([new Vector2(-1, -1), new Vector2(1, 1)], Vector2.Zero));
    }
}
