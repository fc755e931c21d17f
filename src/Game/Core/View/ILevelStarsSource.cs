using Core.DISimple;

namespace Core.View;

/// <summary>
/// Where the cards read a level's stars: the rating a win just earned and the best kept per level. Registered in the
/// service registry by whatever keeps the stars record; with none registered the cards show no stars.
/// </summary>
public interface ILevelStarsSource
{
    /// <summary>Stars (1 … 3) the win of <paramref name="levelNumber"/> just earned, or 0 when it was not rated.</summary>
    int EarnedBy(int levelNumber);

    /// <summary>Best stars kept for <paramref name="levelNumber"/>, 0 … 3 (0: never won).</summary>
    int BestOf(int levelNumber);
}

/// <summary>A window that can show the campaign-complete moment over its own card.</summary>
public interface ICampaignEndView
{
    /// <summary>Shows the moment for a campaign of <paramref name="levels"/> levels; its button takes it away.</summary>
    void ShowCampaignComplete(int levels);
}

/// <summary>The stars source the cards read.</summary>
public static class LevelStars
{
    /// <summary>Whether a stars record is in play at all (without one the cards leave their stars out).</summary>
    public static bool AreKept => ServiceLocator.IsServiceExist<ILevelStarsSource>();

    /// <summary>The registered source, or one that rates nothing when none is.</summary>
    public static ILevelStarsSource Source =>
        ServiceLocator.IsServiceExist<ILevelStarsSource>() ? ServiceLocator.Resolve<ILevelStarsSource>() ?? NoStars.Instance : NoStars.Instance;

    private sealed class NoStars : ILevelStarsSource
    {
        public static readonly NoStars Instance = new();
        public int EarnedBy(int levelNumber) => 0;
        public int BestOf(int levelNumber) => 0;
    }
}
