using Loopcatch.Engine.Tests.Physics;

namespace Loopcatch.Engine.Tests;

/// <summary>The test assembly started as a program: plays one scene in a process of its own and prints how it ended,
/// so that a test can compare fresh processes (see <see cref="PhysicsRepeatTests"/>).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [CrowdRun.Command])
        {
            CrowdRun.Play(Console.Out);
            return 0;
        }
        Console.Error.WriteLine($"usage: {typeof(Program).Assembly.GetName().Name} {CrowdRun.Command}");
        return 2;
    }
}
