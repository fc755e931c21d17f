using Loopcatch.Engine;

namespace Tools;

/// <summary>
/// Rides along with an enemy (follows its node every frame) and starts all of its coin flights at once when it dies.
/// </summary>
public sealed class CoinsEnemyAnimation : Component
{
    private List<TestDram> _coinstMove = new();
    private Transform _enemy = null!;
    private float _speedAniamtion = 2f;

    /// <summary>Sets the editor data: the followed enemy node, its flights and their duration in seconds (default 2).</summary>
    public void Setup(Transform enemy, IReadOnlyList<TestDram> flights, float speedAnimation = 2f)
    {
        _enemy = enemy;
        _coinstMove = new List<TestDram>(flights);
        _speedAniamtion = speedAnimation;
    }

    public IReadOnlyList<TestDram> Flights => _coinstMove;

    /// <summary>Sends every flight of this enemy to <paramref name="target"/> (for example the wallet's place on screen).</summary>
    public void SetTarget(Transform target)
    {
        foreach (var flight in _coinstMove) flight.SetTargetPoint(target);
    }

    // The coin counter's place, when the game shows one, is where the coins go.
    protected override void Start()
    {
        if (Scene.GetSystem<Loopcatch.Feedback.FeedbackSystem>()?.CoinTarget is { } counter) SetTarget(counter);
    }

    protected override void Update()
    {
        if (_enemy is not null) Transform.Position = _enemy.Position;
    }

    /// <summary>Starts every flight in list order; false lets the coins fly unseen (they still pay).</summary>
    public void StarMoveCoinst(bool statusAniamation)
    {
        foreach (var flight in _coinstMove)
        {
            flight.SpeedAnimation = _speedAniamtion;
            flight.StartMoveCoins(statusAniamation);
        }
    }
}
