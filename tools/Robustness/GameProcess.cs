/*
 * Runs the built game as a child process and tallies how the cases tried on it turn out.
 * GameProcess.Start hands back a live process for callers that steer it themselves; Run builds on
 * it, gathers both streams and returns a finished GameRun. Findings takes results from several
 * threads, prints a failure as it arrives, and Finish turns the tally into 0 or 1.
 */
using System.Diagnostics;
using System.Text;

namespace Loopcatch.Robustness;

/// <summary>One run of the built game as a separate process, with a time limit: a run over it counts as a hang.</summary>
public sealed record GameRun(int ExitCode, string Output, string Error, bool TimedOut, TimeSpan Took);

public sealed class GameProcess(string gameDll)
{
    public string GameDll { get; } = Path.GetFullPath(gameDll);

    /// <summary>
    /// The caller owns the returned process and its redirected output streams.
    /// </summary>
    public Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // A collector named in the environment must not get the harness's events.
        info.Environment.Remove("LOOPCATCH_ANALYTICS_ENDPOINT");
        // Applied last, so a caller's value wins over both the inherited one and the removal
        // above.
        if (environment is not null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var p = Process.Start(info)!;
        // A game that reads its input gets end of file at once instead of waiting.
        p.StandardInput.Close();
        return p;
    }

    /// <summary>
    /// A run over the limit is killed with its child processes and reported with exit code -1 and
    /// TimedOut set.
    /// </summary>
    public GameRun Run(IEnumerable<string> args, TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null)
    {
        var watch = Stopwatch.StartNew();
        using var p = Start(args, environment);
        var output = new StringBuilder();
        var error = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // The timed wait can return before the last lines have arrived; the unlimited wait after
        // it, in both branches, lets the readers finish.
        var done = p.WaitForExit(limit);
        if (!done)
        {
            try { p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        else p.WaitForExit();
        lock (output) lock (error) return new GameRun(done ? p.ExitCode : -1, output.ToString(), error.ToString(), !done, watch.Elapsed);
    }
}

/// <summary>What every harness prints: one line per failing case with its seed and what reproduces it, then a summary.</summary>
public sealed class Findings
{
    private readonly List<string> _failures = new();
    private int _cases;

    public int Cases => _cases;
    public int Failures { get { lock (_failures) return _failures.Count; } }

    public void Passed() => Interlocked.Increment(ref _cases);

    /// <summary>
    /// Counts the case as well: three passes and one failure make Cases 4.
    /// </summary>
    public void Failed(string line)
    {
        Interlocked.Increment(ref _cases);
        lock (_failures) _failures.Add(line);
        Console.WriteLine("FAIL " + line);
    }

    public int Finish(string name, string figures)
    {
        Console.WriteLine($"{name}: {Cases} cases, {Failures} failed; {figures}");
        return Failures == 0 ? 0 : 1;
    }
}
