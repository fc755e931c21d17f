using Autoplay;
using Core.App;
using Instruments;

namespace Game.Tests;

/// <summary>The showcase pictures are chosen by the game's own state; a headless run of the built-in player shows which
/// frames the window would save.</summary>
public sealed class ShowcaseShotsTests : GameFixture
{
    [Fact]
    public void Over_the_shipped_levels_each_moment_is_asked_for_once_in_the_folder_given()
    {
        // Far enough to meet the first barrel of the shipped levels.
        var barrelLevel = Core.Level.LevelValidator.ValidateDirectory(null).Files
            .Select(f => f.Definition!).First(d => d.Platforms.Any(p => p.Obstacles.Any(o => o.Kind == "ExplosiveBarrel"))).LevelNumber;
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, Levels = barrelLevel, SaveDir = SaveDir });
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        using var shots = new ShowcaseShots(host.Scene, session.Bootstrap, "shots");
        var asked = new List<(string Path, int Frame)>();
        Action step = () => { player.BeforeFrame(); host.Step(); };
        for (var i = 0; i < 20_000 * barrelLevel && !session.LimitsReached(); i++)
        {
            session.Frame(step);
            if (shots.Next() is { } path) asked.Add((path, i));
        }
        Assert.Equal(ShowcaseShots.Names.OrderBy(n => n), asked.Select(a => Path.GetFileName(a.Path)).OrderBy(n => n));
        Assert.All(asked, a => Assert.Equal("shots", Path.GetDirectoryName(a.Path)));
        var frame = asked.ToDictionary(a => Path.GetFileName(a.Path), a => a.Frame);
        Assert.True(frame["lobby.png"] < frame["walking.png"] && frame["walking.png"] < frame["panel-drawing.png"]
            && frame["panel-drawing.png"] < frame["rope-flight.png"] && frame["rope-flight.png"] < frame["ropes-tightening.png"]);
    }
}
