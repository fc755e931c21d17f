/*
 * Draws strokes on a one-platform level through a scripted pointer and checks what the drawer
 * lays, stores, refuses and hands on. A held stroke lays markers 0.56 apart and uses ink;
 * releasing it either drops it, refuses it or starts a closing run that adds markers back to the
 * first one. A stored lasso takes a slot and a rope, and Ready passes the stored lassos to the
 * rope elements that become the weapon's bullets. The closing run advances with physics steps, so
 * tests step the host until IsClosing is false before they look at the result. The scene, host,
 * player and log come from the base class, while the rig adds the level and its controls.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>The lasso drawer on a real level's platform, drawn on through the UI camera with the scripted pointer.</summary>
public class DrawerTests : LevelSceneTest
{
    /// <summary>
    /// Builds a level from the text of its platforms alone by running it through the real file
    /// reader, so the reader's rules hold here too. If no level comes back, the test fails with the
    /// reader's problems listed.
    /// </summary>
    internal static LevelDefinition Definition(string platforms, int number = 1)
    {
        var problems = new List<LevelProblem>();
        // The double dollar sign makes single braces plain JSON and double braces insertions. The
        // number goes into both the file name, as in level01.json for 1, and the levelNumber
        // field, so the two agree.
        var def = LevelFileReader.Read($"level{number:00}.json", $$"""{ "levelNumber": {{number}}, "platforms": [ {{platforms}} ] }""", problems);
        Assert.True(def is not null, string.Join("\n", problems));
        return def;
    }

    private readonly LevelRig _rig;

    /// <summary>
    /// xUnit creates the class anew for each test case, so slots, ropes and ink start fresh. The
    /// level gives 3 ropes and one living enemy; the rope counts below, and the lost platform when
    /// Ready is pressed with no lasso, depend on both.
    /// </summary>
    public DrawerTests()
    {
        var def = Definition("""
            { "number": "First", "z": 20, "countRope": 3, "humans": [ { "kind": "Enemy", "x": 0, "z": 6 } ] },
            { "number": "Finish", "z": 50 }
            """);
        _rig = new LevelRig(Host, Player, def);
        _rig.Prepare();
        _rig.ShowViewNow();
    }

    private CreatLineRenderRope Drawer => _rig.Drawer;
    /// <summary>
    /// Starts at 3 and falls by one for a stored lasso and also for one refused for its length, but
    /// not for a stroke dropped as too short.
    /// </summary>
    private int RopeCount => _rig.Controller._ropeCount.Value;
    private float Ink => _rig.Controller._ropeProgresBar.Value;
    private Vector3 Centre => _rig.CurrentPlatform.Transform.Position;

    /// <summary>
    /// Turns a point in the platform's plane into world space: local Y becomes world Z, and the
    /// height is fixed at the one markers are laid on.
    /// </summary>
    private Vector3 World(Vector2 local) => new(Centre.X + local.X, CreatLineRenderRope.PositionPrimitivY, Centre.Z + local.Y);

    [Fact]
    public void Markers_lie_on_the_ground_056_apart_under_the_finger_and_the_strip_follows_at_71()
    {
        // The four moves are 1 unit long and 0.56 does not divide them evenly. Without carrying
        // the remainder they would lay one marker each, 5 in all instead of 8.
        _rig.StrokeHeld([new(-3, 0), new(-2, 0), new(-1, 0), new(0, 0), new(1, 0)]);
        var markers = Drawer.CurrentStroke;
        Assert.Equal(8, markers.Count); // 4 units: 1 + floor steps of 0.56 with the remainder carried
        for (var i = 0; i < markers.Count; i++)
        {
            var expected = World(new Vector2(-3 + 0.56f * i, 0));
            Assert.True(Vector3.Distance(expected, markers[i].Transform.Position) < 1e-3f, $"marker {i} at {markers[i].Transform.Position}, expected {expected}");
            Assert.Equal(Loopcatch.Common.GameLayers.Markers, markers[i].Layer);
            // Markers exist for their positions and layer only; their own mesh stays hidden and
            // the strip is what is drawn.
            Assert.False(markers[i].GetComponent<MeshRenderer>()!.Enabled);
        }
        var strip = Drawer.LineStrips[0];
        Assert.True(strip.Enabled);
        Assert.Equal(markers.Count, strip.PositionCount);
        Assert.All(strip.Positions.ToArray(), p => Assert.Equal(71f, p.Y));
        // Ink falls by 0.0181 per marker, so 8 markers leave 0.8552.
        Assert.Equal(1f - 0.0181f * 8, Ink, 4);
    }

    [Fact]
    public void While_game_time_stands_still_no_stroke_starts_or_grows_and_one_in_progress_still_ends_when_lifted()
    {
        Scene.Time.TimeScale = 0f;
        _rig.StrokeHeld([new(-3, 0), new(0, 0)]);
        Assert.False(Drawer.IsStrokeInProgress);
        _rig.Release();

        Scene.Time.TimeScale = 1f;
        var path = LevelRig.Circle(Vector2.Zero, 3f);
        // Half the circle is laid while time runs and the other half is drawn while it stands
        // still, so the marker count must not move during the second half.
        _rig.StrokeHeld(path.Take(path.Count / 2).ToList());
        var laid = Drawer.CurrentStroke.Count;
        Scene.Time.TimeScale = 0f;
        _rig.StrokeHeld(path.Skip(path.Count / 2).ToList());
        Assert.Equal(laid, Drawer.CurrentStroke.Count);
        _rig.Release();
        Assert.True(Drawer.IsClosing);

        Scene.Time.TimeScale = 1f;
        // Releasing starts the closing run even at time scale 0, but the run is finished only
        // after time is set going again.
        Host.RunUntil(() => !Drawer.IsClosing, 600);
        Assert.Equal(1, Drawer.StoredLassoCount);
    }

    [Fact]
    public void A_fast_move_lays_several_markers_on_the_straight_line_while_the_new_strip_points_sit_on_the_finger()
    {
        _rig.StrokeHeld([new(0, 0), new(2, 0)]);
        var markers = Drawer.CurrentStroke;
        Assert.Equal(4, markers.Count); // floor(2 / 0.56) = 3 more
        Assert.Equal(World(new Vector2(1.68f, 0)).X, markers[3].Transform.Position.X, 3);
        var strip = Drawer.LineStrips[0];
        // The markers are spread at 0.56, 1.12 and 1.68, yet the three strip points laid in the
        // same move all sit at 2, where the finger is. Markers and strip points match in number,
        // not in position.
        for (var i = 1; i < 4; i++) Assert.Equal(Centre.X + 2f, strip.GetPosition(i).X, 3);
    }

    [Fact]
    public void On_release_the_stroke_is_closed_one_marker_per_physics_step_back_onto_its_first_marker()
    {
        // Legs takes a start and then pairs of direction and number of 0.56 steps, so this is 1 +
        // 6 + 6 = 13 markers with ends (3.36, 3.36) apart.
        var path = LevelRig.Legs(new Vector2(-2, -2), (Vector2.UnitY, 6), (Vector2.UnitX, 6));
        _rig.StrokeHeld(LevelRig.Exact(path));
        Assert.Equal(13, Drawer.CurrentStroke.Count);
        var first = Drawer.CurrentStroke[0].Transform.Position;
        var last = Drawer.CurrentStroke[^1].Transform.Position;
        var numPoints = (int)MathF.Floor(Vector3.Distance(first, last) / 0.56f); // 4.75 / 0.56 -> 8
        _rig.Release();
        Assert.True(Drawer.IsClosing);
        Assert.True(Drawer.IsInputLocked);
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        var lasso = Drawer.StoredLasso(0)!;
        Assert.Equal(13 + numPoints, lasso.Count);
        Assert.True(Vector3.Distance(first, lasso[^1].Transform.Position) < 1e-3f);
        // Index 13 is the first closing marker. The gap is divided into equal parts, here 4.75 / 8
        // = 0.59, so that the last part ends exactly on the first marker; steps of 0.56 would stop
        // short of it.
        Assert.True(Vector3.Distance(last + (first - last) / numPoints, lasso[13].Transform.Position) < 1e-3f);
        // The drawn line follows the closing run to the first marker.
        var strip = Drawer.LineStrips[0];
        Assert.Equal(lasso.Count, strip.PositionCount);
        Assert.True(Vector2.Distance(new Vector2(first.X, first.Z), new Vector2(strip.GetPosition(strip.PositionCount - 1).X, strip.GetPosition(strip.PositionCount - 1).Z)) < 1e-3f);
        // Storing uses one of the 3 ropes, moves on to slot 1, refills the ink and unlocks input
        // for the next stroke.
        Assert.Equal(2, RopeCount);
        Assert.Equal(1, Drawer.CurrentSlot);
        Assert.Equal(1f, Ink);
        Assert.False(Drawer.IsInputLocked);
        var mid = Assert.Single(Drawer.MidPoints);
        Assert.Equal(4.5f, mid.Y);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message == $"Full point At Diatans AB == {numPoints}");
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Info && l.Message == "Curent IntRope ==  0!");
    }

    [Fact]
    public void A_stroke_whose_ends_are_closer_than_one_step_is_stored_without_closing_markers()
    {
        var path = LevelRig.Circle(new Vector2(0, 0), 1.5f, 0.1f);
        _rig.Stroke(path);
        Host.Step();
        var lasso = Drawer.StoredLasso(0)!;
        // With a gap below 0.56 the number of closing markers rounds down to 0, so the stroke is
        // stored as drawn and no closing run stays open.
        var d = Vector3.Distance(lasso[0].Transform.Position, lasso[^1].Transform.Position);
        Assert.True(d < 0.56f, $"ends {d} apart");
        Assert.False(Drawer.IsClosing);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_stroke_of_four_markers_or_fewer_is_dropped_without_using_a_rope(int markers)
    {
        // One marker is laid at the press, so the leg needs one step fewer than the number of
        // markers wanted; for 1 the finger does not move.
        var path = LevelRig.Legs(new Vector2(0, 0), (Vector2.UnitX, markers - 1));
        _rig.Stroke(LevelRig.Exact(path));
        Assert.Equal(3, RopeCount);
        Assert.Equal(1f, Ink);
        Assert.Equal(0, Drawer.CurrentSlot);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.False(Drawer.IsInputLocked);
        // The next stroke uses the same slot.
        _rig.Stroke(LevelRig.Circle(new Vector2(0, 0), 1.5f));
        Host.RunSeconds(0.5f);
        Assert.Equal([0], Drawer.StoredSlots);
    }

    [Fact]
    public void A_stroke_of_exactly_five_markers_is_closed()
    {
        // The smallest stroke that is kept: 1 + 2 + 2 markers, one above the limit for dropping.
        // The ends are (1.12, 1.12) apart, and 1.58 / 0.56 rounds down to 2.
        var path = LevelRig.Legs(new Vector2(0, 0), (Vector2.UnitX, 2), (Vector2.UnitY, 2));
        _rig.Stroke(LevelRig.Exact(path));
        Host.RunSeconds(0.3f);
        Assert.Equal([0], Drawer.StoredSlots);
        Assert.Equal(5 + 2, Drawer.StoredLasso(0)!.Count); // ends 1.58 apart: two closing markers
    }

    [Fact]
    public void Fifty_markers_with_ends_3_apart_fit_the_budget_and_with_ends_34_apart_are_refused_using_up_the_slot()
    {
        // 1 + 23 + 5 + 21 markers; ends (2.8, 1.12) apart = 3.02: five closing markers make 55.
        var fits = LevelRig.Legs(new Vector2(-1.5f, -6), (Vector2.UnitY, 23), (Vector2.UnitX, 5), (-Vector2.UnitY, 21));
        _rig.Stroke(LevelRig.Exact(fits));
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        Assert.Equal(55, Drawer.StoredLasso(0)!.Count);

        // 1 + 22 + 6 + 21 markers; ends (3.36, 0.56) apart = 3.41: six would be needed, five are left.
        var tooLong = LevelRig.Legs(new Vector2(-1.5f, -6), (Vector2.UnitY, 22), (Vector2.UnitX, 6), (-Vector2.UnitY, 21));
        _rig.Stroke(LevelRig.Exact(tooLong));
        Host.RunSeconds(0.2f);
        Assert.Equal([0], Drawer.StoredSlots);
        // The stored lasso and the refused one have each cost a rope, 3 - 2 = 1, and the current
        // slot has moved on twice, while only slot 0 holds a lasso.
        Assert.Equal(1, RopeCount);
        Assert.Equal(2, Drawer.CurrentSlot);
        Assert.Contains(Log.Lines, l => l.Message == "Ostatok Not Activ Point == 5");
        Assert.Contains(Log.Lines, l => l.Message == "Full point At Diatans AB == 6");
    }

    [Fact]
    public void A_stroke_is_heard_as_it_is_drawn_a_closed_loop_sounds_done_and_a_refused_one_sounds_no()
    {
        var heard = new RecordingAudioOutput();
        Host.Scene.AddSystem(new Loopcatch.Audio.GameAudio(Host.Scene, Loopcatch.Audio.AudioChoices.Load(new Core.PlayerModule.Settings()), SharedSounds.Bank));
        // Replaces the scene's audio output with one that records clip names and pitches, so
        // sounds can be checked in order.
        Host.Scene.Audio = heard;
        Host.Step();

        _rig.Stroke(LevelRig.Circle(Vector2.Zero, 2f));
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        Assert.Equal(1, Drawer.StoredLassoCount);
        // The brush at the press and every few markers after it, then the loop's chord once.
        Assert.True(heard.Heard.Count(c => c == "Stroke") >= 3, string.Join(",", heard.Heard));
        Assert.Equal(["LoopClosed"], heard.Heard.Where(c => c != "Stroke"));
        // At least one brush sound must differ from the normal pitch, so the strokes do not all
        // sound alike.
        Assert.Contains(heard.Plays, p => p.Clip == "Stroke" && p.Pitch != 1f);

        heard.Plays.Clear();
        // A move of 0.6 lays just 2 markers, so this stroke is dropped as too short. The next one
        // is refused for its length, and both must give the same sound.
        _rig.Stroke([new(3, 3), new(3.6f, 3)]);
        var tooLong = LevelRig.Legs(new Vector2(-1.5f, -6), (Vector2.UnitY, 22), (Vector2.UnitX, 6), (-Vector2.UnitY, 21));
        Host.RunSeconds(0.1f);
        _rig.Stroke(LevelRig.Exact(tooLong));
        Host.RunSeconds(0.2f);
        Assert.Equal(1, Drawer.StoredLassoCount);
        Assert.Equal(["LoopRefused", "LoopRefused"], heard.Heard.Where(c => c != "Stroke"));
    }

    [Fact]
    public void A_slow_stroke_stops_laying_markers_at_the_budget_so_a_full_loop_that_overshoots_its_start_is_stored()
    {
        // 1 + 20 + 7 + 20 + 7 = 55 markers, the last one back on the first; the finger then runs on a little, slowly.
        var loop = LevelRig.Legs(new Vector2(-2f, -6), (Vector2.UnitY, 20), (Vector2.UnitX, 7), (-Vector2.UnitY, 20), (-Vector2.UnitX, 7));
        var finger = LevelRig.Exact(loop);
        // Three small moves add 0.9 units, enough for a 56th marker if laying did not stop at the
        // budget.
        finger.Add(finger[^1] + new Vector2(-0.3f, 0));
        finger.Add(finger[^1] + new Vector2(-0.3f, 0));
        finger.Add(finger[^1] + new Vector2(-0.3f, 0));
        _rig.StrokeHeld(finger);
        Assert.Equal(CreatLineRenderRope.MaxNumPrimitives, Drawer.CurrentStroke.Count);
        _rig.Release();
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        // The last marker lies on the first, so no closing markers are needed and a stroke that
        // fills the budget still fits it.
        Assert.Equal(CreatLineRenderRope.MaxNumPrimitives, Drawer.StoredLasso(0)!.Count);
        Assert.Equal(2, RopeCount);
    }

    [Fact]
    public void The_ink_drops_at_the_press_and_dropped_strokes_hand_their_markers_back()
    {
        _rig.StrokeHeld([new(0, 0)]);
        Assert.Equal(1f - 0.0181f, Ink, 4);
        _rig.Release();
        Host.Step();

        // The baseline is taken after one dropped stroke and a step, so whatever a first stroke
        // sets up is already counted.
        var live = Scene.LiveComponentCount;
        // Far more short strokes than the spare markers prepared for the platform: each one's markers must come back.
        for (var i = 0; i < 80; i++)
        {
            // The finger travels 1.8 units, which gives 1 + 3 = 4 markers, the longest stroke that
            // is still dropped. Over 80 rounds that is 320 markers, so any that were not returned
            // would raise the live count.
            _rig.Stroke([new(-2, 0), new(-1.4f, 0), new(-0.8f, 0), new(-0.2f, 0)]);
            Host.Step();
        }
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Equal(live, Scene.LiveComponentCount);
    }

    [Fact]
    public void A_stroke_taken_past_the_budget_by_one_fast_move_is_refused()
    {
        var path = LevelRig.Legs(new Vector2(-1.5f, -6), (Vector2.UnitY, 24), (Vector2.UnitX, 5), (-Vector2.UnitY, 23));
        var finger = LevelRig.Exact(path);
        finger.Add(finger[^1] + new Vector2(-3f, 0)); // 53 markers, then one frame that lays 5 more
        _rig.StrokeHeld(finger);
        // The path has 1 + 24 + 5 + 23 = 53 markers, and the last move of 3 units adds 5 at once.
        // The budget does not cut a single move short, so the count can pass 55 and the check on
        // release has to catch it.
        Assert.Equal(58, Drawer.CurrentStroke.Count);
        // 58 markers at 0.0181 use 1.0498, which leaves the ink at about -0.05.
        Assert.True(Ink < 0f); // not clamped: the menu's bar clamps what it shows
        _rig.Release();
        Host.RunSeconds(0.2f);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Equal(2, RopeCount);
    }

    [Fact]
    public void After_the_last_slot_the_ink_shows_empty_and_presses_are_ignored_until_reset()
    {
        for (var i = 0; i < 3; i++)
        {
            _rig.Stroke(LevelRig.Circle(new Vector2(-3 + 3 * i, 0), 1.2f));
            Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        }
        Assert.Equal([0, 1, 2], Drawer.StoredSlots);
        Assert.Equal(0, RopeCount);
        // After earlier strokes the ink is refilled to 1; with no slot left it is set to 0 and
        // input stays locked even though the closing run is over.
        Assert.Equal(0f, Ink);
        Assert.True(Drawer.IsInputLocked);
        _rig.StrokeHeld([new(0, -5), new(2, -5)]);
        Assert.False(Drawer.IsStrokeInProgress);
        Assert.Empty(Drawer.CurrentStroke);
        _rig.Release();

        // Reset has to undo every part of the state checked below, because leftover slots,
        // midpoints or strip points would mix with the next strokes.
        _rig.PressReset();
        Assert.Equal(3, RopeCount);
        Assert.Equal(1f, Ink);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Equal(0, Drawer.CurrentSlot);
        Assert.Empty(Drawer.MidPoints);
        Assert.All(Drawer.LineStrips, s => Assert.True(!s.Enabled && s.PositionCount == 0));
        Assert.Equal(1, CountLog(LogLevel.Info, "RestartCreatRope"));
        _rig.Stroke(LevelRig.Circle(new Vector2(0, 0), 1.2f));
        Host.RunSeconds(0.5f);
        Assert.Equal([0], Drawer.StoredSlots);
    }

    [Fact]
    public void Reset_during_a_closing_run_stops_it_so_nothing_is_stored_behind_the_reset()
    {
        // The 21 markers have ends 7.92 apart, which calls for 14 closing markers. The run is
        // therefore still going when reset is pressed.
        var path = LevelRig.Legs(new Vector2(-3, -4), (Vector2.UnitY, 10), (Vector2.UnitX, 10));
        _rig.Stroke(LevelRig.Exact(path));
        Assert.True(Drawer.IsClosing);
        _rig.PressReset();
        // Time passes after the reset so that a closing run left alive would have the chance to
        // store its lasso and be noticed.
        Host.RunSeconds(0.5f);
        Assert.False(Drawer.IsClosing);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Equal(3, RopeCount);
        Assert.Empty(Drawer.MidPoints);
        // A new stroke is a clean one.
        _rig.Stroke(LevelRig.Circle(new Vector2(0, 0), 1.2f));
        Host.RunSeconds(0.5f);
        Assert.Equal([0], Drawer.StoredSlots);
        // A circle of radius 1.2 takes roughly 14 markers. With the 21 of the interrupted stroke
        // still in the list it would exceed 30.
        Assert.True(Drawer.StoredLasso(0)!.Count < 30);
    }

    [Fact]
    public void A_press_off_the_contact_surface_or_on_the_menu_starts_nothing()
    {
        _rig.StrokeHeld([new(0, 9.5f), new(2, 9.5f)]); // above the drawable area, the picture's top edge
        Assert.False(Drawer.IsStrokeInProgress);
        _rig.Release();
        _rig.StrokeHeld([new(0, LevelLayout.MenuZ), new(2, LevelLayout.MenuZ)]); // the menu strip
        Assert.False(Drawer.IsStrokeInProgress);
        _rig.Release();
        // Turns drawing off; the press that follows is on the open surface, where it would
        // otherwise start a stroke.
        Drawer.StartCreatRope(false);
        _rig.StrokeHeld([new(0, 0), new(2, 0)]);
        Assert.False(Drawer.IsStrokeInProgress);
        _rig.Release();
    }

    [Fact]
    public void The_first_lasso_ever_hides_the_hint_and_sets_the_flag_and_later_ones_do_not()
    {
        // Recording starts before the first lasso, so an event raised for either stroke is caught;
        // a single one, with status false, is expected for the two.
        var tutors = Record<TutorEvent>();
        _rig.Stroke(LevelRig.Circle(new Vector2(-2, 0), 1.2f));
        Host.RunSeconds(0.5f);
        _rig.Stroke(LevelRig.Circle(new Vector2(2, 0), 1.2f));
        Host.RunSeconds(0.5f);
        var hint = Assert.Single(tutors);
        Assert.False(hint.Event.StatusTutor);
        Assert.True(Player.LevelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso));
    }

    /// <summary>
    /// Needs a current player on the controller, which the prepared rig provides.
    /// </summary>
    private Wapon Weapon => _rig.Controller.CurrentPlayer!.GetWaponPlayer();

    [Fact]
    public void Ready_hands_the_stored_lassos_in_slot_order_to_the_front_rope_elements_even_after_a_refused_slot()
    {
        // The refused stroke uses up slot 0 without storing anything, so the only lasso lies in
        // slot 1. Handing over has to go by stored slots in order and skip the gap, not count up
        // from 0.
        var tooLong = LevelRig.Legs(new Vector2(-1.5f, -6), (Vector2.UnitY, 22), (Vector2.UnitX, 6), (-Vector2.UnitY, 21));
        _rig.Stroke(LevelRig.Exact(tooLong));
        Host.RunSeconds(0.2f);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Equal(1, Drawer.CurrentSlot);
        _rig.Stroke(LevelRig.Circle(new Vector2(0, 0), 1.2f));
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        Assert.Equal([1], Drawer.StoredSlots); // slot 0 holds nothing: a gap
        // The markers are copied to a new list, and the midpoint, front element and count are read
        // before Ready, since Ready empties the drawer's lists and takes the element out.
        var lasso = Drawer.StoredLasso(1)!.ToList();
        var mid = Drawer.MidPoints[0];
        var element = Drawer.RopeElements[0];
        var total = Drawer.RopeElements.Count;

        _rig.PressReady();
        Assert.False(Drawer.IsDrawingOn);
        Assert.True(element.SceneObject.ActiveSelf);
        Assert.Equal(lasso, element.PointList);
        Assert.Equal(mid, element.PointTarget);
        Assert.Equal([element], Weapon.Bullets);
        Assert.Equal(1, _rig.Controller.PendingRopes);
        Assert.Equal(total - 1, Drawer.RopeElements.Count);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Equal(0, Drawer.CurrentSlot);
        // The markers lie under the element that received them; the refused stroke's are gone.
        Assert.All(lasso, m => Assert.Same(element.Transform, m.Transform.Parent));
        // Counts children by name because the element may have others; a higher number would mean
        // markers of the refused stroke had come along.
        var markers = Enumerable.Range(0, element.Transform.ChildCount).Count(i => element.Transform.GetChild(i).SceneObject.Name == "Marker");
        Assert.Equal(lasso.Count, markers);
    }

    [Fact]
    public void Ready_during_a_closing_run_stops_it_and_loads_only_the_lassos_already_stored()
    {
        _rig.Stroke(LevelRig.Circle(new Vector2(-3, 0), 1.2f));
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        // As long as the stroke in the reset test, with 14 closing markers to lay, so Ready
        // arrives in the middle of the run.
        _rig.Stroke(LevelRig.Exact(LevelRig.Legs(new Vector2(-1, -4), (Vector2.UnitY, 10), (Vector2.UnitX, 10))));
        Assert.True(Drawer.IsClosing);
        _rig.PressReady();
        Host.RunSeconds(0.5f);
        Assert.False(Drawer.IsClosing);
        Assert.Single(Weapon.Bullets);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Empty(Drawer.CurrentStroke);
    }

    [Fact]
    public void More_lassos_than_rope_elements_left_loads_what_there_is_and_says_so()
    {
        _rig.Stroke(LevelRig.Circle(new Vector2(-3, 0), 1.2f));
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        _rig.Stroke(LevelRig.Circle(new Vector2(3, 0), 1.2f));
        Assert.True(Host.RunUntil(() => !Drawer.IsClosing, 60));
        Assert.Equal(2, Drawer.StoredLassoCount);
        // Leaves only the front element for two lassos. The first must still be loaded, the second
        // dropped with an error, and neither may stay stored.
        Drawer._ropeElements.RemoveRange(1, Drawer._ropeElements.Count - 1); // a level short of rope elements
        _rig.PressReady();
        Assert.Single(Weapon.Bullets);
        Assert.Empty(Drawer.RopeElements);
        Assert.Equal(0, Drawer.StoredLassoCount);
        Assert.Equal(1, CountLog(LogLevel.Error, "The level has 1 rope elements left for 2 lassos; the extra lassos are dropped"));
    }

    [Fact]
    public void Ready_with_no_lasso_loads_nothing_and_the_platform_is_judged_two_seconds_later()
    {
        var finishes = Record<GameFinishEvent>();
        var total = Drawer.RopeElements.Count;
        _rig.PressReady();
        Assert.Empty(Weapon.Bullets);
        Assert.Equal(total, Drawer.RopeElements.Count);
        Assert.Equal(1, CountLog(LogLevel.Warning, " Сколько осталость веревок  == 0!!!!!!!!!!!!"));
        // The two waits, 1.9 and then 0.2 seconds, lie on either side of the 2 second mark, so a
        // verdict that comes too early fails as well as one that is missing.
        Host.RunSeconds(1.9f);
        Assert.Empty(finishes);
        Host.RunSeconds(0.2f);
        Assert.Single(finishes); // the enemy lives: lost
        Assert.False(_rig.Controller.StatusPlatforFinishResult);
    }

    [Fact]
    public void The_centre_is_the_mean_of_the_midpoints_of_four_spread_markers_at_height_45()
    {
        // Eight markers stand 45 degrees apart on a circle of radius 2 around (10, 5), so an even
        // choice among them averages to that centre. Their height of 1.85 must not reach the
        // result, whose Y is fixed at 4.5.
        var markers = Enumerable.Range(0, 8).Select(i =>
        {
            var so = new SceneObject("m");
            var a = i * MathF.PI / 4f;
            so.Transform.Position = new Vector3(10 + 2 * MathF.Cos(a), 1.85f, 5 + 2 * MathF.Sin(a));
            return so;
        }).ToList();
        var c = CreatLineRenderRope.CanculetPoint(markers);
        Assert.Equal(10f, c.X, 4);
        Assert.Equal(4.5f, c.Y);
        Assert.Equal(5f, c.Z, 4);
    }
}
