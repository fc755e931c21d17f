namespace Core.PlayerModule;

/// <summary>
/// A won level's rating, one to three stars, from the ropes the player fired on it against its par (the pars of its
/// fighting platforms together, each the fewest ropes that win there). Only the level's total counts: a rope saved on
/// one platform makes up for one more spent on another.
/// </summary>
public static class LevelStars
{
    /// <summary>The best rating.</summary>
    public const int Most = 3;

    /// <summary>0 for a level not won; a win is 1 star, one rope over par 2, par or fewer 3.</summary>
    public static int Rate(bool won, int ropesUsed, int par)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ropesUsed);
        ArgumentOutOfRangeException.ThrowIfLessThan(par, 1);
        if (!won) return 0;
        if (ropesUsed <= par) return Most;
        return ropesUsed == par + 1 ? 2 : 1;
    }
}
