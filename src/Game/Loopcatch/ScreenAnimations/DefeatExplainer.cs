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
        var (reason, hint, hostageAtFault) = Explain(humans, out var atFault);
        foreach (var human in atFault)
            if (human is Component c && IsAlive(c)) c.GetComponent<FigureFeedback>()?.MarkAsReason();
        if (!ServiceLocator.IsServiceExist<IUIManager>()) return;
        var window = ServiceLocator.Resolve<IUIManager>()?.GetScreen<LevelFailedWindow>(ScreenType.Failed);
        window?.SetReason(reason, hint, hostageAtFault ? ActorSizes.HostageColor : ActorSizes.EnemyColor);
    }

    /// <summary>The words for a lost platform: hurt hostages first (the worse mistake), then enemies left standing.</summary>
    public static (string Reason, string Hint, bool HostageAtFault) Explain(IReadOnlyList<IHuman> humans, out List<IHuman> atFault)
    {
        atFault = new List<IHuman>();
        int hurt = 0, standing = 0, blasted = 0, flown = 0;
        foreach (var h in humans)
        {
            if (h.Typer != TyperHuman.Hostage || !h.IsDeat) continue;
            hurt++;
            atFault.Add(h);
            if (h.DeathCause == TypeObsctecale.ExplosiveBarrel) blasted++;
            else if (h.DeathCause == TypeObsctecale.Spaceship) flown++;
        }
        foreach (var h in humans)
        {
            if (h.Typer == TyperHuman.Enemy && !h.IsDeat) { standing++; atFault.Add(h); }
        }
        return (Reason(hurt, standing), Hint(blasted, flown, hurt), hurt > 0);
    }

    /// <summary>What went wrong, hurt hostages first, in the language in use.</summary>
    public static string Reason(int hurt, int standing)
    {
        var hurtText = hurt <= 0 ? null : hurt == 1 ? Texts.Get(TextKey.FailHostageHurt) : Texts.Format(TextKey.FailHostagesHurt, hurt);
        var standingText = standing <= 0 ? null : standing == 1 ? Texts.Get(TextKey.FailEnemySurvived) : Texts.Format(TextKey.FailEnemiesSurvived, standing);
        if (hurtText is not null && standingText is not null) return hurtText + "\n" + standingText;
        return hurtText ?? standingText ?? Texts.Get(TextKey.FailNotCleared);
    }

    /// <summary>What to do next time. A hostage blown up or carried off stood outside every loop: telling the player
    /// to keep it outside would name what they already did, so the hint names the obstacle that reached it.</summary>
    public static string Hint(int blasted, int flown, int hurt) => Texts.Get(
        blasted > 0 ? TextKey.FailHintBarrel
        : flown > 0 ? TextKey.FailHintShip
        : hurt > 0 ? TextKey.FailHintHostage
        : TextKey.FailHintEnemy);
}
