using System.Numerics;
using Loopcatch.Studio.Autoplay;

namespace Game.Tests;

public sealed class StrokeStyleTests
{
    private static readonly List<Vector2> Outline = LoopGeometry.HullAround([SeenThing.Round(SeenKind.Enemy, new Vector2(0, 0), 0.35f)], 1.1f);

    private static List<Vector2> Trace(int seed, int level = 1, int platform = 0, int loop = 0)
    {
        var pts = new List<Vector2>();
        new StrokeStyle(seed).Trace(Outline, 0.3f, pts, level, platform, loop);
        return pts;
    }

    [Fact]
    public void Seed_zero_draws_the_outline_exactly_from_its_first_point()
    {
        var exact = new List<Vector2>();
        LoopGeometry.Resample(Outline, 0.3f, exact);
        Assert.Equal(exact, Trace(0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Other_seeds_vary_the_stroke_within_the_wobble_and_repeat_it_exactly(int seed)
    {
        var a = Trace(seed);
        Assert.Equal(a, Trace(seed));
        Assert.NotEqual(Trace(0), a);
        Assert.All(a, p => Assert.True(LoopGeometry.OutlineDistance(Outline, p) <= StrokeStyle.Wobble + 1e-3f));
        // Still a closed stroke: consecutive points stay close, including the last back to the first.
        for (var i = 0; i < a.Count; i++) Assert.True(Vector2.Distance(a[i], a[(i + 1) % a.Count]) < 0.5f);
    }

    [Fact]
    public void Seeds_and_strokes_differ_from_each_other_in_where_they_start()
    {
        Assert.Equal(3, new[] { Trace(1)[0], Trace(2)[0], Trace(3)[0] }.Distinct().Count());
        // Another loop, platform or level of the same seed is another stroke; the same one is drawn alike.
        Assert.Equal(4, new[] { Trace(1)[0], Trace(1, loop: 1)[0], Trace(1, platform: 1)[0], Trace(1, level: 2)[0] }.Distinct().Count());
    }
}
