using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>The shipped campaign is rated all of a piece: once par is written (--write-par over the shipped files) every
/// fighting platform has one, so no level's stars come from its allowance while its neighbours' come from play.</summary>
public sealed class ShippedParTests
{
    [Fact]
    public void Either_every_shipped_fighting_platform_declares_its_par_or_none_does()
    {
        var platforms = LevelValidator.ValidateDirectory().Files.Where(f => f.IsValid)
            .SelectMany(f => f.Definition!.FightingPlatforms.Select((p, i) => (f.FileName, Index: i, p.Par))).ToList();
        Assert.NotEmpty(platforms);
        var without = platforms.Where(p => p.Par is null).Select(p => $"{p.FileName} platform {p.Index + 1}").ToList();
        Assert.True(without.Count == 0 || without.Count == platforms.Count,
            $"{without.Count} of {platforms.Count} fighting platforms have no par: {string.Join(", ", without)}; write them with --write-par");
    }
}
