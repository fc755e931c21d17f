using System.Numerics;
using System.Runtime.ExceptionServices;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Tests.Physics;

/// <summary>
/// The physics library grows its pools and lists the first time play needs them; a world that made room before play
/// steps a crowd's first contacts, its crowding into one group and its parting again without allocating.
/// </summary>
// Counts the bytes the crowd's frames allocate.
[Collection(ProcessWideCollection.Name)]
public class PhysicsRoomTests
{
    [Fact]
    public void After_making_room_a_crowd_landing_crowding_against_a_wall_and_parting_steps_without_allocating()
    {
        var frames = OnFreshThread(() => Crowd(makeRoom: true));
        var allocating = frames.Select((bytes, i) => (bytes, i)).Where(f => f.bytes != 0).Select(f => $"frame {f.i}: {f.bytes} B").ToList();
        Assert.True(allocating.Count == 0, "allocating frames: " + string.Join(", ", allocating));
    }

    [Fact]
    public void Two_worlds_that_made_room_step_the_same_crowd_to_the_same_poses()
    {
        var first = OnFreshThread(() => Poses(makeRoom: true));
        var second = OnFreshThread(() => Poses(makeRoom: true));
        Assert.Equal(first, second);
    }

    [Fact]
    public void Making_room_leaves_no_body_or_shape_behind_and_the_world_plays_on()
    {
        var host = new HeadlessHost();
        using var current = host.Scene.Enter();
        var world = PhysicsWorld.Of(host.Scene);
        var bodies = world.Engine.RigidBodies.Count;
        world.MakeRoom();
        Assert.Equal(bodies, world.Engine.RigidBodies.Count);
        Assert.Equal(0, world.Engine.DynamicTree.Proxies.Count);
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 3f, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        for (var i = 0; i < 120; i++) host.Step();
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>The library keeps some state per thread, which other tests on this thread may already have grown.</summary>
    private static T OnFreshThread<T>(Func<T> run)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { result = run(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }

    /// <summary>Bytes each steady frame allocates while twenty figures and boxes land on a floor, are driven together
    /// against a wall into one heap and are pulled apart.</summary>
    private static long[] Crowd(bool makeRoom) => Run(makeRoom, out _);

    private static string Poses(bool makeRoom)
    {
        Run(makeRoom, out var bodies);
        return string.Join(";", bodies.Select(b => b.Transform.Position.ToString()));
    }

    private static long[] Run(bool makeRoom, out List<Rigidbody> bodies)
    {
        var host = new HeadlessHost();
        using var current = host.Scene.Enter();
        var world = PhysicsWorld.Of(host.Scene);
        if (makeRoom) world.MakeRoom();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("wall", new Vector3(6, 1.5f, 0), new Vector3(1, 3, 40));
        bodies = new List<Rigidbody>();
        for (var i = 0; i < 20; i++)
        {
            var o = new SceneObject("body " + i);
            o.Transform.Position = new Vector3(i % 5 * 1.2f - 3f, 0.05f, i / 5 * 1.2f - 2f);
            if (i % 4 == 3)
            {
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                o.Transform.Position += new Vector3(0, 0.4f, 0);
            }
            else
            {
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.35f;
                cap.Height = 1.8f;
                cap.Center = new Vector3(0, 0.9f, 0);
            }
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 70f;
            bodies.Add(rb);
        }
        // Joining the world is not a step of play: the shapes are built before the frames are counted.
        world.Flush();
        var frames = new long[240];
        for (var f = 0; f < frames.Length; f++)
        {
            var push = f switch { 60 => new Vector3(4f, 0, 0), 150 => new Vector3(-3f, 0, 1f), _ => (Vector3?)null };
            if (push is { } v)
                foreach (var rb in bodies) rb.Velocity = v;
            var changes = host.Scene.ChangeCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            // Frames in which components start are not steady; the crowd's steps are.
            frames[f] = host.Scene.ChangeCount == changes ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
        }
        return frames;
    }

    private static void Box(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
