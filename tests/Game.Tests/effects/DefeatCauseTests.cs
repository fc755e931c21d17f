using System.Globalization;
using System.Numerics;
using Core.DISimple;
using Core.Level;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;

namespace Game.Tests;

/// <summary>One-platform levels lost in each way the fail window tells apart, played in the whole game through the
/// pointer: the window names what happened, not only that an enemy lived or a hostage died.</summary>
public sealed class DefeatCauseTests : GameFixture
{
    private HeadlessHost _host = null!;
    private GameSession _session = null!;

    private static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Causes", name);

    private LevelController Controller => ServiceLocator.Resolve<LevelController>()!;
    private IUIManager Ui => ServiceLocator.Resolve<IUIManager>()!;
    private LevelFailedWindow Fail => Ui.GetScreen<LevelFailedWindow>(ScreenType.Failed)!;
    private CreatLineRenderRopeView Drawer => new(Controller.CurrentLevelMap!.CreatLineRope);

    private readonly record struct CreatLineRenderRopeView(Core.Gameplay.CreatLineRenderRope Drawer)
    {
        public bool On => Drawer.IsDrawingOn;
        public bool Closing => Drawer.IsClosing;
    }

    private void Run(int frames) => RunFrames(_host, _session, frames);

    private bool RunUntil(Func<bool> condition, int maxFrames) => RunUntil(_host, _session, condition, maxFrames);

    private Platform Platform => Controller.CurrentLevelMap!.PlatformController._platform[Controller.CurrentPlatformIndex];

    private Vector2 Screen(Vector2 local)
    {
        var camera = Controller.CurrentLevelMap!.CameraUi.GetCameraUi;
        var c = Platform.Transform.Position;
        var p = camera.WorldToScreenPoint(new Vector3(c.X + local.X, LevelLayout.ContactSurfaceTop, c.Z + local.Y));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>"none", "circle X Z R" (from the platform centre), or "ink": a stroke too long for its closing run.</summary>
    private static List<Vector2> StrokeFor(string stroke)
    {
        var parts = stroke.Split(' ');
        return parts[0] switch
        {
            "circle" => LevelRig.Circle(new Vector2(F(parts[1]), F(parts[2])), F(parts[3])),
            // 53 markers out along three sides of a box and back: the way home needs more than the two left.
            "ink" => LevelRig.Exact(LevelRig.Legs(new Vector2(-4f, -3f), (Vector2.UnitX, 14), (Vector2.UnitY, 12), (-Vector2.UnitX, 14), (Vector2.UnitX, 12))),
            _ => new List<Vector2>(),
        };
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData("cage", "circle 0 1 3.1", "The rope was held off an enemy", "Poles and walls hold a rope off: loop inside them")]
    [InlineData("blast", "circle 0 0.6 0.9", "An enemy stood beyond the blast", "A blast reaches only so far: loop far enemies")]
    [InlineData("plain", "ink", "A loop ran out of ink", "Draw shorter loops: a stroke has only so much ink")]
    [InlineData("plain", "none", "An enemy survived", "Loop each enemy (red)")]
    [InlineData("plain", "circle 0 1 2.6", "A hostage got hurt", "Keep hostages (blue) outside")]
    [InlineData("blasthostage", "circle 0 0.6 0.9", "A hostage was blown up", "Leave barrels by hostages (blue)")]
    [InlineData("ship", "circle 0 1 3.3", "The ship took a hostage that touched it", "Leave ships by hostages (blue)")]
    public void The_fail_window_names_what_happened_on_the_platform(string level, string stroke, string reason, string hint)
    {
        (_host, _session) = StartGame(new GameOptions { Headless = true, SaveDir = SaveDir, LevelsDir = Folder(level) });
        Run(3);
        var lobby = Ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
        Tap(_host, _session, UiLayout.ScreenRect(lobby._levelXnumber.SceneObject, _host.Scene.Screen).Center);
        Assert.True(RunUntil(() => Drawer.On, 60 * 20));
        var points = StrokeFor(stroke);
        if (points.Count > 0)
        {
            _host.Drag(points.Select(Screen).ToList());
            Assert.True(RunUntil(() => !Drawer.Closing, 240));
        }
        var ready = UiLayout.ScreenCenter(Platform.GetCanvasMenu()._readyButton.SceneObject, _host.Scene.Screen)!.Value;
        Tap(_host, _session, ready);
        Assert.True(RunUntil(() => Fail.SceneObject.ActiveInHierarchy, 60 * 20), "the platform was not lost");

        Assert.Equal((reason, hint), (Fail.Reason, Fail._reasonHint.Text));
    }

    [Theory]
    // A notched outline: two lobes with slanted inner edges, so a point is told by where it crosses them.
    [InlineData(1f, 1f, true)]
    [InlineData(3f, 0.5f, true)]
    [InlineData(2f, 0.9f, true)]
    [InlineData(3.5f, 3f, true)]
    [InlineData(0.5f, 3f, true)]
    [InlineData(2f, 2f, false)]
    [InlineData(3.2f, 3f, false)]
    [InlineData(0.8f, 3f, false)]
    [InlineData(5f, 1f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(2f, -0.5f, false)]
    public void A_figure_is_inside_a_lasso_by_its_drawn_outline_notches_included(float x, float z, bool inside)
    {
        var notched = new[] { new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(4f, 4f), new Vector2(2f, 1f), new Vector2(0f, 4f) };
        Assert.Equal(inside, Loopcatch.ScreenAnimations.DefeatAnalysis.Inside(notched, new Vector2(x, z)));
    }

    // Figures at (x, z) for the analysis alone: a square lasso from -1 to 1 round the origin, its rope caught nothing.
    private sealed class Figure(Core.Gameplay.Human.TyperHuman typer, bool dead, float x, Core.Gameplay.Obstecle.TypeObsctecale? cause = null) : Core.Gameplay.Human.IHuman
    {
        private readonly Loopcatch.Engine.SceneObject _at = At(x);
        private static Loopcatch.Engine.SceneObject At(float x)
        {
            var so = Loopcatch.Engine.SceneObject.CreateTemplate("Figure");
            so.Transform.Position = new Vector3(x, 0f, 0f);
            return so;
        }
        public Core.Gameplay.Human.TyperHuman Typer => typer;
        public bool IsDeat => dead;
        public Core.Gameplay.Obstecle.TypeObsctecale? DeathCause => cause;
        public void Tightening() { }
        public void ApplyingTheObstacleEffect(Core.Gameplay.Obstecle.TypeObsctecale type) { }
        public void ActiveStatusUi(bool status) { }
        public Loopcatch.Engine.Transform GetTransform() => _at.Transform;
    }

    [Theory]
    // An enemy inside the lasso and one outside it: the held-off one is told, it is the named mistake.
    [InlineData("E0 E5", false, false, "The rope was held off an enemy", "Poles and walls hold a rope off: loop inside them", false)]
    // A blasted hostage comes first, then the enemy's own cause.
    [InlineData("H5b E0", false, true, "A hostage was blown up\nThe rope was held off an enemy", "Leave barrels by hostages (blue)", true)]
    // Two plain misses keep their count.
    [InlineData("E5 E6", false, false, "2 enemies survived", "Loop each enemy (red)", false)]
    // A stroke out of ink on the platform names the ink for an enemy outside every lasso, before the blast.
    [InlineData("E5", true, true, "A loop ran out of ink", "Draw shorter loops: a stroke has only so much ink", false)]
    public void Several_figures_at_fault_are_told_hostages_first_then_the_most_telling_enemy_cause(string figures, bool inkRanOut, bool blast, string reason, string hint, bool hostageAtFault)
    {
        ResetStatics();
        var humans = new List<Core.Gameplay.Human.IHuman>();
        using (Loopcatch.Engine.Scene.EnterNone())
            foreach (var f in figures.Split(' '))
                humans.Add(new Figure(f[0] == 'H' ? Core.Gameplay.Human.TyperHuman.Hostage : Core.Gameplay.Human.TyperHuman.Enemy, f[0] == 'H',
                    float.Parse(f[1..2], CultureInfo.InvariantCulture), f.EndsWith('b') ? Core.Gameplay.Obstecle.TypeObsctecale.ExplosiveBarrel : null));
        var square = new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f) };
        var seen = new Loopcatch.ScreenAnimations.PlatformSeen(
            [new Loopcatch.ScreenAnimations.LassoSeen(square, Array.Empty<Core.Gameplay.Human.IHuman?>())],
            blast ? [new Loopcatch.ScreenAnimations.BlastSeen(new Vector2(3f, 0f), 1f)] : [],
            inkRanOut);
        var (r, h, blame) = Loopcatch.ScreenAnimations.DefeatExplainer.Explain(humans, seen, out var atFault);
        Assert.Equal((reason, hint, hostageAtFault), (r, h, blame));
        Assert.Equal(humans.Count, atFault.Count);
    }
}
