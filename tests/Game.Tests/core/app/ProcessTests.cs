/*
 * Starts the built game as a child process and checks from outside how it ends: its exit code, the
 * report and record it writes, and the temporary folders it leaves. Start points the child's data
 * and temp folders into the test's own folder, so leftovers can be looked for there. A test that
 * needs a running game first waits on its log; others send the signal after a fixed delay, to
 * catch it while starting. Dispose ends the children before it deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>The built game as a process: how it ends when told to by a signal, how long a silent collector holds it, and
/// that a bench leaves the player's record alone.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-proc-" + Guid.NewGuid().ToString("N"));

    private readonly ChildProcesses _games = new();

    public ProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The children go first, as a game still running could write into the folder while it is
        // being deleted.
        _games.Dispose();
        Directory.Delete(_dir, true);
    }

    private Process Start(params string[] args) => _games.StartGame(args, info =>
    {
        // The user's data folder of this run, so that nothing here can reach a real record.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "data");
        // Made here and not left to the game, so that the later searches for leftovers find a
        // folder to look in even when the game never used it.
        info.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(_dir, "tmp")).FullName;
    });

    /// <summary>Waits until the game has built its first level (its log says so), so a signal reaches a running game.</summary>
    private void WaitUntilPlaying(Process p, string save)
    {
        var log = Path.Combine(save, "loopcatch.log");
        // Looks up to 200 times, 50 ms apart, which gives the game about ten seconds to start.
        for (var i = 0; i < 200; i++)
        {
            // A game that has already ended will never write the line, so the test fails at once
            // and shows what it said on standard error.
            if (p.HasExited) Assert.Fail("the game ended early: " + p.StandardError.ReadToEnd());
            // Until the game makes its folder and log, opening the file throws an IOException,
            // which only means trying again. The file is shared for writing because the game still
            // has it open.
            try
            {
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(s).ReadToEnd().Contains("Current enumy")) return;
            }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        Assert.Fail("the game did not start");
    }

    /// <summary>
    /// Waits for the kill command to finish, not for the game, so the caller still has to wait for
    /// the game's exit.
    /// </summary>
    private static void Signal(Process p, string name) => Process.Start("kill", ["-" + name, p.Id.ToString()])!.WaitForExit();

    [Theory]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    [InlineData("TERM")]
    public void A_hang_up_or_quit_signal_ends_the_run_like_a_polite_kill_saving_and_reporting(string signal)
    {
        var save = Path.Combine(_dir, "save");
        var report = Path.Combine(_dir, "r.json");
        // No frame or level limit is given, so the signal is what brings this run to its end.
        using var p = Start("--headless", "--autoplay", "--save-dir", save, "--report", report);
        WaitUntilPlaying(p, save);
        Signal(p, signal);
        Assert.True(p.WaitForExit(20_000), "the game did not end");
        // A process that dies of the signal itself would show 128 plus its number, such as 143 for
        // TERM; 0 shows that the game caught it and ended in its own way.
        Assert.Equal(0, p.ExitCode);
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True((int)r["frames"]! > 0);
        Assert.Equal(0, (int)r["exceptions"]!);
        Assert.True(File.Exists(Path.Combine(save, "prefs.json")));
    }

    [Theory]
    [InlineData(300)]
    [InlineData(500)]
    public void A_polite_kill_while_the_game_is_still_starting_ends_it_with_its_report_and_record(int afterMs)
    {
        var save = Path.Combine(_dir, "save");
        var report = Path.Combine(_dir, "r.json");
        using var p = Start("--headless", "--autoplay", "--save-dir", save, "--report", report);
        // A plain delay and not WaitUntilPlaying, since the signal is meant to land before play.
        // For the same reason the report's frame count is not checked: it may be 0.
        Thread.Sleep(afterMs);
        Signal(p, "TERM");
        Assert.True(p.WaitForExit(20_000), "the game did not end");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {p.StandardError.ReadToEnd()}");
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(0, (int)r["exceptions"]!);
        Assert.True(File.Exists(Path.Combine(save, "prefs.json")));
    }

    [Theory]
    [InlineData("levels refused")]
    [InlineData("replay refused")]
    [InlineData("one frame")]
    [InlineData("version")]
    public void A_run_that_ends_at_or_before_its_first_frame_leaves_no_folder_of_the_warm_up_behind(string run)
    {
        var save = Path.Combine(_dir, "save");
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "no-levels")).FullName;
        var replay = Path.Combine(_dir, "bad.replay");
        File.WriteAllText(replay, "not a recording\n");
        // The first two runs are refused, one for a folder without levels and one for a file that
        // is no recording, and must end with 2. The other two end normally with 0.
        string[] args = run switch
        {
            "levels refused" => ["--headless", "--frames", "5", "--save-dir", save, "--levels-dir", empty],
            "replay refused" => ["--replay", replay],
            "one frame" => ["--headless", "--frames", "1", "--save-dir", save],
            _ => ["--version"],
        };
        using var p = Start(args);
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(run is "one frame" or "version" ? 0 : 2, p.ExitCode);
        Assert.Empty(Directory.GetDirectories(Path.Combine(_dir, "tmp"), "loopcatch-warmup-*"));
    }

    [Fact]
    public void A_replay_stopped_by_a_polite_kill_leaves_no_folder_of_its_own_behind()
    {
        var save = Path.Combine(_dir, "save");
        var replay = Path.Combine(_dir, "run.replay");
        // Records two levels to the end first, so that the replays below have something long
        // enough to be interrupted.
        using (var rec = Start("--headless", "--autoplay", "--levels", "2", "--save-dir", save, "--record", replay))
            Assert.True(rec.WaitForExit(120_000));
        var tmp = Path.Combine(_dir, "tmp");
        // Two moments, one early and one later in the run, each with a fresh process.
        foreach (var afterMs in new[] { 300, 1500 })
        {
            using var p = Start("--replay", replay);
            Thread.Sleep(afterMs);
            Signal(p, "TERM");
            Assert.True(p.WaitForExit(20_000), "the replay did not end");
            Assert.Empty(Directory.GetDirectories(tmp, "loopcatch-replay-*"));
        }
        // Killed outright, a replay cannot tidy up; the next one removes what it left.
        using (var killed = Start("--replay", replay))
        {
            // Waits up to five seconds for the replay's folder to appear, as killing the process
            // sooner would leave nothing to clean up.
            for (var i = 0; i < 200 && Directory.GetDirectories(tmp, "loopcatch-replay-*").Length == 0; i++) Thread.Sleep(25);
            Signal(killed, "KILL");
            Assert.True(killed.WaitForExit(20_000));
        }
        // Makes sure the killed run did leave a folder; without this, the last check would pass
        // even if the next replay removed nothing.
        Assert.NotEmpty(Directory.GetDirectories(tmp, "loopcatch-replay-*"));
        using (var next = Start("--replay", replay))
            Assert.True(next.WaitForExit(120_000));
        Assert.Empty(Directory.GetDirectories(tmp, "loopcatch-replay-*"));
    }

    [Theory]
    [InlineData("frames")]
    [InlineData("game")]
    public void A_bench_plays_from_a_new_record_and_leaves_the_players_own_untouched(string bench)
    {
        // The child's XDG_DATA_HOME is "data" and no save folder is given to the bench, so this is
        // where a player's own record would lie.
        var home = Path.Combine(_dir, "data", "Loopcatch");
        Directory.CreateDirectory(home);
        var prefs = Path.Combine(home, "prefs.json");
        const string record = "{\"LevelProgression\":7,\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":321}]}\"}";
        File.WriteAllText(prefs, record);
        var report = Path.Combine(_dir, "bench.json");

        using var p = Start("--bench", bench, "--levels", "1", "--report", report);
        Assert.True(p.WaitForExit(120_000), "the bench did not end");
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());

        Assert.Equal(record, File.ReadAllText(prefs));
        // The record is still the only entry, so the bench added no log or other file beside it.
        Assert.Equal([prefs], Directory.GetFileSystemEntries(home));
        var results = JsonNode.Parse(File.ReadAllText(report))!["run"]!["results"]!.AsArray();
        // The player's record stands at 7, yet the first result is for level 1, which shows that
        // the bench did not start from it.
        Assert.Equal(1, (int)results[0]!["level"]!);
        // Its own folder goes with it.
        Assert.Empty(Directory.GetDirectories(Path.Combine(_dir, "tmp"), "loopcatch-bench-*"));
    }

    [Fact]
    public async Task A_collector_that_never_answers_does_not_hold_the_exit()
    {
        // Accepts connections and never says a word.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free one, which is read back on the next line.
        listener.Start(50);
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var held = new List<TcpClient>();
        using var cts = new CancellationTokenSource();
        var exporting = new TaskCompletionSource();
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Kept in the list so that the connections stay open and silent; a closed one
                    // would tell the game at once that sending had failed.
                    held.Add(await listener.AcceptTcpClientAsync(cts.Token));
                    // The Try form matters because the game may connect more than once, and
                    // completing the task a second time would otherwise throw.
                    exporting.TrySetResult();
                }
            }
            catch (OperationCanceledException) { }
        });
        var save = Path.Combine(_dir, "save");
        using var p = Start("--headless", "--autoplay", "--save-dir", save, "--analytics-endpoint", $"http://127.0.0.1:{port}");
        WaitUntilPlaying(p, save);
        // The exit is timed from a moment the game is waiting on the collector, not from a guess at it.
        Assert.True(await Task.WhenAny(exporting.Task, Task.Delay(TimeSpan.FromSeconds(30))) == exporting.Task, "the game never tried to send its events");
        var asked = Stopwatch.StartNew();
        Signal(p, "TERM");
        Assert.True(p.WaitForExit(20_000), "the game did not end");
        asked.Stop();
        // Ends the accept loop, which runs until it is cancelled.
        cts.Cancel();
        foreach (var c in held) c.Dispose();
        Assert.Equal(0, p.ExitCode);
        // About a second of waiting for the collector; the bound leaves room for a busy machine.
        Assert.True(asked.Elapsed < TimeSpan.FromSeconds(4), $"the exit took {asked.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void A_game_still_running_when_its_test_ends_is_ended_with_it()
    {
        var games = new ChildProcesses();
        // No frame or level limit: left alone, this run would never end.
        var p = games.StartGame(["--headless", "--autoplay", "--save-dir", Path.Combine(_dir, "forever")]);
        // Read now, because the process object may be of no use once its owner has been disposed.
        var id = p.Id;
        // The game must still be running here, or its absence later would say nothing about
        // Dispose.
        Assert.False(p.WaitForExit(300));
        games.Dispose();
        // GetProcessById throws this when no running process has the id, so the exception is the
        // proof that the game is gone.
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(id));
    }
}
