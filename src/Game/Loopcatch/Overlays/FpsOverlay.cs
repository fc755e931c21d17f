using Loopcatch.Engine;
using Loopcatch.Engine.Input;

namespace Loopcatch.Overlays;

/// <summary>F3 shows and hides the frame-rate display. The display's own object is switched, so a hidden counter costs nothing.</summary>
public sealed class FpsOverlay : Component
{
    internal SceneObject _display = null!;

    public bool IsShown => _display is not null && _display.ActiveSelf;

    public void Show(bool shown) => _display?.SetActive(shown);

    protected override void Update()
    {
        if (Scene.Keys.WasPressed(Key.F3)) Show(!IsShown);
    }
}
