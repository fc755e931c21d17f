using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Level;
using Core.View;
using Core.View.Manager;
using Loopcatch.Actors;
using Loopcatch.Engine;
using Loopcatch.Feedback;
using Loopcatch.TextTables;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// When a level is lost, says why: the fail window names what went wrong (a hostage hurt, an enemy left standing)
/// and the figures at fault are marked in the world.
/// </summary>
public sealed class DefeatExplainer : Component
{
    protected override void Awake() => EventAggregator.Subscribe<GameFinishEvent>(OnGameFinish);

    protected override void OnDestroy() => EventAggregator.Unsubscribe<GameFinishEvent>(OnGameFinish);

    private void OnGameFinish(object sender, GameFinishEvent e)
    {
        if (!ServiceLocator.IsServiceExist<LevelController>()) return;
        var controller = ServiceLocator.Resolve<LevelController>();
        if (controller is null || controller.StatusPlatforFinishResult || controller.CurrentHumans is not { } humans) return;
        var (reason, hint, hostageAtFault) = Explain(humans, Seen(controller), out var atFault);
        foreach (var human in atFault)
            if (human is Component c && IsAlive(c)) c.GetComponent<FigureFeedback>()?.MarkAsReason();
        if (!ServiceLocator.IsServiceExist<IUIManager>()) return;
        var window = ServiceLocator.Resolve<IUIManager>()?.GetScreen<LevelFailedWindow>(ScreenType.Failed);
        window?.SetReason(reason, hint, hostageAtFault ? ActorSizes.HostageColor : ActorSizes.EnemyColor);
    }

    /// <summary>What the platform reported of its lassos, blasts and strokes, as the analysis reads it.</summary>
    public static PlatformSeen Seen(LevelController controller)
    {
        var lassos = new List<LassoSeen>();
        foreach (var (outline, rope) in controller.CurrentTrail.Lassos)
            lassos.Add(new LassoSeen(outline, IsAlive(rope) ? rope.CaughtHumans : Array.Empty<IHuman?>()));
        var blasts = new List<BlastSeen>();
        foreach (var o in controller.CurrentObstacles)
            if (o is ExplosiveBarrelObstacle { Barrel: { HasGoneOff: true } barrel } && IsAlive(barrel))
                blasts.Add(new BlastSeen(new Vector2(barrel.Transform.Position.X, barrel.Transform.Position.Z), barrel.Radius));
        return new PlatformSeen(lassos, blasts, controller.CurrentTrail.StrokesOutOfInk > 0);
    }

    /// <summary>The words for a lost platform with nothing known of its lassos: only the plain causes.</summary>
    public static (string Reason, string Hint, bool HostageAtFault) Explain(IReadOnlyList<IHuman> humans, out List<IHuman> atFault) =>
        Explain(humans, PlatformSeen.Nothing, out atFault);

    /// <summary>The words for a lost platform: hurt hostages first (the worse mistake), then enemies left standing,
    /// each line naming what happened when the platform's reports tell it.</summary>
    public static (string Reason, string Hint, bool HostageAtFault) Explain(IReadOnlyList<IHuman> humans, PlatformSeen seen, out List<IHuman> atFault)
    {
        atFault = new List<IHuman>();
        int hurt = 0, standing = 0;
        DefeatCause? hostageCause = null, enemyCause = null;
        foreach (var h in humans)
        {
            if (h.Typer != TyperHuman.Hostage || !h.IsDeat) continue;
            hurt++;
            atFault.Add(h);
            var cause = DefeatAnalysis.CauseOf(h, default, seen.Lassos, seen.Blasts, seen.InkRanOut);
            hostageCause = hostageCause is { } c ? DefeatAnalysis.Headline(c, cause) : cause;
        }
        foreach (var h in humans)
        {
            if (h.Typer != TyperHuman.Enemy || h.IsDeat) continue;
            standing++;
            atFault.Add(h);
            var cause = DefeatAnalysis.CauseOf(h, PositionOf(h), seen.Lassos, seen.Blasts, seen.InkRanOut);
            enemyCause = enemyCause is { } c ? DefeatAnalysis.Headline(c, cause) : cause;
        }
        var reason = Reason(hurt, hostageCause, standing, enemyCause);
        var headline = hostageCause ?? enemyCause;
        return (reason, headline is { } cause0 ? Hint(cause0) : Texts.Get(TextKey.FailHintEnemy), hurt > 0);
    }

    private static Vector2 PositionOf(IHuman h)
    {
        var t = h.GetTransform();
        return t is null ? new Vector2(float.NaN) : new Vector2(t.Position.X, t.Position.Z);
    }

    /// <summary>One line for the hostages and one for the enemies; a single figure's line names its cause.</summary>
    public static string Reason(int hurt, DefeatCause? hostageCause, int standing, DefeatCause? enemyCause)
    {
        var hurtText = hurt <= 0 ? null
            : hurt == 1 && hostageCause is DefeatCause.HostageBlownUp ? Texts.Get(TextKey.FailHostageBlownUp)
            : hurt == 1 && hostageCause is DefeatCause.HostageCarriedOff ? Texts.Get(TextKey.FailHostageCarriedOff)
            : null;
        var standingText = standing <= 0 ? null : enemyCause switch
        {
            DefeatCause.RopeHeldOff => Texts.Get(TextKey.FailHeldOff),
            DefeatCause.OutOfBlastReach => Texts.Get(TextKey.FailOutOfReach),
            DefeatCause.OutOfInk => Texts.Get(TextKey.FailOutOfInk),
            _ => null,
        };
        var plain = Reason(hurt, standing).Split('\n');
        if (hurt > 0) hurtText ??= plain[0];
        if (standing > 0) standingText ??= plain[^1];
        if (hurtText is not null && standingText is not null) return hurtText + "\n" + standingText;
        return hurtText ?? standingText ?? Texts.Get(TextKey.FailNotCleared);
    }

    /// <summary>What went wrong, hurt hostages first, in the language in use.</summary>
    public static string Reason(int hurt, int standing)
    {
        var hurtText = hurt <= 0 ? null : hurt == 1 ? Texts.Get(TextKey.FailHostageHurt) : Texts.Format(TextKey.FailHostagesHurt, hurt);
        var standingText = standing <= 0 ? null : standing == 1 ? Texts.Get(TextKey.FailEnemySurvived) : Texts.Format(TextKey.FailEnemiesSurvived, standing);
        if (hurtText is not null && standingText is not null) return hurtText + "\n" + standingText;
        return hurtText ?? standingText ?? Texts.Get(TextKey.FailNotCleared);
    }

    /// <summary>What to do next time about the cause told first. A hostage blown up or carried off stood outside every
    /// loop: telling the player to keep it outside would name what they already did, so the hint names the obstacle
    /// that reached it.</summary>
    public static string Hint(DefeatCause cause) => Texts.Get(cause switch
    {
        DefeatCause.HostageBlownUp => TextKey.FailHintBarrel,
        DefeatCause.HostageCarriedOff => TextKey.FailHintShip,
        DefeatCause.HostageHurt => TextKey.FailHintHostage,
        DefeatCause.RopeHeldOff => TextKey.FailHintHeldOff,
        DefeatCause.OutOfBlastReach => TextKey.FailHintOutOfReach,
        DefeatCause.OutOfInk => TextKey.FailHintOutOfInk,
        _ => TextKey.FailHintEnemy,
    });

    /// <summary>What to do next time, from the counts of hostages blasted, carried off and hurt in all.</summary>
    public static string Hint(int blasted, int flown, int hurt) => Hint(
        blasted > 0 ? DefeatCause.HostageBlownUp
        : flown > 0 ? DefeatCause.HostageCarriedOff
        : hurt > 0 ? DefeatCause.HostageHurt
        : DefeatCause.EnemyNotLooped);
}

/// <summary>What a platform reported that tells why it was lost.</summary>
public sealed record PlatformSeen(IReadOnlyList<LassoSeen> Lassos, IReadOnlyList<BlastSeen> Blasts, bool InkRanOut)
{
    public static readonly PlatformSeen Nothing = new(Array.Empty<LassoSeen>(), Array.Empty<BlastSeen>(), false);
}
