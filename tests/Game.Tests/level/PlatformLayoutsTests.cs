using Core.Gameplay;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>When two platforms count as one layout: moved, mirrored across x, listed in another order or nudged less
/// than a figure's width is the same; another kind, count, arrangement, a turned wall or a flip along z is not.</summary>
public sealed class PlatformLayoutsTests
{
    /// <summary>"E x z" an enemy, "H x z" a hostage, "B x z" a barrel, "P x z" a pole, "W x z yaw length" a wall; ';' between things.</summary>
    private static PlatformDefinition Platform(string things)
    {
        var humans = new List<HumanDefinition>();
        var obstacles = new List<ObstacleDefinition>();
        foreach (var thing in things.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var f = thing.Split(' ');
            float V(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            switch (f[0])
            {
                case "E" or "H":
                    humans.Add(new HumanDefinition { Kind = f[0] == "E" ? "Enemy" : "Hostage", X = V(1), Z = V(2) });
                    break;
                default:
                    var kind = f[0] switch { "B" => "ExplosiveBarrel", "P" => "Pole", _ => "Wall" };
                    obstacles.Add(new ObstacleDefinition { Kind = kind, X = V(1), Z = V(2), Yaw = kind == "Wall" ? V(3) : 0, Length = kind == "Wall" ? V(4) : 0 });
                    break;
            }
        }
        return new PlatformDefinition { Number = NumberPlatform.First, Z = 20, CountRope = 1, Humans = humans, Obstacles = obstacles };
    }

    private const string Barrel = "E -2 0.5; E -1.2 1.6; H 2.5 -1; B -1.6 -0.4; E 1 3";

    [Theory]
    [InlineData(Barrel, Barrel, true)]
    [InlineData(Barrel, "E 1 3; B -1.6 -0.4; H 2.5 -1; E -1.2 1.6; E -2 0.5", true)] // listed in another order
    [InlineData(Barrel, "E -0.5 -1.5; E 0.3 -0.4; H 4 -3; B -0.1 -2.4; E 2.5 1", true)] // moved by (1.5, -2)
    [InlineData(Barrel, "E 2 0.5; E 1.2 1.6; H -2.5 -1; B 1.6 -0.4; E -1 3", true)] // mirrored
    [InlineData(Barrel, "E 1 1.5; E 0.2 2.6; H -3.5 0; B 0.6 0.6; E -2 4", true)] // mirrored and moved by (-1, 1)
    [InlineData(Barrel, "E -1.7 0.6; E -1.4 1.4; H 2.5 -1.3; B -1.6 -0.4; E 1.2 3", true)] // nudged by less than a figure's width
    [InlineData(Barrel, "E -2 0.5; E -1.2 1.6; H 2.5 -1; B -1.6 -0.4; E 1 4", false)] // one enemy a step further
    [InlineData(Barrel, "E -2 -0.5; E -1.2 -1.6; H 2.5 1; B -1.6 0.4; E 1 -3", false)] // flipped along z is another view
    [InlineData(Barrel, "E -2 0.5; E -1.2 1.6; E 2.5 -1; B -1.6 -0.4; E 1 3", false)] // the hostage is an enemy
    [InlineData(Barrel, "E -2 0.5; E -1.2 1.6; H 2.5 -1; P -1.6 -0.4; E 1 3", false)] // a pole for the barrel
    [InlineData(Barrel, "E -2 0.5; E -1.2 1.6; H 2.5 -1; B -1.6 -0.4; E 1 3; E 3 3", false)] // one more enemy
    [InlineData("E -1 0; E 1 0", "E 3 -2; E 5 -2", true)]
    [InlineData("E -1 0; E 1 0", "E -1 0; E 2.2 0", false)]
    // Pairing each enemy with the first near one found would leave the second without a partner.
    [InlineData("E 0 0; E 0.9 0; E 3 0; E 6 0", "E 0.45 0; E -0.3 0; E 3.4 0; E 6.35 0", true)]
    [InlineData("H 0 1; W 0 0 0 3; E -2 -1; E 2 -1", "H 1 2; W 1 1 0 3; E -1 0; E 3 0", true)] // a wall moved
    [InlineData("H 0 1; W 0 0 0 3; E -2 -1; E 2 -1", "H 0 1; W 0 0 90 3; E -2 -1; E 2 -1", false)] // the wall turned
    [InlineData("H 0 1; W 0 0 0 3; E -2 -1; E 2 -1", "H 0 1; W 0 0 0 5; E -2 -1; E 2 -1", false)] // a longer wall
    [InlineData("H 0 1; W 0 0 30 3; E -2 -1; E 2 -1", "H 0 1; W 0 0 -30 3; E 2 -1; E -2 -1", true)] // a turned wall mirrored
    public void Platforms_share_a_layout_only_when_one_is_the_other_moved_or_mirrored(string a, string b, bool same)
    {
        var la = PlatformLayouts.Of(Platform(a));
        var lb = PlatformLayouts.Of(Platform(b));
        Assert.Equal(same, PlatformLayouts.Same(la, lb));
        Assert.Equal(same, PlatformLayouts.Same(lb, la));
    }
}
