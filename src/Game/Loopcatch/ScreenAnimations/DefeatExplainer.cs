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
        var reasons = new List<string>(2);
        if (hurt > 0) reasons.Add(hurt == 1 ? "A hostage got hurt" : $"{hurt} hostages got hurt");
        if (standing > 0) reasons.Add(standing == 1 ? "An enemy survived" : $"{standing} enemies survived");
        var reason = reasons.Count == 0 ? "The platform was not cleared" : string.Join("\n", reasons);
        // A hostage blown up or carried off stood outside every loop: telling the player to keep it outside would
        // name what they already did, so the hint names the obstacle that reached it.
        var hint = blasted > 0 ? "Leave barrels by blue figures alone"
            : flown > 0 ? "Leave ships by blue figures alone"
            : hurt > 0 ? "Keep blue figures outside"
            : "Loop every red figure";
        return (reason, hint, hurt > 0);
    }
}
