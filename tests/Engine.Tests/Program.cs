using Loopcatch.Engine.Tests.Physics;

namespace Loopcatch.Engine.Tests;

/// <summary>The test assembly started as a program: plays one scene in a process of its own and prints how it ended,
/// so that a test can compare fresh processes (see <see cref="PhysicsRepeatTests"/>); with any other arguments it runs
/// the tests, as xunit's own entry point would.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [CrowdRun.Command])
        {
            CrowdRun.Play(Console.Out);
            return 0;
        }
        if (args.Any(a => a is "--server" or "--internal-msbuild-node"))
            return Xunit.MicrosoftTestingPlatform.TestPlatformTestFramework.RunAsync(args, global::Engine.Tests.SelfRegisteredExtensions.AddSelfRegisteredExtensions).GetAwaiter().GetResult();
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }
}
