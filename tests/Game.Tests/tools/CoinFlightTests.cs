/*
 * Follows a coin along its flight: it waits at the start node, travels a cubic curve, rests, rises
 * and then adds one coin to the balance. Flight builds a single TestDram with four nodes and steps
 * once, so that it is ready before a test starts it. The last test puts three flights under one
 * CoinsEnemyAnimation, which starts them together and keeps them at the enemy's position. Timing
 * matters throughout, as payment comes only after the rise, and a flight pays once however often
 * it is started.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Tools;

namespace Game.Tests;

public sealed class CoinFlightTests : ActorSceneTest
{
    private static readonly Vector3[] Controls = { new(0, 2, 0), new(1, 6, 1), new(4, 7, 2), new(5, 3, 0) };

    /// <summary>
    /// The renderer starts disabled, so a test can tell a shown flight from a hidden one by whether
    /// it gets enabled.
    /// </summary>
    private static SceneObject CoinTemplate()
    {
        var coin = SceneObject.CreateTemplate("Coin");
        var r = coin.AddComponent<MeshRenderer>();
        r.Primitive = Primitive.Cylinder;
        r.Enabled = false; // hidden until its flight shows it
        return coin;
    }

    /// <summary>
    /// Each node carries a visible sphere, which lets a test see whether the flight hid its
    /// markers.
    /// </summary>
    private Transform[] Nodes(SceneObject parent)
    {
        var nodes = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            nodes[i] = new SceneObject("p0" + (i + 1), parent.Transform).Transform;
            nodes[i].SceneObject.AddComponent<MeshRenderer>().Primitive = Primitive.Sphere;
            nodes[i].Position = Controls[i];
        }
        return nodes;
    }

    /// <summary>
    /// Both line arguments are off by default, giving the quiet flight that most tests need. The
    /// step at the end gives the component its first frame.
    /// </summary>
    private (TestDram flight, Transform[] nodes) Flight(bool renderLine = false, bool renderPoint = false, LineRenderer[]? lines = null)
    {
        var root = new SceneObject("flight");
        var nodes = Nodes(root);
        var flight = root.AddComponent<TestDram>();
        flight.Setup(nodes[0], nodes[1], nodes[2], nodes[3], CoinTemplate(), renderLine, renderPoint, lines);
        Host.Step();
        return (flight, nodes);
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Coin_waits_on_the_start_travels_the_cubic_lands_rests_rises_and_pays_one_coin()
    {
        var (flight, nodes) = Flight();
        Host.Run(5);
        Near(Controls[0], flight.Coin.Transform.Position);
        Assert.Same(flight.Transform, flight.Coin.Transform.Parent);

        flight.StartMoveCoins(true);
        Assert.True(flight.Coin.GetComponent<MeshRenderer>()!.Enabled);
        // In flight the coin sits on the cubic at the parameter of the frame before.
        for (var i = 0; i < 30; i++)
        {
            // T is read before the step because the coin is placed with the parameter of the
            // previous frame; reading it afterwards would compare against a point further along.
            var t = flight.T;
            Host.Step();
            Near(BezierCurve.GetPoint(Controls[0], Controls[1], Controls[2], Controls[3], t), flight.Coin.Transform.Position);
        }
        Assert.True(Host.RunUntil(() => flight.IsLanded, 200));
        Near(Controls[3], flight.Coin.Transform.Position);
        Assert.Equal(0, Coins);

        // The rest lasts 0.4 s, so after 0.35 s the coin must not have moved from the landing
        // point.
        Host.RunSeconds(0.35f); // still resting
        Near(Controls[3], flight.Coin.Transform.Position);
        Assert.True(Host.RunUntil(() => flight.IsPaid, 60));
        // The rise ends at RiseHeight as a world height, not at that much above the landing point
        // at y = 3.
        Assert.Equal(TestDram.RiseHeight, flight.Coin.Transform.Position.Y, 3);
        Assert.Equal(1, Coins);
        Assert.False(flight.Coin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(1, CountLog(LogLevel.Warning, "Coinst ADD"));

        Host.RunSeconds(1f);
        flight.StartMoveCoins(true); // a finished flight never pays again
        Host.RunSeconds(3f);
        Assert.Equal(1, Coins);
    }

    [Fact]
    public void Hidden_flight_pays_and_a_doubled_start_pays_once()
    {
        var (flight, _) = Flight();
        // Shortens the flight to half a second, so the second start, 0.2 s in, arrives while the
        // coin is still in the air.
        flight.SpeedAnimation = 0.5f;
        flight.StartMoveCoins(false);
        Host.RunSeconds(0.2f);
        flight.StartMoveCoins(false);
        Host.RunSeconds(3f);
        // Payment does not depend on the coin being shown: the renderer stays off for the whole
        // flight.
        Assert.False(flight.Coin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(flight.IsPaid);
        Assert.Equal(1, Coins);
    }

    [Fact]
    public void Moving_the_target_node_mid_flight_lands_the_coin_on_it()
    {
        var (flight, nodes) = Flight();
        var wallet = new SceneObject("WalletSpot").Transform;
        wallet.Position = new Vector3(-3, 9, 4);
        flight.StartMoveCoins(true);
        Host.RunSeconds(1f);
        // The end of the curve is replaced while the coin is under way, so the coin must land on
        // the new spot and not on the fourth control point.
        flight.SetTargetPoint(wallet);
        Assert.True(Host.RunUntil(() => flight.IsLanded, 200));
        Near(wallet.Position, flight.Coin.Transform.Position);
    }

    [Fact]
    public void Construction_lines_follow_the_flight_when_drawn_and_markers_hide_otherwise()
    {
        var lines = Enumerable.Range(0, 3).Select(i => new SceneObject("l" + i).AddComponent<LineRenderer>()).ToArray();
        // Nine positions is a count that neither mode produces, so the checks below prove that the
        // flight set the count itself.
        foreach (var l in lines) l.PositionCount = 9;
        var (drawn, drawnNodes) = Flight(renderLine: true, renderPoint: true, lines: lines);
        // One line per round of interpolation: the four control points, then the three points
        // between them, then two.
        Assert.Equal(new[] { 4, 3, 2 }, lines.Select(l => l.PositionCount));
        Near(Controls[3], lines[0].GetPosition(3));
        Assert.All(drawnNodes, n => Assert.True(n.GetComponent<MeshRenderer>()!.Enabled));

        var quiet = Enumerable.Range(0, 3).Select(i => new SceneObject("q" + i).AddComponent<LineRenderer>()).ToArray();
        foreach (var l in quiet) l.PositionCount = 9;
        var (_, nodes) = Flight(lines: quiet);
        Assert.All(quiet, l => Assert.Equal(0, l.PositionCount));
        Assert.True(nodes[0].GetComponent<MeshRenderer>()!.Enabled); // the start marker is left as it was
        Assert.All(nodes.Skip(1), n => Assert.False(n.GetComponent<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void Enemy_animation_follows_its_enemy_and_pays_one_coin_per_flight()
    {
        var enemy = new SceneObject("Enemy").Transform;
        var follower = new SceneObject("Coins");
        var flights = new List<TestDram>();
        for (var k = 0; k < 3; k++)
        {
            var holder = new SceneObject("flight" + k, follower.Transform);
            var nodes = Nodes(holder);
            var f = holder.AddComponent<TestDram>();
            f.Setup(nodes[0], nodes[1], nodes[2], nodes[3], CoinTemplate());
            flights.Add(f);
        }
        var coins = follower.AddComponent<CoinsEnemyAnimation>();
        coins.Setup(enemy, flights, speedAnimation: 0.5f);
        // The enemy moves after Setup, so the follower can match it only by taking its position
        // during the step.
        enemy.Position = new Vector3(7, 0, -2);
        Host.Step();
        Near(enemy.Position, follower.Transform.Position);

        coins.StarMoveCoinst(true);
        // At 0.45 s the coins are still in the air. The further 1.2 s makes 1.65 s in all, past
        // the 1.2 s that one flight needs from start to payment.
        Host.RunSeconds(0.45f);
        Assert.Equal(0, Coins);
        Host.RunSeconds(1.2f); // 0.5 s flight + 0.4 s rest + 0.3 s rise
        Assert.Equal(3, Coins);
        Assert.All(flights, f => Assert.True(f.IsPaid));
    }
}
