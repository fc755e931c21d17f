/*
 * Checks how the game treats its save folder when something is in the way: another game holding
 * the lock, a folder where a file belongs, a half-written save or a run that dies. Some tests run
 * the whole command line through RunGame and judge by exit code, error text and the files left
 * behind. Others drive a host and session from the fixture frame by frame, because they must break
 * the folder mid-run, pause at a chosen moment or stop without quitting. Both kinds share the
 * fixture's SaveDir, so what one run leaves there is what the next one finds.
 */
using System.Text.Json.Nodes;
using Core.Events;
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>The save folder as the executable uses it: one game at a time, interrupted saves cleaned up,
/// failed writes reported once and retried, nothing sent twice after a kill.</summary>
public sealed class SaveFolderTests : GameFixture
{
    /// <summary>
    /// Clears the statics so that several runs in one test act like separate starts, and puts the
    /// headless and save folder options before the test's own.
    /// </summary>
    private (int Code, string Error) RunGame(params string[] args)
    {
        ResetStatics();
        var err = new StringWriter();
        var code = CommandLine.Run(["--headless", "--save-dir", SaveDir, .. args], Modes.Run, new StringWriter(), err);
        return (code, err.ToString());
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_in_one_line_and_exits_2_without_touching_the_save()
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(PrefsPath, "{\"LevelProgression\":5}");
        // The test itself holds the lock in place of a first game; leaving the using block
        // releases it.
        using (var first = SaveFolderLock.TryAcquire(SaveDir, out _, out _))
        {
            Assert.NotNull(first);
            var (code, error) = RunGame("--frames", "3");
            Assert.Equal(2, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use", line);
            Assert.Contains(Path.GetFullPath(SaveDir), line);
        }
        Assert.Equal("{\"LevelProgression\":5}", File.ReadAllText(PrefsPath));
        // Once the first game is gone (a killed one included: the lock dies with it) the next one starts.
        Assert.Equal(0, RunGame("--frames", "3").Code);
        // The run may have written the file again in its own layout, so the value is compared here
        // and not the text.
        Assert.Equal(5, (int)JsonNode.Parse(File.ReadAllText(PrefsPath))!["LevelProgression"]!);
    }

    [Fact]
    public void A_second_game_is_kept_out_even_when_the_lock_file_is_a_folder_and_the_first_games_progress_stays()
    {
        // A folder with the lock file's name cannot be opened as a file, so the lock has to be
        // taken some other way. Creating it also creates SaveDir.
        Directory.CreateDirectory(Path.Combine(SaveDir, SaveFolderLock.FileName));
        File.WriteAllText(PrefsPath, "{\"LevelProgression\":26}");
        var (first, firstError) = RunGame("--frames", "3");
        Assert.True(first == 0, firstError);
        // The game must really hold a lock here, not carry on with a warning that it has none.
        Assert.DoesNotContain("without the lock", firstError);
        using (var held = SaveFolderLock.TryAcquire(SaveDir, out var problem, out _))
        {
            Assert.True(held is not null, problem);
            var (code, error) = RunGame("--frames", "3");
            Assert.Equal(2, code);
            Assert.Contains("in use", error);
        }
        Assert.Equal(26, (int)JsonNode.Parse(File.ReadAllText(PrefsPath))!["LevelProgression"]!);
    }

    [Fact]
    public void A_save_folder_replaced_by_a_file_during_the_run_is_said_on_standard_error_not_only_in_the_orphaned_log()
    {
        var (host, session) = StartGame();
        var err = new StringWriter();
        using var sink = new GameLogSink(Path.Combine(SaveDir, "loopcatch.log"), err);
        using var listening = Log.Listen(sink);
        RunFrames(host, session, 3);
        // On Unix an open file stays writable after its name is gone, so the log would swallow the
        // message without anyone seeing it. That is why standard error is checked.
        Directory.Delete(SaveDir, recursive: true);
        File.WriteAllText(SaveDir, "someone put a file here");
        // Changes a value so that quitting has something to write.
        Loopcatch.Engine.Storage.Preferences.SetInt("LevelProgression", 7);
        session.Quit();
        Assert.Contains("Player data could not be written", err.ToString());
        File.Delete(SaveDir);
    }

    [Fact]
    public void A_damaged_record_where_the_log_cannot_be_written_is_told_on_standard_error()
    {
        Directory.CreateDirectory(SaveDir);
        // The log cannot be opened, as in a read-only folder.
        Directory.CreateDirectory(Path.Combine(SaveDir, "loopcatch.log"));
        // The file itself is valid JSON; only the string stored under Wallet is not.
        File.WriteAllText(PrefsPath, "{\"Wallet\":\"{not json\",\"LevelProgression\":3}");
        var (code, error) = RunGame("--frames", "3");
        Assert.Equal(0, code);
        Assert.Contains("Saved record \"Wallet\"", error);
        Assert.Contains("prefs.json.corrupt", error);
    }

    [Fact]
    public void Temporary_files_left_by_an_interrupted_save_are_gone_after_the_next_start()
    {
        Directory.CreateDirectory(SaveDir);
        // The name follows the pattern of a temporary save: a dot, the save's file name, a number
        // and .tmp.
        var stale = Path.Combine(SaveDir, "." + PreferencesStore.FileName + ".31337.tmp");
        File.WriteAllText(stale, "{\"Wal");
        Assert.Equal(0, RunGame("--frames", "3").Code);
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_kept_in_memory_and_written_when_it_can_be()
    {
        var (host, session) = StartGame();
        RunFrames(host, session, 3);
        // Capturing begins after startup, so only messages from the failing saves are counted.
        using var cap = Log.Capture();
        // Something that is not a regular file where the save goes: every write is refused, as on a full disk.
        if (File.Exists(PrefsPath)) File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        session.Bootstrap.Player!.Wallet.AddMoney(Core.PlayerModule.MoneyType.Coins, 7);
        // Each save is written off the game thread; its failure is told by the save after it.
        for (var i = 0; i < 3; i++)
        {
            // Pausing starts a save, and waiting lets its write fail before the next pause. The
            // second and third pauses each have an earlier failure to tell, yet one warning is
            // expected.
            host.Scene.Pause(true);
            Preferences.Store.WaitForWrites();
        }
        Assert.Single(cap.Messages(LogLevel.Warning), m => m.Contains("could not be written") && m.Contains(PrefsPath));
        Assert.Empty(cap.Messages(LogLevel.Error));

        Directory.Delete(PrefsPath);
        // Nothing has changed since the failed saves, so this write shows that the unsaved coins
        // were kept and tried again.
        host.Scene.Pause(true);
        // The 100 starting coins plus the 7 added make 107. The wallet is JSON inside a JSON
        // string, hence the backslashes before the quotes.
        Assert.Contains("\\\"Count\\\":107", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_killed_run_does_not_send_the_same_start_events_again()
    {
        var (host, session) = StartGame(new GameOptions { Headless = true, SaveDir = SaveDir, Autoplay = true });
        var player = new Loopcatch.Studio.Autoplay.AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        var started = 0;
        EventAggregator.Subscribe<GameStartEvent>((_, _) => started++);
        // Plays until the first level start is announced; the limit of 2000 frames keeps a broken
        // start from looping forever.
        for (var i = 0; i < 2000 && started == 0; i++) session.Frame(() => { player.BeforeFrame(); host.Step(); });
        RunFrames(host, session, 5);
        // No quit: the process dies here. What is on disk must already know the starts were sent.
        var prefs = JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        Assert.Equal((1, 1), ((int)prefs["FirebaseStart"]!, (int)prefs["FirebaseNStart"]!));

        var (host2, session2) = StartGame(new GameOptions { Headless = true, SaveDir = SaveDir, Autoplay = true });
        var player2 = new Loopcatch.Studio.Autoplay.AutoPlayer(host2.Scene, host2.Pointer, session2.Bootstrap);
        started = 0;
        EventAggregator.Subscribe<GameStartEvent>((_, _) => started++);
        for (var i = 0; i < 2000 && started == 0; i++) session2.Frame(() => { player2.BeforeFrame(); host2.Step(); });
        RunFrames(host2, session2, 5);
        session2.Quit();
        // Both sessions log to this file, one JSON object per line, so a count of one covers the
        // two together.
        var names = File.ReadAllLines(Path.Combine(SaveDir, "events.jsonl")).Select(l => (string)JsonNode.Parse(l)!["name"]!).ToList();
        Assert.Equal(1, names.Count(n => n == "hc_level_started"));
        Assert.Equal(1, names.Count(n => n == "hc_level1_started"));
    }

    [Fact]
    public void Winning_on_the_last_level_number_keeps_it_instead_of_wrapping()
    {
        Directory.CreateDirectory(SaveDir);
        // One more than int.MaxValue would wrap round to a negative level number.
        File.WriteAllText(PrefsPath, "{\"LevelProgression\":" + int.MaxValue + "}");
        var report = Path.Combine(Path.GetTempPath(), "lc-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The frame limit ends the run even if the player never wins.
            Assert.Equal(0, RunGame("--autoplay", "--levels", "1", "--frames", "20000", "--report", report).Code);
            var r = JsonNode.Parse(File.ReadAllText(report))!;
            Assert.Equal(0, (int)r["exceptions"]!);
            Assert.True((bool)r["results"]![0]!["won"]!);
            Assert.Equal(int.MaxValue, (int)r["level"]!);
        }
        finally { File.Delete(report); }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    public async Task A_log_file_that_cannot_be_written_is_reported_once_on_stderr_and_the_run_ends_normally(string kind)
    {
        Directory.CreateDirectory(SaveDir);
        var log = Path.Combine(SaveDir, "loopcatch.log");
        // Opening a named pipe for writing blocks until something reads it, so this case catches a
        // game that waits on its log.
        if (kind == "fifo") UnixFile.MakeFifo(log);
        else Directory.CreateDirectory(log);
        var run = Task.Run(() => RunGame("--autoplay", "--levels", "1", "--frames", "20000"));
        // The run is on another task so that a blocked game fails the test after 60 seconds
        // instead of hanging it.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the game blocked on its log");
        var (code, error) = await run;
        Assert.Equal(0, code);
        Assert.Single(error.Split('\n'), l => l.Contains("loopcatch.log") && l.Contains("cannot be written"));
        // Lines of a .NET stack trace start this way; the user should see a message, not a trace.
        Assert.DoesNotContain("   at ", error);
        // Level 2 in the save shows that level 1 was won and saved despite the useless log.
        Assert.Contains("\"LevelProgression\": 2", File.ReadAllText(PrefsPath));
    }
}
