using Core.PlayerModule;

namespace Game.Tests;

public sealed class LevelStarsTests
{
    [Theory]
    // won, ropes used, par, stars
    [InlineData(false, 1, 1, 0)]
    [InlineData(false, 0, 3, 0)]
    [InlineData(true, 1, 1, 3)]
    [InlineData(true, 0, 2, 3)] // a platform won without a rope (ready on no lasso where nobody is left to catch)
    [InlineData(true, 2, 3, 3)] // better than the critic's par still tops out at three
    [InlineData(true, 2, 1, 2)]
    [InlineData(true, 5, 4, 2)]
    [InlineData(true, 3, 1, 1)]
    [InlineData(true, 10, 5, 1)]
    public void Stars_come_from_the_ropes_used_against_par(bool won, int ropes, int par, int stars) =>
        Assert.Equal(stars, LevelStars.Rate(won, ropes, par));

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, 0)]
    public void Counts_no_level_can_have_are_refused(int ropes, int par) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelStars.Rate(true, ropes, par));
}
