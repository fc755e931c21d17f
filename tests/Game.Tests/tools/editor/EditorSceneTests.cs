/*
 * Drives the level editor through a headless host, with taps, drags, wheel turns and key presses
 * in place of a designer. A test calls Open for a host and a view, sends input through the small
 * helpers, then reads the outcome from the view's Editing, Message and ProblemLabels, or from the
 * saved file. Places on the platform are given as x and z and turned into screen points by the
 * view, so picking and dragging are exercised along with the editing itself. Most checks depend on
 * what came before them, as undo, redo and the selection carry over from step to step within a
 * test.
 */
using System.Numerics;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;
using Loopcatch.Studio.Editor;

namespace Game.Tests;

/// <summary>The editor driven through the headless host with the pointer and keys a designer uses: the tool strip
/// places, a drag moves, the wheel and the handle turn, a right click and Delete remove, Ctrl+Z and Ctrl+Y undo and
/// redo, and the checker refuses or marks what it does not allow.</summary>
public sealed class EditorSceneTests : GameFixture
{
    /// <summary>
    /// Where Ctrl+S writes. Open hands this full path to the view, while LevelEditing gets just the
    /// bare name. Open does not create the file, so a test can check that a refused save left
    /// nothing there, or put a link in its place.
    /// </summary>
    private readonly string _file;

    public EditorSceneTests() => _file = Path.Combine(SaveDir, "edited.json");

    /// <summary>
    /// Builds the editor on the given level, or on a new one when it is null. Frames are run before
    /// returning, so callers send their first input to a scene that has already updated.
    /// </summary>
    private (HeadlessHost Host, EditorView View) Open(EditorLevel? level = null)
    {
        ResetStatics();
        // The folder must exist before a test writes into it directly, as the symbolic link test
        // does before any save.
        Directory.CreateDirectory(SaveDir);
        var host = new HeadlessHost();
        var view = EditorScene.Build(host.Scene, new LevelEditing(level ?? EditorLevel.New(), "edited.json"), _file);
        host.Run(2);
        return (host, view);
    }

    /// <summary>
    /// Taps the middle of a node below EditorUi. The name is a path, so "Value0/More" reaches a
    /// button nested in a row, and the rectangle is worked out at the time of the click, so a
    /// button that has moved is hit where it now stands.
    /// </summary>
    private static void Click(HeadlessHost host, string button)
    {
        var node = host.Scene.Find("EditorUi/" + button)!;
        host.Tap(UiLayout.CanvasRect(node, host.Scene.Screen).Center);
    }

    private static void ClickAt(HeadlessHost host, EditorView view, float x, float z) => host.Tap(view.ScreenPoint(x, z));

    /// <summary>
    /// Picks the tool and then clicks the platform, in that order, since the click places whatever
    /// tool is in hand. The kind is part of the button's name: "Enemy" presses "ToolEnemy".
    /// </summary>
    private static void Place(HeadlessHost host, EditorView view, string kind, float x, float z)
    {
        Click(host, "Tool" + kind);
        ClickAt(host, view, x, z);
    }

    /// <summary>
    /// Control goes down before the key is tapped and comes up after it, otherwise the editor would
    /// see a bare Z, Y or S. The last step lets the release be noticed before the next input.
    /// </summary>
    private static void Chord(HeadlessHost host, Key key)
    {
        host.Keys.Press(Key.Control);
        host.TapKey(key);
        host.Keys.Release(Key.Control);
        host.Step();
    }

    [Fact]
    public void The_tool_strip_places_a_drag_moves_and_undo_and_redo_step_through_both()
    {
        var (host, view) = Open();
        Place(host, view, "Enemy", 1f, 2f);
        Place(host, view, "Hostage", -2f, -3f);
        var platform = view.Editing.Platform;
        Assert.Equal([("Enemy", 1f, 2f)], platform.Humans.Take(1).Select(h => (h.Kind, h.X, h.Z)));
        Assert.Equal(("Hostage", -2f, -3f), (view.Editing.Platform.Humans[1].Kind, view.Editing.Platform.Humans[1].X, view.Editing.Platform.Humans[1].Z));

        // A tool dragged off the strip onto the platform places there too.
        var strip = UiLayout.CanvasRect(host.Scene.Find("EditorUi/ToolPole")!, host.Scene.Screen).Center;
        // The drag starts on the button, passes the halfway point and ends over the platform, so
        // the pointer is seen moving between the strip and the drop.
        host.Drag([strip, (strip + view.ScreenPoint(2f, -1f)) / 2f, view.ScreenPoint(2f, -1f)]);
        Assert.Equal([("Pole", 2f, -1f)], view.Editing.Platform.Obstacles.Select(o => (o.Kind, o.X, o.Z)));
        // The drop puts the tool down again; were it still in hand, the next press on the platform
        // could place another pole instead of dragging the enemy.
        Assert.Null(view.Tool);
        // Takes the pole back, so the history below holds just two placements and then the move.
        Chord(host, Key.Z);

        // Three points make one drag and one undo step: the single Ctrl+Z below returns the enemy
        // to (1, 2), not to the halfway point (0, 2.5).
        host.Drag([view.ScreenPoint(1f, 2f), view.ScreenPoint(0f, 2.5f), view.ScreenPoint(-1f, 3f)]);
        var moved = view.Editing.Platform.Humans[0];
        Assert.Equal((-1f, 3f), (moved.X, moved.Z), new ToleranceComparer(0.051f));

        Chord(host, Key.Z);
        Assert.Equal((1f, 2f), (view.Editing.Platform.Humans[0].X, view.Editing.Platform.Humans[0].Z));
        // The second undo takes back the hostage's placement, leaving the enemy alone.
        Chord(host, Key.Z);
        Assert.Single(view.Editing.Platform.Humans);
        // Two redos bring back the hostage and then the move, in the order they were made. A third
        // finds nothing, says so and leaves the enemy where the move put it.
        Chord(host, Key.Y);
        Chord(host, Key.Y);
        Assert.Equal(2, view.Editing.Platform.Humans.Count);
        Chord(host, Key.Y);
        Assert.Equal("nothing to redo", view.Message);
        Assert.Equal((-1f, 3f), (view.Editing.Platform.Humans[0].X, view.Editing.Platform.Humans[0].Z), new ToleranceComparer(0.051f));
    }

    [Fact]
    public void The_wheel_the_handle_and_the_panel_turn_and_right_click_and_delete_remove()
    {
        var (host, view) = Open();
        Place(host, view, "Wall", 0f, 0f);
        Place(host, view, "Enemy", 2f, 3f);
        // In a ThingRef, true means the humans list and the number is the index in it. The thing
        // placed last is selected, so the wheel below turns the enemy and not the wall.
        Assert.Equal(new ThingRef(true, 0), view.Editing.Selected);
        // Two notches give 30°, so a notch is 15°. The wheel value stays set until changed and is
        // read again in each frame, so it is put back to zero to stop the turning.
        host.Pointer.Wheel = 2f;
        host.Step();
        host.Pointer.Wheel = 0f;
        host.Step();
        Assert.Equal(30f, view.Editing.Platform.Humans[0].Yaw);
        // A touchpad's fractions of a notch add up.
        host.Pointer.Wheel = -0.4f;
        // Two frames at -0.4 add up to -0.8, short of a whole notch, so the yaw stays at 30. The
        // -0.3 that follows makes -1.1, which is one notch back: 30 - 15 = 15.
        host.Run(2);
        Assert.Equal(30f, view.Editing.Platform.Humans[0].Yaw);
        host.Pointer.Wheel = -0.3f;
        host.Step();
        host.Pointer.Wheel = 0f;
        host.Step();
        Assert.Equal(15f, view.Editing.Platform.Humans[0].Yaw);

        // The wall's handle sits past its end along +x; pulled round to straight ahead (+z) the wall runs along z.
        ClickAt(host, view, 0f, 0f);
        var wall = view.Editing.Platform.Obstacles[0];
        // The handle is a point on the platform held in a two-part vector, so its Y is the
        // platform's z.
        var handle = view.HandlePoint(wall);
        host.Drag([view.ScreenPoint(handle.X, handle.Y), view.ScreenPoint(1.5f, 1.5f), view.ScreenPoint(0f, 2f)]);
        // Turning from +x towards +z counts as negative yaw, so the quarter turn reads -90. One
        // press of the first row's More then adds 15°, giving -75.
        Assert.Equal(-90f, view.Editing.Platform.Obstacles[0].Yaw, 0.5f);
        Click(host, "Value0/More");
        Assert.Equal(-75f, view.Editing.Platform.Obstacles[0].Yaw, 0.5f);
        Click(host, "Value1/More");
        Assert.Equal(3.5f, view.Editing.Platform.Obstacles[0].Value("length"));

        // The wall is still selected here, so this shows that a right click removes the thing
        // under the pointer and not the selection.
        host.Pointer.Position = view.ScreenPoint(2f, 3f);
        host.Pointer.SecondaryPressed = true;
        host.Step();
        host.Pointer.SecondaryPressed = false;
        host.Step();
        Assert.Empty(view.Editing.Platform.Humans);

        // Delete works on the selection, so the wall is clicked first.
        ClickAt(host, view, 0f, 0f);
        host.TapKey(Key.Delete);
        Assert.Empty(view.Editing.Platform.Obstacles);
    }

    [Fact]
    public void A_barrels_blast_reach_is_drawn_as_a_ring_that_follows_its_radius()
    {
        var (host, view) = Open();
        Place(host, view, "ExplosiveBarrel", 1f, -2f);
        // Measures the ring on the ground plane, as the greatest distance from the barrel's centre
        // to a point of the line. The node is looked up again at each call, so the answer reflects
        // the ring as it is now drawn.
        float Reach()
        {
            var ring = host.Scene.Find("EditorWorld/Things/BlastReach")!.GetComponent<Loopcatch.Engine.Rendering.LineRenderer>()!;
            return ring.Positions.ToArray().Max(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(1f, -2f)));
        }
        Assert.Equal(3f, Reach(), 0.01f);
        // Each press adds 0.5 to the radius, so two take it from 3 to 4, and the drawn ring has to
        // follow.
        Click(host, "Value1/More");
        Click(host, "Value1/More");
        Assert.Equal(4f, view.Editing.Platform.Obstacles[0].Value("radius"));
        Assert.Equal(4f, Reach(), 0.01f);
        Click(host, "Value2/More");
        Assert.Equal(30000f, view.Editing.Platform.Obstacles[0].Value("power"));
        Assert.Contains("\"radius\": 4, \"power\": 30000", view.Editing.Text);
    }

    [Fact]
    public void A_thing_dragged_off_the_platform_is_refused_with_the_checkers_message_and_stays()
    {
        var (host, view) = Open();
        Place(host, view, "Enemy", 3f, 0f);
        // The way to 4.6 passes through 4, yet the enemy ends up back at 3: a refused drop gives
        // up the whole drag instead of keeping its last allowed point.
        host.Drag([view.ScreenPoint(3f, 0f), view.ScreenPoint(4f, 0f), view.ScreenPoint(4.6f, 0f)]);
        Assert.Equal(3f, view.Editing.Platform.Humans[0].X);
        Assert.StartsWith("Refused: platforms[0] (First), humans[0], x: 4.6 is out of range", view.Message);

        // A wall that would reach past the edge when lengthened is refused the same way.
        Place(host, view, "Wall", 0f, 5f);
        // More presses than the length has room for; those that ask for over 8 are refused and
        // leave the value alone.
        for (var i = 0; i < 12; i++) Click(host, "Value1/More");
        Assert.Equal(8f, view.Editing.Platform.Obstacles[0].Value("length"));
        // Half the wall is 4 long and its centre is at z = 5. At 15° an end reaches 4 × sin 15°,
        // about 1.04, further along z, to 6.04; at 30° it reaches 2 further, to 7. So the first
        // press is kept and the second is refused.
        Click(host, "Value0/More");
        Click(host, "Value0/More");
        // Turned 15° its ends stay 1 from the far edge; at 30° they would stand past it.
        Assert.Equal(15f, view.Editing.Platform.Obstacles[0].Yaw);
        Assert.Contains("reaches past the platform's edge", view.Message);
    }

    [Fact]
    public void Two_things_on_one_spot_are_marked_in_place_with_the_checkers_message_and_the_level_is_not_saved_until_mended()
    {
        var (host, view) = Open();
        Place(host, view, "Enemy", 0f, 0f);
        // Unlike a value out of range, an overlap is let through and marked as a problem, so a
        // designer can place a thing first and move it clear afterwards.
        Place(host, view, "Hostage", 0.4f, 0f);
        Assert.Equal(2, view.Editing.Platform.Humans.Count);
        host.Step();
        var label = Assert.Single(view.ProblemLabels);
        Assert.Contains("humans[1]: stands on humans[0]: the two need 0.15 of floor between them", label);

        // Saving is where the overlap counts: no file is written, and the message carries both the
        // refusal and the reason.
        Chord(host, Key.S);
        Assert.False(File.Exists(_file));
        Assert.Contains("Not saved", view.Message);
        Assert.Contains("stands on humans[0]", view.Message);

        host.Drag([view.ScreenPoint(0.4f, 0f), view.ScreenPoint(1.5f, 0f), view.ScreenPoint(2f, 0f)]);
        Assert.Empty(view.ProblemLabels);
        Chord(host, Key.S);
        Assert.StartsWith("Saved", view.Message);
        // Reads the file back from disk, so the check covers what was written and not just what
        // the view holds.
        var saved = EditorLevelFile.Read("edited.json", File.ReadAllText(_file), out _)!;
        Assert.Equal([(0f, 0f), (2f, 0f)], saved.Platforms[0].Humans.Select(h => (h.X, h.Z)));
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_editor_open_with_a_message_and_the_level_as_it_was()
    {
        var (host, view) = Open();
        Place(host, view, "Enemy", 0f, 1f);
        var target = Path.Combine(SaveDir, "elsewhere.json");
        File.WriteAllText(target, "not to be replaced");
        // The save path is now a link to another file. Writing through it would replace that
        // file's text, which is why the text is compared afterwards.
        File.CreateSymbolicLink(_file, target);
        Chord(host, Key.S);
        Assert.Contains("Not saved", view.Message);
        Assert.Contains("symbolic link", view.Message);
        Assert.True(view.Editing.Dirty);
        Assert.Equal("not to be replaced", File.ReadAllText(target));
        Assert.Single(view.Editing.Platform.Humans);

        // Deleting a link removes the link and leaves its target, so the path is free and the next
        // save can create an ordinary file.
        File.Delete(_file);
        Chord(host, Key.S);
        Assert.StartsWith("Saved", view.Message);
        Assert.False(view.Editing.Dirty);
        Assert.Equal(view.Editing.Text, File.ReadAllText(_file));
        // Undone past the save and redone to it, the level is as saved again.
        Chord(host, Key.Z);
        Assert.True(view.Editing.Dirty);
        Chord(host, Key.Y);
        Assert.False(view.Editing.Dirty);
    }

    [Fact]
    public void Platforms_are_added_reordered_and_removed_with_the_finish_kept_last()
    {
        var (host, view) = Open();
        Place(host, view, "Enemy", 0f, 1f);
        // Adding a platform also shows it, so the hostage lands on the new one and not beside the
        // enemy.
        Click(host, "AddPlatform");
        Place(host, view, "Hostage", 0f, 1f);
        Click(host, "PlatformEarlier");
        var level = view.Editing.Level;
        // The names follow the position: the platform that was added second is called First once
        // it has moved to the front. The distances are likewise set anew, 28 apart from 20.
        Assert.Equal(["First", "Second", "Finish"], level.Platforms.Select((_, i) => level.NumberOf(i)));
        Assert.Equal("Hostage", level.Platforms[0].Humans[0].Kind);
        Assert.Equal([20f, 48f, 76f], level.Platforms.Select(p => p.Z));
        // Index 2 is the finish here, after the two fighting platforms, so asking for it to go
        // earlier must be refused.
        Click(host, "Platform2");
        Click(host, "PlatformEarlier");
        Assert.True(view.Editing.Level.Platforms[^1].IsFinish);
        Assert.Contains("finish stays last", view.Message);
        Click(host, "Platform0");
        Click(host, "RemovePlatform");
        Assert.Equal(2, view.Editing.Level.Platforms.Count);
        Assert.Equal("Enemy", view.Editing.Level.Platforms[0].Humans[0].Kind);
        // Just one fighting platform is left beside the finish, so this removal is refused.
        Click(host, "RemovePlatform");
        Assert.Contains("at least one fighting platform", view.Message);
    }

    /// <summary>
    /// Compares pairs part by part, each allowed to differ by up to the tolerance, the limit
    /// included.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Pairs that count as equal must share a hash code, and nearness cannot be hashed, so all
        /// pairs get the same one.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
