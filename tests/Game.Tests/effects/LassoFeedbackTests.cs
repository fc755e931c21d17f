/*
 * Draws strokes on a small level and checks the look of the rope and its surroundings: halos over
 * enclosed figures, the pulse of a stored loop, the red fade of a refused one, and the rope count
 * in the menu. The constructor prepares the level, shows its view and steps once before a test
 * draws. StrokeHeld leaves the pointer down so the look in mid-stroke can be read until Release,
 * while Stroke also lets go. Time passes only as Host is stepped or run.
 */
using System.Numerics;
using Core.Gameplay;
using Loopcatch.Engine.Rendering;
using Loopcatch.Feedback;

namespace Game.Tests;

/// <summary>What the drawing shows, on a real platform drawn on through the UI camera.</summary>
public sealed class LassoFeedbackTests : LevelSceneTest
{
    private readonly LevelRig _rig;

    public LassoFeedbackTests()
    {
        // The tests lean on these numbers: two ropes, an enemy at (-2, 1) and a hostage at (3, 1)
        // from the platform's centre.
        var def = DrawerTests.Definition("""
            { "number": "First", "z": 20, "countRope": 2, "humans": [ { "kind": "Enemy", "x": -2, "z": 1 }, { "kind": "Hostage", "x": 3, "z": 1 } ] },
            { "number": "Finish", "z": 50 }
            """);
        _rig = new LevelRig(Host, Player, def);
        _rig.Prepare();
        _rig.ShowViewNow();
        Host.Step();
    }

    private CreatLineRenderRope Drawer => _rig.Drawer;
    private LassoFeedback Feedback => Drawer.GetComponent<LassoFeedback>()!;
    private LineRenderer Strip(int slot) => Drawer.LineStrips[slot];
    private Rgba StripColor => new(1f, 0.95f, 0.3f);

    private MeshRenderer[] LitHalos() => Drawer.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(m => m.Enabled && m.SceneObject.Name.StartsWith("Halo")).ToArray();

    /// <summary>
    /// Points along part of a circle, with the ends given in turns. Rounding the segment count up
    /// keeps the spacing along the arc within step: radius 1.6 from 0 to 0.7 turns is about 7.04
    /// long, so 24 segments and 25 points. toTurn must be greater than fromTurn, as n is a divisor.
    /// </summary>
    private static List<Vector2> Arc(Vector2 centre, float radius, float fromTurn, float toTurn, float step = 0.3f)
    {
        var list = new List<Vector2>();
        var n = (int)MathF.Ceiling(2f * MathF.PI * radius * (toTurn - fromTurn) / step);
        for (var i = 0; i <= n; i++)
        {
            var a = 2f * MathF.PI * (fromTurn + (toTurn - fromTurn) * i / n);
            list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    /// <summary>
    /// The first two rows centre the arc on the enemy and on the hostage; the closing chord passes
    /// about 0.94 from that centre, so the figure stays inside. The third lies about 4.7 from both
    /// figures, beyond its radius of 1.6, and must light nothing.
    /// </summary>
    [Theory]
    [InlineData(-2f, 1f, 1, 0.45f, 1f, 0.35f)]
    [InlineData(3f, 1f, 1, 1f, 0.25f, 0.3f)]
    [InlineData(0.5f, -3f, 0, 0f, 0f, 0f)]
    public void While_a_stroke_is_drawn_the_figures_its_loop_would_enclose_light_up_in_their_kind_s_colour(float x, float z, int lit, float r, float g, float b)
    {
        // Two thirds of a circle: the straight run that would close it still takes the figure in.
        _rig.StrokeHeld(Arc(new Vector2(x, z), 1.6f, 0f, 0.7f));
        Assert.Equal(lit, Feedback.LitCount);
        var halos = LitHalos();
        Assert.Equal(lit, halos.Length);
        if (lit == 1)
        {
            Assert.Equal(new Rgba(r, g, b), halos[0].Color);
            var centre = _rig.CurrentPlatform.Transform.Position;
            Assert.Equal(centre.X + x, halos[0].Transform.Position.X, 2);
            Assert.Equal(Loopcatch.Common.GameLayers.PlatformView, halos[0].SceneObject.Layer);
        }
        // They stay lit while the loop closes and go out once it is stored.
        _rig.Release();
        Assert.Equal(lit, LitHalos().Length);
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        // The halos are read one step after closing has ended, which gives the feedback a frame to
        // put them out.
        Host.Step();
        Assert.Empty(LitHalos());
    }

    [Fact]
    public void A_stored_loop_pulses_once_and_settles_back_to_its_own_look()
    {
        _rig.Stroke(LevelRig.Circle(new Vector2(-2, 1), 1.6f));
        Assert.True(Host.RunUntil(() => Feedback.IsPulsing(0), 60));
        // Half-way through, the strip must be clearly wider than its resting 0.22. The full pulse
        // length run next goes well past the end.
        Host.RunSeconds(LassoFeedback.PulseSeconds / 2f);
        Assert.True(Strip(0).Width > 0.3f, $"width {Strip(0).Width}");
        Host.RunSeconds(LassoFeedback.PulseSeconds);
        Assert.False(Feedback.IsPulsing(0));
        Assert.Equal((StripColor, 0.22f), (Strip(0).Color, Strip(0).Width));
        Assert.True(Strip(0).Enabled);
    }

    [Fact]
    public void A_stroke_too_short_to_close_flashes_red_and_fades_away_without_using_a_rope_and_the_next_one_draws_as_usual()
    {
        _rig.Stroke(LevelRig.Exact(LevelRig.Legs(new Vector2(0, -3), (Vector2.UnitX, 2))));
        Assert.True(Feedback.IsFading(0));
        Assert.Equal(1f, Strip(0).Color.R);
        Assert.True(Strip(0).Color.G < 0.7f, $"colour {Strip(0).Color}");
        // Lands inside the fade, where alpha is neither full nor gone; a further whole fade then
        // finishes it.
        Host.RunSeconds((LassoFeedback.RefusedFlashSeconds + LassoFeedback.RefusedFadeSeconds) / 2f + 0.1f);
        Assert.InRange(Strip(0).Color.A, 0.05f, 0.8f);
        Host.RunSeconds(LassoFeedback.RefusedFadeSeconds);
        Assert.False(Strip(0).Enabled);
        // Both ropes from the definition are still there, so a refused short stroke costs nothing.
        Assert.Equal(2, _rig.Controller._ropeCount.Value);
        Assert.False(_rig.Menu._countPulse.IsPlaying);

        // The next stroke uses the same slot 0, so the red and the lost alpha must not carry over
        // to it.
        _rig.StrokeHeld(LevelRig.Circle(new Vector2(-2, 1), 1.6f).Take(10).ToList());
        Assert.True(Strip(0).Enabled);
        Assert.Equal(StripColor, Strip(0).Color);
    }

    [Fact]
    public void A_stroke_out_of_ink_turns_red_while_drawn_then_costs_its_rope_visibly_and_fades()
    {
        // A long zigzag far from the start: its closing run cannot fit in what is left of the budget.
        var path = LevelRig.Legs(new Vector2(-4f, -6f), (Vector2.UnitY, 20), (Vector2.UnitX, 8), (-Vector2.UnitY, 20), (Vector2.UnitX, 5));
        // The up and down legs cancel out, so after 53 steps the stroke ends 13 steps to the side
        // of its start, a gap the closing run would have to cover.
        _rig.StrokeHeld(LevelRig.Exact(path));
        Assert.True(Feedback.IsWarning);
        Assert.Equal(LassoFeedback.Refused, Strip(0).Color);
        Assert.Equal(LassoFeedback.Refused, _rig.Menu._imageBar.Color);
        Assert.Equal(0, Feedback.LitCount);

        // The rope is spent only after the release: the count goes from 2 to 1 though no lasso is
        // stored.
        _rig.Release();
        Assert.True(Host.RunUntil(() => Feedback.IsFading(0), 30));
        Assert.Equal(1, _rig.Controller._ropeCount.Value);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.True(_rig.Menu._countPulse.IsPlaying);
        Assert.Equal("1", _rig.Menu._countRope.Text);
        Host.Step();
        Assert.True(_rig.Menu._countRope.Color.G < 0.9f, $"count colour {_rig.Menu._countRope.Color}");
        Assert.NotEqual(LassoFeedback.Refused, _rig.Menu._imageBar.Color);
        Host.RunSeconds(1.2f);
        Assert.False(Strip(0).Enabled);
        Assert.False(_rig.Menu._countPulse.IsPlaying);
    }

    /// <summary>
    /// The reset comes while the strip is red and fading, so colour, alpha and width must be put
    /// back at once rather than by the fade running out.
    /// </summary>
    [Fact]
    public void Reset_during_a_fade_gives_the_strips_back_their_own_look()
    {
        _rig.Stroke(LevelRig.Exact(LevelRig.Legs(new Vector2(0, -3), (Vector2.UnitX, 2))));
        Assert.True(Feedback.IsFading(0));
        _rig.PressReset();
        Host.Step();
        Assert.False(Feedback.IsFading(0));
        Assert.Equal((StripColor, 0.22f), (Strip(0).Color, Strip(0).Width));
    }
}
