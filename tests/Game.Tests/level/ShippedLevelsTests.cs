using Core.Level;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Autoplay;

namespace Game.Tests;

/// <summary>Every shipped level is won at the first try by the built-in player, which plans from what each platform
/// shows and draws through the same pointer as a person, within each platform's rope allowance.</summary>
public sealed class ShippedLevelsTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in LevelValidator.ValidateDirectory().Files) data.Add(f.FileName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_built_in_player_wins_the_level_at_the_first_try(string file)
    {
        var level = LevelValidator.ValidateDirectory().Files.Single(f => f.FileName == file);
        Assert.True(level.IsValid, level.Line);
        var result = LevelSolver.SolveOne(level.Definition!);
        Assert.True(result.Won, result.Line);
        Assert.Equal(0, result.Exceptions);
        Assert.Equal(0, result.UnplannedPlatforms);
        Assert.InRange(result.RopesUsed, 1, result.RopeAllowance);
    }
}
