/*
 * Drives UI input from a simulated pointer and checks which element, or the world, receives each
 * press. Tests build elements under the shared canvas with the Image and Button helpers, move the
 * pointer through Host, and step frames so that UiSystem can hit-test and raise events. Button
 * records clicks in a list, while WorldInput records what game code would see in the same frames.
 * The later tests cover canvases in world space and UiPressGuard, which holds presses back for a
 * moment after a screen appears or disappears.
 */
using System.Numerics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.UI;

public class UiInputTests : Core.SceneTest
{
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit creates a new instance for each test case, so tests do not share this canvas or its
    /// elements.
    /// </summary>
    public UiInputTests()
    {
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The anchor is the top-left corner, so x and y give the element's top-left in its parent. On
    /// the 720x1280 test screen the canvas scale is 1, so under a canvas that starts at the
    /// screen's corner these numbers are also screen pixels.
    /// </summary>
    private UiImage Image(string name, Transform parent, float x, float y, float w, float h)
    {
        var r = UiRect.Create(name, parent).Place(Vector2.Zero, V(x, y), V(w, h));
        return r.SceneObject.AddComponent<UiImage>();
    }

    /// <summary>
    /// The image provides the area that can be hit and the button sits on the same node. With the
    /// default size a button at (100, 100) covers x 100 to 300 and y 100 to 200. The list gets the
    /// button's name once per click, so it shows both which button clicked and how often.
    /// </summary>
    private (UiButton Button, List<string> Clicks) Button(string name, Transform parent, float x, float y, float w = 200, float h = 100)
    {
        var img = Image(name, parent, x, y, w, h);
        var b = img.SceneObject.AddComponent<UiButton>();
        var clicks = new List<string>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    /// <summary>Reads the pointer as world input would, in Update after the UI has looked at it.</summary>
    private sealed class WorldInput : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var i = Scene.Input;
            // Down is tested before held, so a frame adds one entry at most, and frames with an
            // idle pointer add none.
            if (i.IsDown) Seen.Add("down " + (i.ConsumedByUi ? "ui" : "world"));
            else if (i.IsUp) Seen.Add("up " + (i.ConsumedByUi ? "ui" : "world"));
            else if (i.IsHeld) Seen.Add("held " + (i.ConsumedByUi ? "ui" : "world"));
        }
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_once_and_is_kept_from_the_world()
    {
        var (button, clicks) = Button("Ready", _canvas.Transform, 100, 100);
        var world = new SceneObject("World").AddComponent<WorldInput>();
        // The button's centre is (200, 150), and a hit test there must find the button's own node.
        Assert.Equal(button.SceneObject, Scene.GetSystem<UiSystem>()!.HitTest(UiLayout.ScreenCenter(button.SceneObject, Scene.Screen)!.Value)!.SceneObject);
        Host.Pointer.Press(V(150, 150));
        Host.Step();
        Assert.True(button.IsPressed);
        // A second frame with the pointer held down: holding alone must not click.
        Host.Step();
        Assert.Empty(clicks);
        Host.Pointer.Release();
        Host.Step();
        Assert.Equal(["Ready"], clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(["down ui", "held ui", "up ui"], world.Seen);
    }

    [Fact]
    public void A_press_outside_the_ui_stays_the_worlds_even_when_dragged_over_a_button()
    {
        var (_, clicks) = Button("Ready", _canvas.Transform, 100, 100);
        var world = new SceneObject("World").AddComponent<WorldInput>();
        // The press lands on empty space, so the whole gesture belongs to the world, even the
        // frames over the button. Three points give one down and two held entries, and the release
        // adds the fourth.
        Host.Drag([V(500, 900), V(150, 150), V(150, 150)]);
        Assert.Empty(clicks);
        Assert.Equal(["down world", "held world", "held world", "up world"], world.Seen);
    }

    [Theory]
    [InlineData(150f, 150f, 600f, 600f, 0)] // released off the button
    [InlineData(600f, 600f, 150f, 150f, 0)] // pressed off, released on
    [InlineData(150f, 150f, 290f, 190f, 1)] // moved but still on it
    public void A_click_needs_press_and_release_on_the_same_button(float px, float py, float rx, float ry, int expected)
    {
        var (_, clicks) = Button("B", _canvas.Transform, 100, 100);
        Host.Pointer.Press(V(px, py));
        Host.Step();
        // The move gets a frame of its own, so the release is judged at the new position and not
        // at the press position.
        Host.Pointer.MoveTo(V(rx, ry));
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_press_on_one_button_released_on_another_clicks_neither()
    {
        var (_, clicks) = Button("A", _canvas.Transform, 100, 100);
        var (_, clicksOfB) = Button("B", _canvas.Transform, 100, 300);
        Host.Drag([V(150, 150), V(150, 350)]);
        // The same pair the other way round, so the result cannot depend on which button was
        // created first.
        Host.Drag([V(150, 350), V(150, 150)]);
        Assert.Empty(clicks);
        Assert.Empty(clicksOfB);
        // Each still clicks on its own.
        Host.Tap(V(150, 150));
        Host.Tap(V(150, 350));
        Assert.Equal(["A"], clicks);
        Assert.Equal(["B"], clicksOfB);
    }

    [Fact]
    public void A_press_on_a_buttons_label_or_icon_clicks_the_button()
    {
        var (button, clicks) = Button("B", _canvas.Transform, 100, 100);
        var label = UiRect.Create("Label", button.Transform).Stretch().SceneObject.AddComponent<UiText>();
        label.Text = "Go";
        // With the label as a raycast target, it is the label that gets hit, and the press has to
        // travel up to the button on its parent.
        label.RaycastTarget = true;
        // Placed relative to the button, so it covers 110 to 140 on both axes of the screen.
        Image("Icon", button.Transform, 10, 10, 30, 30);
        Host.Tap(V(120, 120)); // on the icon (drawn last, so hit first)
        Host.Tap(V(250, 150)); // on the label
        Assert.Equal(["B", "B"], clicks);
    }

    [Fact]
    public void The_ui_tells_of_each_click_after_its_handlers_and_not_of_a_press_slid_off()
    {
        var (button, clicks) = Button("B", _canvas.Transform, 100, 100);
        var told = new List<string>();
        // The click count is read at the moment Clicked is raised. "B after 1" therefore means
        // that the button's own listener had already run.
        UiSystem.EnsureIn(Scene).Clicked += target => told.Add($"{target.Name} after {clicks.Count}");
        Host.Tap(V(150, 150));
        Host.Drag([V(150, 150), V(600, 600)]);
        Assert.Equal(["B after 1"], told);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_but_still_takes_the_press()
    {
        var (button, clicks) = Button("B", _canvas.Transform, 100, 100);
        // The button stays a hit target: it swallows the press without clicking, so the tap does
        // not fall through to the world behind it.
        button.Interactable = false;
        var world = new SceneObject("World").AddComponent<WorldInput>();
        Host.Tap(V(150, 150));
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
        Assert.Equal("down ui", world.Seen[0]);
        Assert.Equal(new Rgba(0.6f, 0.6f, 0.6f, 0.6f), button.CurrentTint);
    }

    [Fact]
    public void A_button_hidden_or_destroyed_during_the_press_does_not_click()
    {
        var (a, aClicks) = Button("A", _canvas.Transform, 100, 100);
        Host.Pointer.Press(V(150, 150));
        Host.Step();
        // Hidden between press and release, so the release finds its pressed button inactive.
        a.SceneObject.SetActive(false);
        Host.Pointer.Release();
        Host.Step();
        Assert.Empty(aClicks);

        // Placed clear of the first button, so the second press can only land on B.
        var (b, bClicks) = Button("B", _canvas.Transform, 400, 100);
        Host.Pointer.Press(V(450, 150));
        Host.Step();
        EngineObject.Destroy(b.SceneObject);
        // A frame passes between destroying the button and releasing, so the system has to cope
        // with a pressed element that no longer exists.
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Assert.Empty(bClicks);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        var (_, under) = Button("Under", _canvas.Transform, 100, 100);
        var (_, over) = Button("Over", _canvas.Transform, 150, 120); // later sibling: drawn on top
        // This point lies in both buttons: Under covers x 100 to 300, y 100 to 200, and Over
        // covers x 150 to 350, y 120 to 220.
        Host.Tap(V(200, 150));
        Assert.Equal(["Over"], over);
        Assert.Empty(under);

        // A canvas with a higher sorting order is on top, wherever it sits in the hierarchy.
        var front = new SceneObject("Front").AddComponent<Canvas>();
        front.SortingOrder = 10;
        var (_, frontClicks) = Button("Front", front.Transform, 100, 100);
        // Created after Front but left at the default sorting order, so creation order alone would
        // put it on top.
        var later = new SceneObject("Later").AddComponent<Canvas>();
        var (_, laterClicks) = Button("Later", later.Transform, 100, 100);
        // Left of x 150, so Over is not under this point and its count stays at one.
        Host.Tap(V(120, 110));
        Assert.Equal(["Front"], frontClicks);
        Assert.Empty(laterClicks);
        Assert.Single(over);
    }

    [Fact]
    public void Elements_that_are_not_targets_inactive_or_disabled_let_the_press_through()
    {
        var (_, clicks) = Button("B", _canvas.Transform, 100, 100);
        // Three images cover the button exactly and come later, so each would take the press if it
        // counted. One is not a raycast target, one is inactive and one is disabled.
        var deco = Image("Decoration", _canvas.Transform, 100, 100, 200, 100);
        deco.RaycastTarget = false;
        var hidden = Image("Hidden", _canvas.Transform, 100, 100, 200, 100);
        hidden.SceneObject.SetActive(false);
        var off = Image("Off", _canvas.Transform, 100, 100, 200, 100);
        off.Enabled = false;
        Host.Tap(V(150, 150));
        Assert.Equal(["B"], clicks);

        // A disabled canvas takes its elements out of hit testing, so the same press now reaches
        // the world.
        _canvas.Enabled = false;
        var world = new SceneObject("World").AddComponent<WorldInput>();
        Host.Tap(V(150, 150));
        Assert.Single(clicks);
        Assert.Equal("down world", world.Seen[0]);
    }

    /// <summary>The lobby's tap-anywhere: a transparent full-screen image whose node handles pointer-down.</summary>
    private sealed class TapCatcher : Component, IPointerDownHandler
    {
        public readonly List<(int Frame, Vector2 At, string Hit)> Taps = new();
        /// <summary>
        /// Element is what the pointer hit, which can be a child of the node that holds this
        /// handler.
        /// </summary>
        public void OnPointerDown(UiPointerEvent e) => Taps.Add((Time.FrameCount, e.Position, e.Element!.SceneObject.Name));
    }

    [Fact]
    public void Pointer_down_reaches_the_nearest_handler_on_the_press_frame()
    {
        var screen = UiRect.Create("Lobby", _canvas.Transform).Stretch();
        var catcher = screen.SceneObject.AddComponent<TapCatcher>();
        // A fully transparent image can still be hit, which lets an invisible layer catch taps.
        screen.SceneObject.AddComponent<UiImage>().Color = Rgba.Clear;
        Image("Coins Icon", screen.Transform, 10, 10, 50, 50);
        Host.Pointer.Press(V(30, 30));
        Host.Step();
        // Read after the step that handled the press, so it is the frame the handler should have
        // recorded.
        var pressFrame = Scene.Time.FrameCount;
        Host.Pointer.Release();
        Host.Step();
        Host.Tap(V(400, 900));
        // The release takes pressFrame + 1 and the next tap presses on the frame after it, hence +
        // 2. The first entry names the icon although the handler sits on its parent.
        Assert.Equal([(pressFrame, V(30, 30), "Coins Icon"), (pressFrame + 2, V(400, 900), "Lobby")], catcher.Taps);
    }

    [Fact]
    public void Pointer_events_component_reports_down_up_and_click()
    {
        var img = Image("Area", _canvas.Transform, 0, 0, 300, 300);
        // There is no button on this node: the component reports the events by itself, with up
        // before click.
        var ev = img.SceneObject.AddComponent<UiPointerEvents>();
        var log = new List<string>();
        ev.Down.AddListener(e => log.Add("down"));
        ev.Up.AddListener(e => log.Add("up"));
        ev.Click.AddListener(e => log.Add("click"));
        Host.Tap(V(10, 10));
        Assert.Equal(["down", "up", "click"], log);
    }

    [Fact]
    public void Hit_testing_uses_the_current_screen_size()
    {
        // Anchored to the bottom centre, the box spans x 170 to 550 and y 1160 to 1280 on a
        // 720x1280 screen. The point (360, 1160) is on its top edge, which counts as inside.
        var r = UiRect.Create("Bottom", _canvas.Transform).Place(new Vector2(0.5f, 1f), V(0, -60), V(380, 120), new Vector2(0.5f, 0.5f));
        var img = r.SceneObject.AddComponent<UiImage>();
        var ui = Scene.GetSystem<UiSystem>()!;
        Assert.Same(img, ui.HitTest(V(360, 1160)));
        // At twice the size the scale is 2 and the box becomes x 340 to 1100, y 2320 to 2560. The
        // old point is now above it, and no frame has to run for the hit test to notice.
        Scene.Screen.Width = 1440;
        Scene.Screen.Height = 2560;
        Assert.Null(ui.HitTest(V(360, 1160)));
        Assert.Same(img, ui.HitTest(V(720, 2320)));
    }

    [Fact]
    public void Toggle_flips_on_click_and_tells_listeners_the_new_state()
    {
        var img = Image("Music", _canvas.Transform, 100, 100, 100, 100);
        var check = new SceneObject("Check", img.Transform);
        var toggle = img.SceneObject.AddComponent<UiToggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(toggle.IsOn);
        // No click has happened yet, so the toggle must bring the checkmark in line with IsOn by
        // itself.
        Host.Step();
        Assert.False(check.ActiveSelf);
        Host.Tap(V(150, 150));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        Host.Tap(V(150, 150));
        Assert.Equal([true, false], seen);

        // Changes the state and the checkmark without telling listeners. The assignment after it
        // sets the value the toggle already has, so it stays silent too.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true; // no change, no call
        Assert.Equal([true, false], seen);
        Assert.True(check.ActiveSelf);

        // The tap lands on the toggle but must change neither its state nor the number of calls.
        toggle.Interactable = false;
        Host.Tap(V(150, 150));
        Assert.True(toggle.IsOn);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void World_canvas_is_touched_through_its_camera_only_inside_the_viewport()
    {
        // A UI camera looking straight down at a board lying face up, over the right half of the screen.
        var cam = new SceneObject("UI Camera").AddComponent<Camera>();
        cam.Projection = Projection.Orthographic;
        cam.OrthographicSize = 5f;
        cam.Viewport = new Vector4(0.5f, 0f, 0.5f, 1f);
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0); // forward -Y
        var board = new SceneObject("Menu").AddComponent<Canvas>();
        board.RenderMode = CanvasRenderMode.WorldSpace;
        board.WorldCamera = cam;
        board.WorldSize = new Vector2(400, 200);
        board.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0); // forward +Y, facing the camera
        // At this scale the 400 by 200 canvas units become a board of 4 by 2 world units.
        board.Transform.LocalScale = new Vector3(0.01f);
        var (ready, clicks) = Button("Ready", board.Transform, 0, 0, 200, 200); // left half of the board

        // The board's canvas point (100, 100) in world space, and where the camera shows it.
        var world = Vector3.Transform(new Vector3(100, 100, 0), board.CanvasToWorld);
        var screen = cam.WorldToScreenPoint(world);
        // The viewport covers the right half of a 720 pixel wide screen, so the point must appear
        // between 360 and 720.
        Assert.InRange(screen.X, 360f, 720f);
        // Where code that presses the button would put the finger.
        Assert.Equal(V(screen.X, screen.Y), UiLayout.ScreenCenter(ready.SceneObject, Scene.Screen)!.Value, new Vec2Near());
        Host.Tap(V(screen.X, screen.Y));
        Assert.Equal(["Ready"], clicks);

        // The same press with the camera drawing the left half instead misses: the board is not there.
        cam.Viewport = new Vector4(0f, 0f, 0.2f, 1f);
        // The viewport now covers x 0 to 144 only, while the tap is at 360 or beyond, so this
        // camera does not show that spot.
        Host.Tap(V(screen.X, screen.Y));
        Assert.Single(clicks);

        // Unbound boards are drawn but not touchable.
        cam.Viewport = new Vector4(0.5f, 0f, 0.5f, 1f);
        board.WorldCamera = null;
        Host.Tap(V(screen.X, screen.Y));
        Assert.Single(clicks);
        // Mapping from world to canvas needs only the board's own transform, so it still works
        // with no camera bound.
        Assert.Equal(new Vector2(100, 100), board.WorldToCanvas(world), new Vec2Near());
    }

    /// <summary>Press for one frame and release, with no wait: fingers faster than the screens.</summary>
    private void QuickTap(Vector2 at)
    {
        Host.Pointer.Press(at);
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
    }

    /// <summary>A second screen over the first, hidden, with a full-screen button and a guard; Next on the first shows it.</summary>
    private (SceneObject Lobby, List<string> Taps) GuardedLobby(UiButton next)
    {
        var lobby = new SceneObject("Lobby");
        lobby.AddComponent<Canvas>().SortingOrder = 10;
        lobby.AddComponent<UiPressGuard>();
        var (play, taps) = Button("Play", lobby.Transform, 0, 0, 720, 1280);
        // The screens swap inside the click handler, so the lobby comes up while the releasing tap
        // is still being handled. Its Play button fills the 720x1280 screen, so a second tap at
        // the same spot lands on it.
        next.OnClick.AddListener(() =>
        {
            next.SceneObject.SetActive(false);
            lobby.SetActive(true);
        });
        // Hidden only after its parts are in place, so the lobby is inactive until Next is
        // clicked.
        lobby.SetActive(false);
        return (lobby, taps);
    }

    [Theory]
    [InlineData(2, 0)]  // a quick double tap: the second press 67 ms after the first's release
    [InlineData(10, 0)] // 200 ms
    [InlineData(20, 1)] // a third of a second later: a tap of its own
    public void A_press_on_a_screen_that_has_just_come_up_is_swallowed_whole(int framesBetween, int lobbyTaps)
    {
        var (next, nextClicks) = Button("Next", _canvas.Transform, 200, 600);
        var (lobby, taps) = GuardedLobby(next);
        var world = new SceneObject("World").AddComponent<WorldInput>();
        // Longer than the 20 frames after which a press counts again, so nothing from the setup
        // can hold back the first tap.
        Host.Run(30);

        QuickTap(V(300, 650));
        Assert.Equal(["Next"], nextClicks);
        Assert.True(lobby.ActiveSelf);
        Host.Run(framesBetween);
        // The same point as the first tap, where Next has given way to the lobby's Play button.
        // After 2 or 10 frames the guard swallows this press, after 20 it counts.
        QuickTap(V(300, 650));

        Assert.Equal(lobbyTaps, taps.Count);
        // A swallowed press is not handed to the world either.
        Assert.All(world.Seen, s => Assert.EndsWith("ui", s));
        // A tap as a person makes it waits for the screen, and counts.
        Host.Tap(V(300, 650));
        // Host.Tap waits until presses are accepted, so it adds exactly one: from 0 to 1 in the
        // quick cases, from 1 to 2 in the slow one.
        Assert.Equal(lobbyTaps + 1, taps.Count);
    }

    [Fact]
    public void For_a_moment_after_a_guarded_panel_hides_no_press_gets_through_even_while_game_time_stands_still()
    {
        // Under fills the top 600 pixels and Resume starts at y 600. So (300, 300) hits Under once
        // the panel is gone, (300, 650) hits Resume, and (300, 1000) hits no element.
        var (_, under) = Button("Under", _canvas.Transform, 0, 0, 720, 600);
        var panel = new SceneObject("Panel");
        panel.AddComponent<Canvas>().SortingOrder = 10;
        panel.AddComponent<UiPressGuard>();
        var (resume, resumes) = Button("Resume", panel.Transform, 200, 600);
        // The panel hides itself during the click, so its guard must go on holding presses back
        // after its own node is inactive.
        resume.OnClick.AddListener(() => panel.SetActive(false));
        var world = new SceneObject("World").AddComponent<WorldInput>();
        // Game time stays at zero for the whole test. The hold can only end, as it must below, if
        // it is measured in real or unscaled time.
        Scene.Time.TimeScale = 0f;
        Host.Run(30);

        QuickTap(V(300, 650));
        Assert.Equal(["Resume"], resumes);
        QuickTap(V(300, 300)); // on what the panel uncovered
        QuickTap(V(300, 1000)); // on the world
        // The hold also covers points with no UI element under them.
        Assert.True(Host.HoldsPressBack(V(300, 1000)));
        Assert.Empty(under);
        // Held presses still show up in the world's input, but marked as consumed by the UI.
        Assert.DoesNotContain(world.Seen, s => s.EndsWith("world"));

        // After 20 frames the hold is over, with the time scale still at 0, and the same two taps
        // get through.
        Host.Run(20);
        Assert.False(Host.HoldsPressBack(V(300, 1000)));
        QuickTap(V(300, 300));
        QuickTap(V(300, 1000));
        Assert.Equal(["Under"], under);
        Assert.Contains("down world", world.Seen);
    }

    [Fact]
    public void A_guarded_screen_that_hides_itself_as_it_comes_into_being_holds_nothing_back()
    {
        var (_, clicks) = Button("B", _canvas.Transform, 100, 100);
        var screen = new SceneObject("Screen");
        screen.AddComponent<Canvas>();
        screen.AddComponent<UiPressGuard>();
        // Hidden before a frame has run, so the screen was never really up. Hiding it must not
        // start a hold, and the tap right after it has to click.
        screen.SetActive(false);
        QuickTap(V(150, 150));
        Assert.Equal(["B"], clicks);
    }

    /// <summary>
    /// Compares points that went through camera and matrix maths, where rounding rules out exact
    /// equality. The constant hash keeps the rule that vectors counted as equal have equal hash
    /// codes.
    /// </summary>
    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
