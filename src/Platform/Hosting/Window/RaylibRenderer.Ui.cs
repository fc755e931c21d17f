/*
 * Gives the renderer's UI steps empty bodies, so calling them draws nothing and holds no
 * resources.
 */
namespace Platform.Hosting.Window;

internal sealed partial class RaylibRenderer
{
    // Canvases arrive with the UI toolkit.
    private void InitUi(string? fontPath) { }
    private void DisposeUi() { }
    private void DrawScreenCanvases(Scene scene) { }
    private void DrawWorldCanvases(Scene scene, Platform.Rendering.Camera cam) { }
}
