/*
 * Checks single UI components and events without simulating a pointer or stepping frames. The
 * tests set a property, invoke an event or instantiate a template, and then read the result
 * straight away. They cover fill amounts and fill boxes, the rules for listeners that throw or
 * change the list, what a copied template may share with its source, and the creation of the
 * scene's UiSystem.
 */
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.UI;

public class UiElementTests : Core.SceneTest
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_clamped_to_0_1(float set, float stored)
    {
        // NaN compares false with every number, so a plain min/max clamp could let it through; it
        // must be stored as 0.
        var img = new SceneObject("Bar").AddComponent<UiImage>();
        img.FillAmount = set;
        Assert.Equal(stored, img.FillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 10f, 20f, 50f, 40f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 60f, 20f, 50f, 40f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 10f, 40f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 10f, 20f, 100f, 20f)]
    [InlineData(FillMethod.None, FillOrigin.Start, 10f, 20f, 100f, 40f)]
    public void Half_filled_bars_show_the_half_at_their_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        // The full box is 100 by 40 at (10, 20). Filled by half from End, a horizontal bar starts
        // at 10 + 50 = 60. A vertical Start is the lower half, at y 20 + 20 = 40, since y grows
        // downwards. With None the fill amount has no effect.
        var img = new SceneObject("Bar").AddComponent<UiImage>();
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.5f;
        UiLayoutTests.AssertBox(new UiBox(x, y, w, h), img.FilledRect(new UiBox(10, 20, 100, 40)));
    }

    [Fact]
    public void Listeners_run_in_order_and_one_failing_does_not_stop_the_rest()
    {
        var e = new UiEvent();
        var log = new List<int>();
        e.AddListener(() => log.Add(1));
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => log.Add(3));
        // The capture has to be open before Invoke, as the exception reaches the test only as a
        // logged error.
        using var cap = Log.Capture();
        e.Invoke();
        Assert.Equal([1, 3], log);
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void Listeners_added_or_removed_while_running_take_effect_next_time()
    {
        var e = new UiEvent<int>();
        var log = new List<string>();
        Action<int> second = v => log.Add("second " + v);
        e.AddListener(v =>
        {
            log.Add("first " + v);
            // Invoke works on the listeners as they were when it began, so "second 1" still
            // appears after this removal. During the second call another "late" listener is added,
            // which again does not run in that call.
            e.RemoveListener(second);
            e.AddListener(x => log.Add("late " + x));
        });
        e.AddListener(second);
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], log);
        // Already removed during the first call, so there is nothing left to remove and the result
        // is false.
        Assert.False(e.RemoveListener(second));
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_listener_lists_and_checkmark()
    {
        var template = SceneObject.CreateTemplate("Window");
        var button = template.AddComponent<UiButton>();
        var templateClicks = 0;
        button.OnClick.AddListener(() => templateClicks++);
        var check = new SceneObject("Check", template.Transform);
        var toggle = template.AddComponent<UiToggle>();
        toggle.Checkmark = check;

        var copy = EngineObject.Instantiate(template);
        var copyButton = copy.GetComponent<UiButton>()!;
        copyButton.OnClick.AddListener(() => { });
        Assert.Equal(1, button.OnClick.ListenerCount);
        // The copy starts with the template's one listener and adds its own. The template still
        // has one, so the lists are separate.
        Assert.Equal(2, copyButton.OnClick.ListenerCount);
        Assert.NotSame(button.OnClick, copyButton.OnClick);
        // The reference pointed inside the template, so the copy must point to its own child
        // "Check".
        Assert.Same(copy.Transform.Find("Check")!.SceneObject, copy.GetComponent<UiToggle>()!.Checkmark);
        Assert.NotSame(toggle.OnValueChanged, copy.GetComponent<UiToggle>()!.OnValueChanged);
    }

    [Fact]
    public void A_copied_label_keeps_its_text_and_does_not_share_the_decoded_buffer()
    {
        var template = SceneObject.CreateTemplate("Label");
        var label = template.AddComponent<UiText>();
        label.Text = "Уровень 1";
        var copy = EngineObject.Instantiate(template).GetComponent<UiText>()!;
        copy.Text = "Level 22";
        Assert.Equal("Уровень 1", label.Text);
        // Giving the copy a new text must leave the label's nine decoded codepoints as they were.
        Assert.Equal("Уровень 1".Length, label.Codepoints.Length);
        Assert.Equal('У', label.Codepoints[0]);
        Assert.Equal("Level 22", copy.Text);
        Assert.Equal('L', copy.Codepoints[0]);
    }

    [Fact]
    public void Canvases_and_elements_bring_the_ui_system_along_once()
    {
        // No system exists until the first element is added. The canvas added after it and
        // EnsureIn must then reuse that one.
        Assert.Null(Scene.GetSystem<UiSystem>());
        new SceneObject("A").AddComponent<UiImage>();
        new SceneObject("B").AddComponent<Canvas>();
        var s = Scene.GetSystem<UiSystem>();
        Assert.NotNull(s);
        Assert.Same(s, UiSystem.EnsureIn(Scene));
        Assert.Equal(-100, ((ISceneSystem)s).Order);
    }
}
