using Tools.Editor;

namespace Game.Tests;

/// <summary>The editing operations' refusals, kind by kind: a value or place the checker does not allow is refused
/// with its message and the level stays as it was.</summary>
public sealed class LevelEditingTests
{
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
        var before = editing.Text;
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
            Assert.Equal(1f, editing.Thing(r)!.Yaw);
            return;
        }
        Assert.False(ok);
        Assert.Contains(said, editing.Refusal);
        Assert.StartsWith($"platforms[0] (First), {(editing.Thing(r)!.IsHuman ? "humans" : "obstacles")}[0], {field}", editing.Refusal);
        Assert.Equal(before, editing.Text);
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
        Assert.True(editing.SetRopeAllowance(8));
    }

    [Fact]
    public void The_finish_takes_nothing_and_stays_last()
    {
        var editing = new LevelEditing(EditorLevel.New(), "e.json");
        editing.ShowPlatform(1);
        Assert.False(editing.Place("Enemy", 0f, 0f));
        Assert.False(editing.SetRopeAllowance(2));
        Assert.False(editing.RemovePlatform());
        Assert.False(editing.MovePlatform(-1));
        Assert.False(editing.CanUndo);
        for (var i = 0; i < 4; i++) Assert.True(editing.AddPlatform());
        Assert.False(editing.AddPlatform());
        Assert.Contains("at most 5 fighting platforms", editing.Refusal);
        Assert.True(editing.Level.Platforms[^1].IsFinish);
        Assert.Equal(6, editing.Level.Platforms.Count);
    }
}
