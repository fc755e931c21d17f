/*
 * Exercises LevelEditing directly, without a scene or pointer input. A test starts from a new
 * level or a parsed text, calls operations that answer true or false, and reads Refusal for the
 * reason, Text or Platform for the state and the problem lists for what the checker marks.
 * Refusals and problems are kept apart: a refused operation leaves the level and the undo history
 * alone, while a problem is attached to a level that was accepted. Undo doubles as a probe, since
 * a single step back shows whether an operation was recorded.
 */
using Loopcatch.Studio.Editor;

namespace Game.Tests;

/// <summary>The editing operations' refusals, kind by kind: a value or place the checker does not allow is refused
/// with its message and the level stays as it was.</summary>
public sealed class LevelEditingTests
{
    /// <summary>
    /// Places one thing at the origin and then changes one field of it. An empty last argument
    /// marks the case that is accepted; the others expect that text in the refusal.
    /// </summary>
    [Theory]
    [InlineData("ExplosiveBarrel", "radius", 0.4f, "radius: 0.4 is out of range")]
    [InlineData("ExplosiveBarrel", "power", 200001f, "power: 200001 is out of range")]
    [InlineData("Spaceship", "liftTime", 0f, "liftTime: 0 is out of range")]
    [InlineData("Wall", "length", 8.5f, "length: 8.5 is out of range")]
    [InlineData("Wall", "yaw", 361f, "")]
    [InlineData("Enemy", "x", -4.05f, "x: -4.05 is out of range")]
    [InlineData("Hostage", "z", 6.2f, "z: 6.2 is out of range")]
    public void A_value_the_checker_does_not_allow_is_refused_with_its_message(string kind, string field, float value, string said)
    {
        var editing = new LevelEditing(EditorLevel.New(), "e.json");
        Assert.True(editing.Place(kind, 0f, 0f));
        var r = editing.Selected!.Value;
        // The serialised level is the yardstick: if it is the same afterwards, the refused change
        // left no trace in what would be saved.
        var before = editing.Text;
        // x and z both go through Move with the other coordinate held at 0, so just the field
        // under test can be at fault.
        var ok = field switch
        {
            "x" => editing.Move(r, value, 0f),
            "z" => editing.Move(r, 0f, value),
            // A turn is brought into -180 ... 180, so no turn is out of range.
            "yaw" => editing.Turn(r, value),
            _ => editing.SetValue(r, field, value),
        };
        if (said.Length == 0)
        {
            Assert.True(ok);
            // 361 - 360 = 1, so the turn is taken and stored as 1°.
            Assert.Equal(1f, editing.Thing(r)!.Yaw);
            return;
        }
        Assert.False(ok);
        Assert.Contains(said, editing.Refusal);
        // A refusal begins with the path to the fault: the platform and its name, then the list
        // and index, then the field.
        Assert.StartsWith($"platforms[0] (First), {(editing.Thing(r)!.IsHuman ? "humans" : "obstacles")}[0], {field}", editing.Refusal);
        Assert.Equal(before, editing.Text);
        // One undo must empty the platform. Had the refused change been recorded, this step would
        // take that back and the placed thing would remain.
        Assert.True(editing.Undo());
        Assert.Empty(editing.Platform.Humans.Concat(editing.Platform.Obstacles));
    }

    [Theory]
    [InlineData(0, "countRope: 0 is out of range")]
    [InlineData(9, "countRope: 9 is out of range")]
    public void A_rope_allowance_out_of_range_is_refused(int ropes, string said)
    {
        var editing = new LevelEditing(EditorLevel.New(), "e.json");
        Assert.False(editing.SetRopeAllowance(ropes));
        Assert.Contains(said, editing.Refusal);
        Assert.Equal(1, editing.Platform.CountRope);
        // 8 is the highest allowance taken, as the case of 9 above is refused.
        Assert.True(editing.SetRopeAllowance(8));
    }

    [Theory]
    // par before, new allowance, par after
    [InlineData(3, 2, "2")]
    [InlineData(1, 2, "1")]
    [InlineData(2, 4, "2")]
    public void Fewer_ropes_than_par_take_the_par_down_with_them_and_the_level_stays_valid(int par, int ropes, string after)
    {
        var level = EditorLevel.New();
        // Four ropes at the start leave room for every par tried here, so the level is valid
        // before the change.
        level.Platforms[0].CountRope = 4;
        // The par is held in Kept as a key with its value as text, so it is written and compared
        // in the invariant culture.
        level.Platforms[0].Kept.Add(new("par", par.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var editing = new LevelEditing(level, "e.json");

        Assert.True(editing.SetRopeAllowance(ropes), editing.Refusal);

        // The par becomes the smaller of the two numbers: par 3 with 2 ropes drops to 2, while par
        // 1 with 2 ropes stays 1. Raising the ropes to 4 does not raise a par of 2.
        Assert.Equal(after, editing.Platform.Kept.Single(k => k.Key == "par").Value);
        Assert.DoesNotContain(editing.Problems, p => p.Where.EndsWith(", par", StringComparison.Ordinal));
        // The par is lowered within the same undo step as the ropes, so one undo brings the old
        // par back.
        Assert.True(editing.Undo());
        Assert.Equal(par.ToString(System.Globalization.CultureInfo.InvariantCulture), editing.Platform.Kept.Single(k => k.Key == "par").Value);
    }

    [Fact]
    public void The_finish_takes_nothing_and_stays_last()
    {
        var editing = new LevelEditing(EditorLevel.New(), "e.json");
        // A new level has one fighting platform at index 0 and the finish at index 1.
        editing.ShowPlatform(1);
        Assert.False(editing.Place("Enemy", 0f, 0f));
        Assert.False(editing.SetRopeAllowance(2));
        Assert.False(editing.RemovePlatform());
        Assert.False(editing.MovePlatform(-1));
        // Four refusals in a row leave nothing to undo.
        Assert.False(editing.CanUndo);
        // With the one already there, four more make five fighting platforms, the most allowed, so
        // the next is refused. The finish is not counted among them, which gives six in all.
        for (var i = 0; i < 4; i++) Assert.True(editing.AddPlatform());
        Assert.False(editing.AddPlatform());
        Assert.Contains("at most 5 fighting platforms", editing.Refusal);
        Assert.True(editing.Level.Platforms[^1].IsFinish);
        Assert.Equal(6, editing.Level.Platforms.Count);
    }

    /// <summary>
    /// Whole turns of 360° are added or taken off: 190 - 360 = -170 and 540 - 360 = 180. The upper
    /// end belongs to the range and the lower does not, so -180 becomes 180 and a direction has one
    /// spelling.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(45f, 45f)]
    public void A_turn_is_kept_between_minus_180_and_180(float yaw, float kept) => Assert.Equal(kept, LevelEditing.NormaliseYaw(yaw));

    [Fact]
    public void The_checker_speaks_on_opening_and_after_undo_and_its_messages_go_to_the_thing_the_platform_or_the_level()
    {
        // Holds three faults at three depths: a hostage 0.3 from an enemy, a lesson naming an
        // unknown plan and a camera pitch the checker does not accept. Reading it still gives a
        // level, so a faulty file can be opened and mended.
        const string text = """
            {
              "levelNumber": 1,
              "camera": { "pitch": 80 },
              "platforms": [
                {
                  "number": "First",
                  "z": 20,
                  "countRope": 1,
                  "humans": [
                    { "kind": "Enemy", "x": -3.6, "z": -5 }, { "kind": "Enemy", "x": 0, "z": 0 }, { "kind": "Enemy", "x": 3.6, "z": -5 },
                    { "kind": "Enemy", "x": -3.6, "z": -2.5 }, { "kind": "Enemy", "x": 3.6, "z": -2.5 }, { "kind": "Enemy", "x": -3.6, "z": 0 },
                    { "kind": "Enemy", "x": 3.6, "z": 0 }, { "kind": "Enemy", "x": -3.6, "z": 2.5 }, { "kind": "Enemy", "x": 3.6, "z": 2.5 },
                    { "kind": "Enemy", "x": -3.6, "z": 5 }, { "kind": "Enemy", "x": 3.6, "z": 5 }, { "kind": "Hostage", "x": 0.3, "z": 0 }
                  ],
                  "lessons": [{ "mustLose": "loopSomething", "because": "no such plan" }]
                },
                { "number": "Finish", "z": 48 }
              ]
            }
            """;
        var editing = new LevelEditing(EditorLevelFile.Read("p.json", text, out _)!, "p.json");
        // Humans[11] stands on humans[1]: the message is humans[11]'s, not humans[1]'s.
        Assert.Contains("stands on humans[1]", Assert.Single(editing.ProblemsOf(new ThingRef(true, 11))).Message);
        Assert.Empty(editing.ProblemsOf(new ThingRef(true, 1)));
        Assert.Contains("lessons", Assert.Single(editing.PlatformProblems()).Where);
        Assert.StartsWith("camera, pitch", Assert.Single(editing.LevelProblems()).Where);

        // The new spot is about 1.9 from the nearest figure, humans[1] at the origin, so the
        // overlap is gone. Undoing the move must bring the message back, which shows that the
        // checker runs again after an undo.
        Assert.True(editing.Move(new ThingRef(true, 11), 1.5f, 1.2f));
        Assert.Empty(editing.ProblemsOf(new ThingRef(true, 11)));
        Assert.True(editing.Undo());
        Assert.Single(editing.ProblemsOf(new ThingRef(true, 11)));
    }

    [Fact]
    public void Platforms_are_laid_out_again_when_added_removed_or_moved_and_a_new_one_has_one_rope()
    {
        var editing = new LevelEditing(EditorLevel.New(), "e.json");
        // Three ropes serve as a mark on the first platform, to tell it from the added one once
        // they change places.
        Assert.True(editing.SetRopeAllowance(3));
        Assert.True(editing.AddPlatform());
        Assert.Equal(1, editing.PlatformIndex);
        Assert.Equal(1, editing.Platform.CountRope);
        Assert.Equal([20f, 48f, 76f], editing.Level.Platforms.Select(p => p.Z));
        Assert.Contains("\"number\": \"Second\",\n      \"z\": 48,\n      \"countRope\": 1,\n      \"humans\": []", editing.Text);
        // The place after the last fighting platform is the finish's, so it does not count as
        // somewhere to move to.
        Assert.False(editing.MovePlatform(1));
        Assert.Contains("no platform there", editing.Refusal);
        editing.ShowPlatform(0);
        Assert.False(editing.MovePlatform(-1));
        Assert.True(editing.MovePlatform(1));
        // The shown index follows the moved platform, so the removal below takes the one with
        // three ropes and leaves the one with one.
        Assert.Equal(1, editing.PlatformIndex);
        Assert.Equal(3, editing.Platform.CountRope);
        Assert.True(editing.RemovePlatform());
        Assert.Equal(0, editing.PlatformIndex);
        Assert.Equal([20f, 48f], editing.Level.Platforms.Select(p => p.Z));
        Assert.Equal(1, editing.Platform.CountRope);
    }

    [Fact]
    public void Undo_goes_back_two_hundred_steps_and_a_new_change_drops_what_could_be_redone()
    {
        var editing = new LevelEditing(EditorLevel.New(), "e.json");
        Assert.True(editing.Place("Enemy", 0f, 0f));
        // The remainder keeps z between 0 and 4.9, within range, and makes every move differ from
        // the one before, so none is an empty change.
        for (var i = 1; i <= LevelEditing.MaxUndo + 5; i++) Assert.True(editing.Move(new ThingRef(true, 0), 0f, (i % 50) * 0.1f));
        var undone = 0;
        while (editing.Undo()) undone++;
        // The placement and the moves make MaxUndo + 6 changes, so the oldest six have been
        // dropped. The placement is among them, which is why the enemy is still there when undo
        // runs out.
        Assert.Equal(LevelEditing.MaxUndo, undone);
        Assert.Single(editing.Platform.Humans);
        Assert.True(editing.CanRedo);
        Assert.True(editing.Move(new ThingRef(true, 0), 1f, 1f));
        Assert.False(editing.CanRedo);
        // Having nothing to redo gives false without setting a refusal, unlike an operation the
        // checker turns down.
        Assert.False(editing.Redo());
        Assert.Null(editing.Refusal);
    }

    [Fact]
    public void An_obstacle_on_a_figure_carries_the_message_and_a_removed_thing_is_no_longer_selected()
    {
        var editing = new LevelEditing(EditorLevel.New(), "e.json");
        Assert.True(editing.Place("Enemy", 0f, 0f));
        Assert.True(editing.Place("ExplosiveBarrel", 0.5f, 0f));
        Assert.Equal(new ThingRef(false, 0), editing.Selected);
        // The problem goes to the barrel, named as standing on the enemy, and is not repeated on
        // the enemy.
        Assert.Contains("stands on humans[0]", Assert.Single(editing.ProblemsOf(new ThingRef(false, 0))).Message);
        Assert.Empty(editing.ProblemsOf(new ThingRef(true, 0)));
        Assert.True(editing.Remove(new ThingRef(false, 0)));
        Assert.Null(editing.Selected);
        Assert.True(editing.Undo());
        // Selects the enemy so that the next undo, which takes away the barrel, can show whether
        // an unrelated selection is kept.
        editing.Select(new ThingRef(true, 0));
        Assert.True(editing.Undo());
        // Undone past the barrel, the enemy it was beside is still there and still selected.
        Assert.Equal(new ThingRef(true, 0), editing.Selected);
        // This takes back the enemy's own placement, and a selection pointing at nothing is
        // cleared.
        Assert.True(editing.Undo());
        Assert.Null(editing.Selected);
    }
}
