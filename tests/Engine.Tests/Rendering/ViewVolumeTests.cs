using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.Tests.Rendering;

public class ViewVolumeTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly SceneScope _current;

    public ViewVolumeTests()
    {
        EngineStatics.ResetForTests();
        _current = _scene.Enter();
    }

    public void Dispose() => _current.Dispose();

    [Theory]
    // A camera at the origin looking along +z, 60 degrees high, square view.
    [InlineData(false, 0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(false, 0f, 0f, -3f, 0.5f, false)]    // behind
    [InlineData(false, 0f, 0f, -0.3f, 0.5f, true)]   // behind, but reaching past the near plane
    [InlineData(false, 9f, 0f, 10f, 0.5f, false)]    // off to the side
    [InlineData(false, 6.2f, 0f, 10f, 0.5f, true)]   // at the side edge, overlapping it
    [InlineData(false, 0f, 0f, 2000f, 1f, false)]    // past the far plane
    [InlineData(true, 4f, 4f, 10f, 0.5f, true)]      // orthographic, half size 5: inside
    [InlineData(true, 6f, 0f, 10f, 0.5f, false)]     // orthographic: beside
    [InlineData(true, 5.4f, 0f, 10f, 0.5f, true)]    // orthographic: overlapping the edge
    public void A_sphere_is_kept_exactly_when_it_may_touch_the_view(bool ortho, float x, float y, float z, float radius, bool kept)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Projection = ortho ? Projection.Orthographic : Projection.Perspective;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 60f;
        var view = new ViewVolume(cam, 1f, cam.NearClip, cam.FarClip);
        Assert.Equal(kept, view.MayContain(new Vector3(x, y, z), radius));
    }
}
