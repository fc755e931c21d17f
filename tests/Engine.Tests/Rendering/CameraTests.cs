/*
 * Checks the camera's mapping from a screen point to a world ray and back again. One test pins
 * known rays of a camera looking straight down; the other sends a screen point out and back, so it
 * needs no hand-computed positions for either projection.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Rendering;

public class CameraTests : SceneTest
{
    [Fact]
    public void Orthographic_top_down_ray_goes_straight_down_from_above_the_picked_point()
    {
        var cam = new SceneObject("ui").AddComponent<Camera>();
        cam.Projection = Projection.Orthographic;
        cam.OrthographicSize = 8f;
        cam.Transform.Position = new Vector3(100, 80, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        // This point must be the middle of the view, because its ray starts at the camera's own
        // position.
        var centre = cam.ScreenPointToRay(new Vector2(360, 640));
        Assert.True(Vector3.Distance(new Vector3(100, 80, 0), centre.Origin) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, centre.Direction) < 1e-4f);
        // The top of the screen is the camera's up, which is +Z when looking down.
        var top = cam.ScreenPointToRay(new Vector2(360, 0));
        // OrthographicSize is half the view's height, so screen y 0 starts 8 units from the
        // camera's Z of 0.
        Assert.True(MathF.Abs(top.Origin.Z - 8f) < 1e-3f, $"{top.Origin}");
    }

    [Theory]
    [InlineData(Projection.Perspective, 100, 200)]
    [InlineData(Projection.Perspective, 700, 1200)]
    [InlineData(Projection.Orthographic, 50, 900)]
    public void World_to_screen_inverts_screen_to_ray(Projection projection, float sx, float sy)
    {
        var cam = new SceneObject("c").AddComponent<Camera>();
        cam.Projection = projection;
        cam.Transform.Position = new Vector3(3, 10, -12);
        cam.Transform.EulerAngles = new Vector3(35, 10, 0);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        // Points along one ray share a pixel, so the distance 20 is arbitrary.
        var screen = cam.WorldToScreenPoint(ray.GetPoint(20f));
        Assert.True(MathF.Abs(screen.X - sx) < 0.05f && MathF.Abs(screen.Y - sy) < 0.05f, $"{screen}");
    }
}
