using System.Globalization;
using System.Numerics;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Tests.Physics;

/// <summary>
/// A crowd of bodies of every shape landing, sleepers woken, shoved by a kinematic paddle, blown apart, thinned out and joined by
/// newcomers, set up as the game sets up its world (room made before play, the library rehearsed on another thread
/// meanwhile). Prints the world's pose digest every half second and every body's pose, bit for bit, at the end.
/// </summary>
public static class CrowdRun
{
    public const string Command = "physics-crowd";

    private const int Frames = 420;

    public static void Play(TextWriter output)
    {
        // The game's warm-up runs the same rehearsal on a worker thread while its scene is built.
        var rehearsal = Task.Run(PhysicsWorld.Rehearse);
        var host = new HeadlessHost();
        using var current = host.Scene.Enter();
        host.Scene.Time.FixedDeltaTime = 1f / 60f;
        var world = PhysicsWorld.Of(host.Scene);
        world.MakeRoom();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Quaternion.Identity);
        Box("wall", new Vector3(7, 1.5f, 0), new Vector3(1, 3, 40), Quaternion.Identity);
        Box("ramp", new Vector3(-6, 0.2f, 0), new Vector3(4, 0.4f, 8), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
        var paddle = Box("paddle", new Vector3(-4, 0.6f, -8), new Vector3(0.5f, 1.2f, 6), Quaternion.Identity);
        paddle.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 48; i++) bodies.Add(Body(i, new Vector3(i % 8 * 0.9f - 3f, 0.05f + i / 16 * 1.1f, i / 8 % 2 * 0.9f - 1f)));
        // Sleepers in the paddle's way, woken by it (and by the blast) as the game's figures are.
        for (var i = 0; i < 4; i++)
        {
            var sleeper = Body(60 + i, new Vector3(-2.5f + i % 2 * 0.9f, 0, -7f + i * 0.9f));
            sleeper.StartsAsleep = true;
            bodies.Add(sleeper);
        }

        for (var f = 1; f <= Frames; f++)
        {
            paddle.Transform.Position = new Vector3(-4 + MathF.Min(f, 240) * 0.03f, 0.6f, -8 + MathF.Min(f, 240) * 0.05f);
            if (f == 90)
                foreach (var rb in bodies) rb.AddExplosionForce(9000f, new Vector3(0, -0.5f, 0), 8f, 1f, ForceMode.Impulse);
            if (f == 180)
            {
                foreach (var gone in new[] { 40, 17, 3 })
                {
                    EngineObject.Destroy(bodies[gone].SceneObject);
                    bodies.RemoveAt(gone);
                }
                for (var i = 0; i < 4; i++) bodies.Add(Body(48 + i, new Vector3(i * 1.2f - 2f, 3f, 0.5f)));
            }
            if (f == 260)
                foreach (var rb in bodies) rb.Velocity = new Vector3(-4f, 1f, 2f);
            host.Step();
            if (f % 30 == 0) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {f}: {world.PoseDigest():x16}"));
        }
        rehearsal.Wait();
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            var (p, q) = (t.Position, t.Rotation);
            output.WriteLine($"{rb.SceneObject.Name}: {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}");
        }
    }

    /// <summary>
    /// The raw bits in hex, so 1 is 3f800000. Values that differ in the last bit, or 0 and -0, stay
    /// distinct.
    /// </summary>
    private static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    private static BoxCollider Box(string name, Vector3 at, Vector3 size, Quaternion rotation)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, rotation);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static Rigidbody Body(int i, Vector3 at)
    {
        var o = new SceneObject("body " + i.ToString(CultureInfo.InvariantCulture));
        o.Transform.Position = at;
        // The given point is where the body's underside goes. The box, sphere and cylinder are
        // lifted by half their height; the capsule keeps its origin there and has its centre
        // raised by 0.9, half of 1.8.
        switch (i % 4)
        {
            case 0:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.35f;
                capsule.Height = 1.8f;
                capsule.Center = new Vector3(0, 0.9f, 0);
                break;
            case 1:
                o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                o.Transform.Position += new Vector3(0, 0.4f, 0);
                break;
            case 2:
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                o.Transform.Position += new Vector3(0, 0.4f, 0);
                break;
            default:
                var cylinder = o.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.35f;
                cylinder.Height = 0.9f;
                o.Transform.Position += new Vector3(0, 0.45f, 0);
                break;
        }
        var rb = o.AddComponent<Rigidbody>();
        // Masses run from 20 to 60 in a cycle of five against the four shapes, so a pairing comes
        // back after 20 bodies.
        rb.Mass = 20f + i % 5 * 10f;
        return rb;
    }
}
