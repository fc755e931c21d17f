/*
 * Taps keys on a headless canvas and checks where the focus lands and what gets pressed. Each test
 * lays out its elements, runs one host step, then sends keys through Tap and reads the outcome
 * from the UI system's focus and from _clicks, which the buttons' listeners fill in click order.
 * xUnit makes a new instance per test, so the canvas and the click list start fresh.
 */
using System.Numerics;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.UI;

/// <summary>Menus by keys: the focus goes through what a press could reach, in reading order, and Enter presses it.</summary>
public class UiKeyNavigationTests : Core.SceneTest
{
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = new();
    private readonly UiSystem _ui;

    public UiKeyNavigationTests()
    {
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _ui = Scene.GetSystem<UiSystem>()!;
    }

    // Two buttons on the top row (the right one a few pixels lower: still the same row), one below them.
    private UiButton Button(string name, float x, float y, float w = 200, float h = 100)
    {
        // x and y give the top-left corner, with y growing downwards: Bottom at (100, 600) spans
        // 100 to 300 across and 600 to 700 down, so a pointer at (150, 650) hits it.
        var r = UiRect.Create(name, _canvas.Transform).Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        r.SceneObject.AddComponent<UiImage>();
        var b = r.SceneObject.AddComponent<UiButton>();
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Created in the reverse of the expected order Left, Right, Bottom, so a focus that merely
    /// followed creation order would fail the tests.
    /// </summary>
    private void Menu()
    {
        Button("Bottom", 100, 600);
        Button("Right", 400, 105);
        Button("Left", 100, 100);
    }

    private string? FocusedName => _ui.Focused?.SceneObject.Name;

    /// <summary>
    /// ShiftTab is a word of these tests, played as Tab with Shift held; any other word must be the
    /// name of a Key member, or Enum.Parse throws.
    /// </summary>
    private void Tap(string key)
    {
        if (key == "ShiftTab")
        {
            Host.Keys.Press(Key.Shift);
            Host.TapKey(Key.Tab);
            Host.Keys.Release(Key.Shift);
            return;
        }
        Host.TapKey(Enum.Parse<Key>(key));
    }

    /// <summary>
    /// Arrows and pad directions walk the same order as Tab: Down and Right go forward, Up and Left
    /// back. In "Tab Left", Tab focuses the Left button and the Left key wraps back to Bottom; in
    /// "PadUp PadLeft" the focus starts at Bottom and steps back to Right.
    /// </summary>
    [Theory]
    [InlineData("Tab", "Left")]
    [InlineData("Tab Tab", "Right")]
    [InlineData("Tab Tab Tab", "Bottom")]
    [InlineData("Tab Tab Tab Tab", "Left")] // round again
    [InlineData("ShiftTab", "Bottom")] // backwards from nothing starts at the end
    [InlineData("Tab ShiftTab", "Bottom")] // and wraps from the first
    [InlineData("Tab Tab ShiftTab", "Left")]
    [InlineData("Down Right", "Right")]
    [InlineData("Up", "Bottom")]
    [InlineData("Tab Left", "Bottom")]
    [InlineData("PadDown PadRight PadDown", "Bottom")]
    [InlineData("PadUp PadLeft", "Right")]
    public void Keys_move_the_focus_through_the_buttons_in_reading_order_both_ways_round(string keys, string focused)
    {
        Menu();
        Host.Step();
        foreach (var key in keys.Split(' ')) Tap(key);
        Assert.Equal(focused, FocusedName);
        Assert.True(_ui.FocusVisible);
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// Two Tabs put the focus on Right, the second in order. Comparing whole lists catches a double
    /// click or a second report.
    /// </summary>
    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("PadA")]
    public void A_press_key_clicks_the_focused_button_once_and_tells_who_it_went_to(string key)
    {
        Menu();
        var told = new List<string>();
        _ui.KeyPressed += so => told.Add(so.Name);
        Host.Step();
        Tap("Tab");
        Tap("Tab");
        Tap(key);
        Assert.Equal(["Right"], _clicks);
        Assert.Equal(["Right"], told);
        Assert.Equal("Right", FocusedName);
    }

    /// <summary>
    /// Enter is spent on focusing the first button in order, so no click is recorded. The pointer
    /// then goes down at (700, 1200), clear of the buttons, which end at 600 across and 700 down.
    /// </summary>
    [Fact]
    public void With_nothing_focused_and_no_main_button_enter_only_shows_the_focus_until_the_pointer_goes_down()
    {
        Menu();
        Host.Step();
        Tap("Enter");
        Assert.Empty(_clicks);
        Assert.Equal("Left", FocusedName);
        Assert.True(_ui.FocusVisible);

        // The pointer going down hides the ring again.
        Host.Pointer.Press(new Vector2(700, 1200));
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Assert.False(_ui.FocusVisible);
    }

    [Fact]
    public void A_press_key_is_held_back_as_a_tap_would_be_on_a_screen_just_shown_and_while_the_pointer_is_down()
    {
        Menu();
        _canvas.SceneObject.AddComponent<UiPressGuard>();
        Host.Step();
        Tap("Tab");
        Tap("Enter");
        Assert.Empty(_clicks);
        // Lets the guard's hold run out, since the pointer click below has to land.
        Host.RunSeconds(0.4f);
        // While the pointer holds a press on the UI, the keys press nothing; its own click still lands.
        Host.Pointer.Press(new Vector2(150, 650));
        Host.Step();
        Tap("Enter");
        Assert.Empty(_clicks);
        Host.Pointer.Release();
        Host.Step();
        Tap("Enter");
        // Bottom comes from the pointer's release, Left from the last Enter: the focus set by the
        // first Tab outlived the pointer click.
        Assert.Equal(["Bottom", "Left"], _clicks);
    }

    /// <summary>
    /// Takes down and up but has no click handler, so a key press on it must leave the Clicked
    /// listeners silent.
    /// </summary>
    private sealed class PressArea : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(UiPointerEvent e) => Seen.Add("down");
        public void OnPointerUp(UiPointerEvent e) => Seen.Add("up");
    }

    [Fact]
    public void A_press_key_on_a_press_area_sends_it_down_and_up_and_a_click_is_told_to_the_clicked_listeners()
    {
        var r = UiRect.Create("Area", _canvas.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
        r.SceneObject.AddComponent<UiImage>();
        var area = r.SceneObject.AddComponent<PressArea>();
        Button("Below", 100, 700);
        var clicked = new List<string>();
        _ui.Clicked += so => clicked.Add(so.Name);
        Host.Step();
        Tap("Tab");
        Assert.Equal("Area", FocusedName);
        Tap("Enter");
        Assert.Equal(["down", "up"], area.Seen);
        Assert.Empty(clicked);
        Tap("Tab");
        Tap("Space");
        Assert.Equal(["Below"], _clicks);
        Assert.Equal(["Below"], clicked);
        Assert.Equal(["down", "up"], area.Seen);
    }

    /// <summary>
    /// Here one Enter both focuses and clicks Bottom, although Left comes first in order; without
    /// the marker the same key only shows the focus.
    /// </summary>
    [Fact]
    public void A_marked_main_button_is_pressed_by_enter_when_nothing_has_the_focus()
    {
        Menu();
        Scene.Find("Canvas/Bottom")!.AddComponent<UiDefaultFocus>();
        Host.Step();
        Tap("Enter");
        Assert.Equal(["Bottom"], _clicks);
        Assert.Equal("Bottom", FocusedName);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_or_is_covered_is_not_in_the_order_and_an_empty_screen_focuses_nothing()
    {
        Menu();
        Scene.Find("Canvas/Right")!.GetComponent<UiButton>()!.Interactable = false;
        // A panel over the bottom button catches its presses.
        var cover = UiRect.Create("Cover", _canvas.Transform).Place(Vector2.Zero, new Vector2(50, 550), new Vector2(400, 250));
        // The panel spans 50 to 450 across and 550 to 800 down, so it covers the whole of Bottom.
        cover.SceneObject.AddComponent<UiImage>();
        Host.Step();
        Assert.Equal(["Left"], _ui.FocusOrder().Select(e => e.SceneObject.Name));
        Tap("Tab");
        Tap("Tab");
        Assert.Equal("Left", FocusedName);

        // Switching off the last button left in the order empties it: after the next Tab the focus
        // must be gone, and Enter then has nothing to press.
        Scene.Find("Canvas/Left")!.SetActive(false);
        Tap("Tab");
        Assert.Null(FocusedName);
        Tap("Enter");
        Assert.Empty(_clicks);
        Assert.Equal(0, Scene.UnhandledExceptions);
    }
}
