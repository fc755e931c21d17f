using Core;
using Core.DISimple;
using Core.Events;
using Core.PlayerModule;
using Core.StateMachine;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>
/// A fresh scene as current, empty registries, an in-memory preferences store and a captured log, all the test's own.
/// Also a player with 100 coins on level 1, and a gameplay machine of recording states.
/// </summary>
public abstract class UiFixture : IDisposable
{
    protected readonly Scene Scene;
    protected readonly LogCapture Log;
    protected readonly List<string> Calls = new();
    private readonly SceneScope _current;

    protected UiFixture()
    {
        GameStatics.ResetForTests();
        Scene = new Scene();
        _current = Scene.Enter();
        Log = Loopcatch.Engine.Log.Capture();
    }

    protected static IPlayer NewPlayer(int coins = 100) =>
        new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Coins, coins), new LevelProgression());

    /// <summary>A machine holding a recording state for each value given (all four when none are).</summary>
    protected BaseStateMachine<GameplayStates> NewGameplayMachine(params GameplayStates[] values)
    {
        if (values.Length == 0) values = Enum.GetValues<GameplayStates>();
        var machine = new BaseStateMachine<GameplayStates>();
        foreach (var v in values) machine.AddState(new RecordingState(v, Calls));
        return machine;
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        _current.Dispose();
    }

    protected sealed class RecordingState(GameplayStates state, List<string> calls) : BaseState<GameplayStates>
    {
        public override GameplayStates State => state;

        public override void Enter() => calls.Add(state + ".Enter");

        public override void Exit() => calls.Add(state + ".Exit");
    }
}
