/*
 * Plays the game headlessly with the frame-rate display on and checks at each stop that the
 * display overlaps nothing the player reads or presses. Content gathers the visible elements as
 * screen rectangles, taking those on world-space canvases through their camera with SeenRect, and
 * AssertCoversNothing compares them with the display. One test goes from the lobby to a lost
 * level, the other draws the known solutions to reach the win window. Host and session are shared
 * within a test and advanced together by the Run helpers, so every wait is counted in frames.
 */
using System.Numerics;
using Core.DISimple;
using Core.Level;
using Core.StateMachine;
using Core.UI;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;
using Loopcatch.Overlays;

namespace Game.Tests;

/// <summary>The frame-rate display over the running game, shown from the start, through every screen and window.</summary>
public sealed class FpsOverlayTests : GameFixture
{
    private readonly HeadlessHost _host;
    private readonly GameSession _session;

    public FpsOverlayTests()
    {
        (_host, _session) = StartGame(new GameOptions { Headless = true, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory, ShowFps = true });
        Run(3);
    }

    /// <summary>
    /// These look things up again at each use, so they follow the level, menu and state as the game
    /// moves on.
    /// </summary>
    private IUIManager Ui => ServiceLocator.Resolve<IUIManager>()!;
    private LevelController Controller => ServiceLocator.Resolve<LevelController>()!;
    private GameplayStates Current => ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!.Current!.State;
    private FpsOverlay Overlay => _session.Bootstrap.Transform.Parent!.SceneObject.GetComponentInChildren<FpsOverlay>()!;

    private void Run(int frames) => RunFrames(_host, _session, frames);

    private bool RunUntil(Func<bool> condition, int maxFrames) => RunUntil(_host, _session, condition, maxFrames);

    private void Tap(Vector2 at) => Tap(_host, _session, at);

    /// <summary>
    /// A node without a screen centre makes Value throw, so the test stops here instead of tapping
    /// somewhere else.
    /// </summary>
    private void Tap(Component node) => Tap(UiLayout.ScreenCenter(node.SceneObject, _host.Scene.Screen)!.Value);

    /// <summary>What the player reads or presses now, in screen pixels: every visible element of every screen, window,
    /// the HUD and the platform menu seen through its camera, but for the full-screen shades and the confetti.</summary>
    private List<(string Name, UiBox Rect)> Content()
    {
        var screen = _host.Scene.Screen;
        var found = new List<(string, UiBox)>();
        foreach (var root in _host.Scene.Roots)
            foreach (var e in root.GetComponentsInChildren<UiElement>())
            {
                // Elements that are switched off or nearly transparent, by their own colour or
                // their canvas, cannot be covered in any way a player would notice.
                if (!e.IsActiveAndEnabled || e.Color.A < 0.05f || e.Canvas is not { IsActiveAndEnabled: true } canvas || canvas.Alpha < 0.05f) continue;
                // The display's own parts are left out, as they would always overlap it.
                if (e.GetComponentInParent<FpsOverlay>() is not null || e.SceneObject.Name.StartsWith("Confetti", StringComparison.Ordinal)) continue;
                var rect = canvas.RenderMode == CanvasRenderMode.WorldSpace ? SeenRect(e.SceneObject, canvas) : UiLayout.ScreenRect(e.SceneObject, screen);
                // Something over 80% of the screen's area is taken for a shade or backdrop, which
                // the display cannot help lying on.
                if (rect is not { } r || r.Width * r.Height > 0.8f * screen.Width * screen.Height) continue;
                found.Add((e.SceneObject.Name, r));
            }
        return found;
    }

    /// <summary>
    /// Projects the four corners into screen pixels and returns the upright box around them, which
    /// may be larger than the element when it is seen at a slant. Without an active camera, or with
    /// a corner behind it, there is no usable rectangle and the result is null.
    /// </summary>
    private UiBox? SeenRect(SceneObject node, Canvas canvas)
    {
        if (canvas.WorldCamera is not { IsActiveAndEnabled: true } camera) return null;
        var c = UiLayout.CanvasRect(node, _host.Scene.Screen);
        var xs = new List<float>();
        var ys = new List<float>();
        foreach (var corner in new[] { new Vector2(c.X, c.Y), new Vector2(c.Right, c.Y), new Vector2(c.X, c.Bottom), new Vector2(c.Right, c.Bottom) })
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(corner, 0f), canvas.CanvasToWorld), _host.Scene.Screen);
            if (p.Z <= 0f) return null;
            xs.Add(p.X);
            ys.Add(p.Y);
        }
        return new UiBox(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

    /// <summary>
    /// Edges that just touch do not count: a box ending at 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private void AssertCoversNothing(string moment)
    {
        Assert.True(Overlay.IsShown);
        var display = UiLayout.ScreenRect(Overlay._display, _host.Scene.Screen);
        var content = Content();
        // Without this, a moment with nothing on screen would pass without comparing anything.
        Assert.NotEmpty(content);
        foreach (var (name, rect) in content)
            Assert.False(Overlap(display, rect), $"{moment}: the frame-rate display at {display} covers {name} at {rect}");
    }

    [Fact]
    public void The_frame_rate_display_covers_no_window_nor_the_HUD_anywhere_in_the_game()
    {
        var lobby = Ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
        Run(60);
        AssertCoversNothing("lobby");
        Tap(lobby._settingsButton);
        var settings = Ui.GetWindow<SettingsWindow>(WindowType.Settings)!;
        Run(30);
        AssertCoversNothing("settings");
        Tap(settings._closeButton);

        Tap(lobby._levelXnumber);
        Run(30);
        AssertCoversNothing("walking");
        // The rope can be drawn once the walk to the platform is over, so the test waits for that,
        // for at most 1200 frames.
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        Run(30);
        AssertCoversNothing("drawing");
        // Only its Reset button takes presses: a stroke begun over its numbers still draws.
        var ui = _host.Scene.GetSystem<UiSystem>()!;
        foreach (var label in Overlay._display.GetComponentsInChildren<UiText>().Where(t => t.GetComponentInParent<UiButton>() is null))
        {
            // The label's centre may hit something beneath the display or nothing at all; it fails
            // just when the element found belongs to the display.
            var hit = ui.HitTest(UiLayout.ScreenRect(label.SceneObject, _host.Scene.Screen).Center);
            Assert.True(hit is null || hit.GetComponentInParent<FpsOverlay>() is null, $"{label.SceneObject.Name} takes presses");
        }
        _host.TapKey(Key.Escape);
        Run(30);
        AssertCoversNothing("pause");
        _host.TapKey(Key.Escape);

        // Ready with nothing drawn loses the level.
        Tap(Controller.CurrentMenu!._readyButton);
        var fail = Ui.GetScreen<LevelFailedWindow>(ScreenType.Failed)!;
        // Waits until the window has faded in fully, as Content skips a canvas that is still
        // almost transparent.
        Assert.True(RunUntil(() => fail.SceneObject.ActiveInHierarchy && fail.GetComponent<Canvas>()!.Alpha >= 1f, 60 * 15));
        AssertCoversNothing("fail window");
    }

    [Fact]
    public void The_frame_rate_display_leaves_the_win_window_whole()
    {
        var lobby = Ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
        Tap(lobby._levelXnumber);
        // Each entry is one platform's solution, a list of circles given by centre and radius.
        foreach (var platform in FixtureLevelsTests.Solutions[1])
        {
            Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
            foreach (var (x, z, r) in platform)
            {
                var camera = Controller.CurrentLevelMap!.CameraUi.GetCameraUi;
                // The circles are measured from the platform's centre, so its position is added
                // before projecting: a point (1, 2) becomes centre.X + 1 and centre.Z + 2, at the
                // height of the contact surface.
                var centre = Controller.CurrentLevelMap!.PlatformController._platform[Controller.CurrentPlatformIndex].Transform.Position;
                var points = LevelRig.Circle(new Vector2(x, z), r).Select(l =>
                {
                    var p = camera.WorldToScreenPoint(new Vector3(centre.X + l.X, LevelLayout.ContactSurfaceTop, centre.Z + l.Y));
                    return new Vector2(p.X, p.Y);
                }).ToList();
                _host.Pointer.Press(points[0]);
                // A frame follows each change of the pointer, so that the stroke is seen point by
                // point and not as a jump from first to last.
                Run(1);
                foreach (var p in points.Skip(1))
                {
                    _host.Pointer.MoveTo(p);
                    Run(1);
                }
                _host.Pointer.Release();
                Run(1);
                // The rope has to finish closing before the next circle is begun or Ready is
                // pressed.
                Assert.True(RunUntil(() => !Controller.CurrentLevelMap!.CreatLineRope.IsClosing, 120));
            }
            // Read before Ready is pressed, so that the move to the next platform can be noticed.
            // After the last platform there is no next one, and the Finish state ends the wait
            // instead.
            var index = Controller.CurrentPlatformIndex;
            Tap(Controller.CurrentMenu!._readyButton);
            Assert.True(RunUntil(() => Controller.CurrentPlatformIndex != index || Current == GameplayStates.Finish, 60 * 60));
        }
        var win = Ui.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
        Assert.True(RunUntil(() => win.SceneObject.ActiveInHierarchy && win.GetComponent<Canvas>()!.Alpha >= 1f, 60 * 30));
        AssertCoversNothing("win window");
    }
}
