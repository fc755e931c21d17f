using System.Numerics;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;

namespace Loopcatch.ScreenAnimations;

/// <summary>What went wrong with one figure of a lost platform.</summary>
public enum DefeatCause
{
    /// <summary>An enemy no lasso went round.</summary>
    EnemyNotLooped,
    /// <summary>An enemy inside a drawn lasso that the tightened rope never reached: something (a pole, a wall) held it off.</summary>
    RopeHeldOff,
    /// <summary>An enemy left out of every lasso while a barrel went off: it stood beyond the blast.</summary>
    OutOfBlastReach,
    /// <summary>An enemy left standing on a platform where a stroke ran out of ink before it could close.</summary>
    OutOfInk,
    /// <summary>A hostage squeezed by a rope, or hurt by spikes or sparks.</summary>
    HostageHurt,
    /// <summary>A hostage in a barrel's blast.</summary>
    HostageBlownUp,
    /// <summary>A hostage that touched a ship and was carried off.</summary>
    HostageCarriedOff,
}

/// <summary>A lasso as the platform saw it: its outline as drawn (x, z) and the figures its rope caught.</summary>
public readonly record struct LassoSeen(IReadOnlyList<Vector2> Outline, IReadOnlyList<IHuman?> Caught);

/// <summary>A barrel that went off: where (x, z) and how far its blast reached.</summary>
public readonly record struct BlastSeen(Vector2 At, float Radius);

/// <summary>
/// Tells why a figure made its platform lost, from what the platform reported: the lassos drawn and what their
/// ropes caught, the barrels that went off, whether a stroke ran out of ink. It reads results; it decides nothing.
/// </summary>
public static class DefeatAnalysis
{
    /// <summary>The cause for a figure at fault (a hostage dead or an enemy alive) standing at <paramref name="at"/>.</summary>
    public static DefeatCause CauseOf(IHuman human, Vector2 at, IReadOnlyList<LassoSeen> lassos, IReadOnlyList<BlastSeen> blasts, bool inkRanOut)
    {
        if (human.Typer == TyperHuman.Hostage)
            return human.DeathCause switch
            {
                TypeObsctecale.ExplosiveBarrel => DefeatCause.HostageBlownUp,
                TypeObsctecale.Spaceship => DefeatCause.HostageCarriedOff,
                _ => DefeatCause.HostageHurt,
            };
        foreach (var lasso in lassos)
            if (Inside(lasso.Outline, at) && !Contains(lasso.Caught, human)) return DefeatCause.RopeHeldOff;
        // Drawn but never closed: whatever it was meant for is still standing.
        if (inkRanOut) return DefeatCause.OutOfInk;
        foreach (var blast in blasts)
            if (Vector2.Distance(blast.At, at) > blast.Radius) return DefeatCause.OutOfBlastReach;
        return DefeatCause.EnemyNotLooped;
    }

    /// <summary>Of several causes, the one to tell: the most telling (a hostage's before an enemy's; a named mistake
    /// before a plain miss).</summary>
    public static DefeatCause Headline(DefeatCause a, DefeatCause b) => Rank(a) >= Rank(b) ? a : b;

    private static int Rank(DefeatCause c) => c switch
    {
        DefeatCause.HostageBlownUp => 7,
        DefeatCause.HostageCarriedOff => 6,
        DefeatCause.HostageHurt => 5,
        DefeatCause.RopeHeldOff => 4,
        DefeatCause.OutOfInk => 3,
        DefeatCause.OutOfBlastReach => 2,
        _ => 1,
    };

    private static bool Contains(IReadOnlyList<IHuman?> caught, IHuman human)
    {
        foreach (var h in caught)
            if (ReferenceEquals(h, human)) return true;
        return false;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the closed outline (even-odd rule; the last point joins the first).</summary>
    public static bool Inside(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
