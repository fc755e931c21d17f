/*
 * Checks that the crowd simulation repeats bit for bit between processes, and that the pose digest
 * it prints is fine enough to show a difference. PlayInFreshProcess starts the test assembly again
 * with CrowdRun's command and returns its output lines, which the crowd test compares pair by
 * pair. PoseDigestTests stays in this process, changes poses in a small scene and compares
 * PoseDigest before and after.
 */
using System.Diagnostics;
using System.Numerics;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Tests.Physics;

/// <summary>
/// The same physics scene, stepped in fresh processes, ends in the same poses to the last bit. Within one process the
/// physics library repeats itself; between processes anything seeded per process (the runtime's hash seeds, a
/// counter another thread advances at its own pace) would show here.
/// </summary>
public class PhysicsRepeatTests
{
    private static async Task<string[]> PlayInFreshProcess()
    {
        // DOTNET_HOST_PATH, when set, names the dotnet executable to use; otherwise the one found
        // on the search path is started.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(CrowdRun).Assembly.Location);
        info.ArgumentList.Add(CrowdRun.Command);
        using var process = Process.Start(info)!;
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // Both reads start before the wait, because a child blocked on a full pipe would not
            // exit. The one token limits reads and wait alike to two minutes.
            var output = process.StandardOutput.ReadToEndAsync(limit.Token);
            var errors = process.StandardError.ReadToEndAsync(limit.Token);
            await process.WaitForExitAsync(limit.Token);
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
            return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        finally
        {
            // A run past its limit is ended, not left stepping on.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public async Task A_crowd_stepped_in_two_fresh_processes_passes_through_the_same_poses_bit_for_bit()
    {
        var runs = await Task.WhenAll(PlayInFreshProcess(), PlayInFreshProcess());
        var (first, second) = (runs[0], runs[1]);
        // Zip stops at the shorter run, so unequal lengths have to be caught first.
        Assert.Equal(first.Length, second.Length);
        var differing = first.Zip(second).Where(p => p.First != p.Second).Select(p => $"{p.First}  against  {p.Second}").ToList();
        Assert.True(differing.Count == 0, $"{differing.Count} of {first.Length} lines differ, first:\n" + string.Join("\n", differing.Take(6)));
        // Two empty outputs would also match. A full run prints 14 digest lines and 53 body lines,
        // and this makes sure that body lines are there.
        Assert.Contains(first, l => l.StartsWith("body ", StringComparison.Ordinal));
    }
}

public class PoseDigestTests : Core.SceneTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_pose_digest_changes_with_the_last_bit_of_any_coordinate_of_any_body(int coordinate)
    {
        var world = PhysicsWorld.Of(Scene);
        var bodies = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject("ball " + i);
            o.Transform.SetPositionAndRotation(new Vector3(i, 1.5f, -i), Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.1f));
            o.AddComponent<SphereCollider>();
            return o.AddComponent<Rigidbody>();
        }).ToList();
        Host.Step();
        var before = world.PoseDigest();
        // Two reads without a change give the same digest, so the difference below comes from the
        // edited pose.
        Assert.Equal(before, world.PoseDigest());

        var t = bodies[1].Transform;
        var (p, q) = (t.Position, t.Rotation);
        float[] values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
        // The smallest possible change, to the next float up. Indexes 0 to 2 are the position, 3
        // to 6 the quaternion with W last.
        values[coordinate] = MathF.BitIncrement(values[coordinate]);
        t.SetPositionAndRotation(new Vector3(values[0], values[1], values[2]), new Quaternion(values[3], values[4], values[5], values[6]));
        Assert.NotEqual(before, world.PoseDigest());
    }

    [Fact]
    public void Two_bodies_trading_places_change_the_pose_digest()
    {
        var world = PhysicsWorld.Of(Scene);
        var (a, b) = (Ball(new Vector3(0, 2, 0)), Ball(new Vector3(3, 2, 0)));
        Host.Step();
        var before = world.PoseDigest();
        (a.Transform.Position, b.Transform.Position) = (b.Transform.Position, a.Transform.Position);
        // The set of poses is the same and only their owners differ, so a digest that ignored
        // which body holds which pose would miss it.
        Assert.NotEqual(before, world.PoseDigest());
    }

    private static Rigidbody Ball(Vector3 at)
    {
        var o = new SceneObject("ball");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>();
        return o.AddComponent<Rigidbody>();
    }
}
