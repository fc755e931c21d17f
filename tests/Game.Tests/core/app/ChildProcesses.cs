using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The game processes a test starts. Disposing ends every one still running, with whatever it started, so that a
/// failed wait or assertion never leaves a game playing on (an autoplay run without a frame limit never ends).
/// </summary>
public sealed class ChildProcesses : IDisposable
{
    private readonly List<Process> _started = new();

    /// <summary>Starts the built game (Loopcatch.dll beside the tests) with <paramref name="args"/>, its output read by the caller.</summary>
    public Process StartGame(IEnumerable<string> args, Action<ProcessStartInfo>? setUp = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Loopcatch.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        setUp?.Invoke(info);
        var p = Process.Start(info)!;
        lock (_started) _started.Add(p);
        return p;
    }

    public void Dispose()
    {
        lock (_started)
        {
            foreach (var p in _started)
            {
                try
                {
                    if (!p.HasExited)
                    {
                        p.Kill(entireProcessTree: true);
                        p.WaitForExit(10_000);
                    }
                }
                catch (InvalidOperationException) { } // it ended on its own meanwhile
                p.Dispose();
            }
            _started.Clear();
        }
    }
}
