using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Demo;

/// <summary>
/// Checks that what the window draws matches the engine's own camera math: the pixel at each target's
/// <see cref="Camera.WorldToScreenPoint(Vector3)"/> must show that target's colour. Reads the frame back before it is shown.
/// </summary>
public sealed class PickCheck : Component
{
    public readonly List<(Camera Camera, MeshRenderer Target)> Targets = new();
    public int AtFrame = 3;
    public static int Failures = -1;

    protected override void Start() => StartTask(Run());

    private System.Collections.IEnumerator Run()
    {
        while (Time.FrameCount < AtFrame) yield return null;
        yield return Wait.EndOfFrame;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Failures = 0;
        foreach (var (cam, target) in Targets)
        {
            var p = cam.WorldToScreenPoint(target.Transform.Position);
            var ray = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
            var miss = Vector3.Cross(target.Transform.Position - ray.Origin, ray.Direction).Length();
            var c = Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
            var got = Vector3.Normalize(new Vector3(c.R, c.G, c.B) + new Vector3(1e-3f));
            var want = Vector3.Normalize(new Vector3(target.Color.R, target.Color.G, target.Color.B));
            var ok = Vector3.Dot(got, want) > 0.97f && miss < 1e-3f;
            if (!ok) Failures++;
            Log.Info("pick check {0}: pixel ({1:F0}, {2:F0}) = {3},{4},{5}, ray miss {6:F5} -> {7}",
                target.SceneObject.Name, p.X, p.Y, c.R, c.G, c.B, miss, ok ? "ok" : "WRONG");
        }
        Raylib.UnloadImage(image);
    }
}
