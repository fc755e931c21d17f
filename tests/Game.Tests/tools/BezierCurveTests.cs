/*
 * Checks the curve functions against results worked out in other ways: end points, binomial
 * weights, repeated interpolation and a straight line. GetPoint takes four points of a cubic,
 * while GetPoints takes transforms and uses the first eight as a curve of degree seven; both clamp
 * t to the range 0 to 1.
 */
using System.Numerics;
using Loopcatch.Engine;
using Tools;

namespace Game.Tests;

public sealed class BezierCurveTests
{
    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(1, 4, 0), P2 = new(5, 4, 2), P3 = new(6, 0, -3);

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1f, 3)]
    [InlineData(2f, 3)]
    public void Cubic_point_is_clamped_to_its_end_points(float t, int end)
    {
        Near(end == 0 ? P0 : P3, BezierCurve.GetPoint(P0, P1, P2, P3, t));
    }

    [Fact]
    public void Cubic_point_at_half_is_the_binomial_mean()
    {
        // At t = 0.5 the weights 1, 3, 3 and 1 share a factor of 1/8. The height, for example, is
        // (0 + 12 + 12 + 0) / 8 = 3.
        Near((P0 + 3 * P1 + 3 * P2 + P3) / 8f, BezierCurve.GetPoint(P0, P1, P2, P3, 0.5f));
    }

    [Fact]
    public void Cubic_point_matches_repeated_interpolation()
    {
        // 0.125 is exact in binary, so the sum reaches 1 without rounding and both ends of the
        // curve are included.
        for (var t = 0f; t <= 1f; t += 0.125f)
        {
            // Three rounds of interpolation take four points to three, two and then one, which
            // must be the point on the cubic.
            var a = BezierCurve.Lerp(BezierCurve.Lerp(P0, P1, t), BezierCurve.Lerp(P1, P2, t), t);
            var b = BezierCurve.Lerp(BezierCurve.Lerp(P1, P2, t), BezierCurve.Lerp(P2, P3, t), t);
            Near(BezierCurve.Lerp(a, b, t), BezierCurve.GetPoint(P0, P1, P2, P3, t));
        }
    }

    private static Transform[] Nodes(params Vector3[] at)
    {
        var nodes = new Transform[at.Length];
        for (var i = 0; i < at.Length; i++)
        {
            nodes[i] = SceneObject.CreateTemplate("p" + i).Transform;
            nodes[i].Position = at[i];
        }
        return nodes;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Degree_seven_on_an_evenly_spaced_line_is_the_fraction_along_it(float t)
    {
        var dir = new Vector3(1, 2, -2);
        // Evenly spaced nodes make the curve run at constant speed, so the result is 7 * t steps
        // of dir: at t = 0.5 that is (3.5, 7, -7). A ninth node that counted would shift it.
        var nodes = Nodes(Enumerable.Range(0, 9).Select(i => dir * i).ToArray()); // the ninth is ignored
        Near(dir * 7 * t, BezierCurve.GetPoints(nodes, t));
    }

    [Fact]
    public void Degree_seven_weights_its_nodes_binomially()
    {
        var nodes = Nodes(Enumerable.Range(0, 8).Select(i => i == 3 ? new Vector3(0, 128, 0) : Vector3.Zero).ToArray());
        // C(7,3) / 2^7 = 35 / 128 of the lifted node's height at t = 0.5.
        Near(new Vector3(0, 35, 0), BezierCurve.GetPoints(nodes, 0.5f));
        // A t below 0 is clamped to 0, which gives the first node.
        Near(Vector3.Zero, BezierCurve.GetPoints(nodes, -3f));
    }

    [Fact]
    public void Degree_seven_with_too_few_nodes_names_the_count()
    {
        var e = Assert.Throws<ArgumentException>(() => BezierCurve.GetPoints(Nodes(Vector3.Zero, Vector3.One), 0.5f));
        Assert.Contains("got 2", e.Message);
    }
}
