/*
 * Builds a bare menu without a level and checks that its buttons, rope count, progress bar and
 * canvas camera answer to the menu's own methods. Each test makes a fresh menu through the helper,
 * calls those methods directly and reads the result back from the widgets the helper wired in.
 */
using Core.UI;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Game.Tests;

public class CanvasMenuTests : LevelSceneTest
{
    private static CanvasMenu Menu(bool withCanvas = true)
    {
        // The object stays inactive until its four widget fields are set, so nothing that runs on
        // activation can meet a half-wired menu.
        var so = new SceneObject("Menu");
        so.SetActive(false);
        if (withCanvas) so.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var menu = so.AddComponent<CanvasMenu>();
        menu._readyButton = new SceneObject("Ready", so.Transform).AddComponent<UiButton>();
        menu._resetButton = new SceneObject("Reset", so.Transform).AddComponent<UiButton>();
        menu._countRope = new SceneObject("Count", so.Transform).AddComponent<UiText>();
        menu._imageBar = new SceneObject("Bar", so.Transform).AddComponent<UiImage>();
        so.SetActive(true);
        return menu;
    }

    [Fact]
    public void Buttons_call_the_bound_callbacks_and_a_second_binding_replaces_both()
    {
        var menu = Menu();
        menu._readyButton.OnClick.Invoke(); // nothing bound: nothing happens
        menu._resetButton.OnClick.Invoke();
        var calls = new List<string>();
        // The reset callback is the first argument and ready the second. Swapping them here would
        // still compile, and only the expected list below would show it.
        menu.InitCallback(() => calls.Add("reset 1"), () => calls.Add("ready 1"));
        menu._readyButton.OnClick.Invoke();
        menu.InitCallback(() => calls.Add("reset 2"), () => calls.Add("ready 2"));
        menu._readyButton.OnClick.Invoke();
        menu._resetButton.OnClick.Invoke();
        Assert.Equal(["ready 1", "ready 2", "reset 2"], calls);
    }

    [Fact]
    public void The_count_shows_in_decimal_the_bar_fills_and_the_camera_becomes_the_canvas_camera()
    {
        var menu = Menu();
        menu.SetCountRope(0);
        Assert.Equal("0", menu._countRope.Text);
        menu.SetCountRope(12);
        Assert.Equal("12", menu._countRope.Text);
        menu.ChengProgresBar(0.25f);
        Assert.Equal(0.25f, menu._imageBar.FillAmount);
        menu.ChengProgresBar(1f);
        Assert.Equal(1f, menu._imageBar.FillAmount);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        menu.SetCameraUi(cam);
        Assert.Same(cam, menu.Canvas!.WorldCamera);
    }

    [Fact]
    public void A_menu_without_a_canvas_fails_at_set_camera_with_its_name()
    {
        // The camera passed is null because the missing canvas alone must cause the exception, and
        // its text must name the scene object.
        var menu = Menu(withCanvas: false);
        var e = Assert.Throws<InvalidOperationException>(() => menu.SetCameraUi(null!));
        Assert.Contains("'Menu' has no canvas", e.Message);
    }
}
