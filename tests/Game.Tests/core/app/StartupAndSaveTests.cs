/*
 * Starts a game through the fixture, runs a few frames and checks what was loaded from the save
 * file and what was written to it. A test that needs an earlier save writes prefs.json before
 * StartGame, since that is when the game has to find it. Results are read from the session's
 * report, the file on disk or the captured log.
 */
using System.Text.Json.Nodes;
using Loopcatch.App;
using Loopcatch.Engine;

namespace Game.Tests;

public sealed class StartupAndSaveTests : GameFixture
{
    [Fact]
    public void First_run_starts_on_defaults_and_quitting_saves_the_record()
    {
        var (host, session) = StartGame();
        RunFrames(host, session, 10);
        session.Quit();

        var report = session.MakeReport();
        Assert.Equal(10, report.Frames);
        Assert.Equal(1, report.Level);
        Assert.Equal(100, report.Coins);
        Assert.Equal(0, report.Exceptions);

        var prefs = JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();
        // The wallet and the tutorial are stored as JSON text inside JSON strings, so the exact
        // inner text is compared.
        Assert.Equal("{\"MoneyData\":[{\"Type\":0,\"Count\":100}]}", (string?)prefs["Wallet"]);
        Assert.Equal(1, (int?)prefs["LevelProgression"]);
        Assert.Equal("{\"TutorDiscriptors\":[{\"StatusCoplit\":false,\"TypeTutor\":0}]}", (string?)prefs["Tutor"]);
    }

    [Fact]
    public void A_second_run_loads_what_the_first_saved_whatever_the_configuration_says()
    {
        Directory.CreateDirectory(SaveDir);
        // Neither 345 coins nor level 4 is a default, so seeing them in the report proves they
        // were loaded.
        File.WriteAllText(PrefsPath, "{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":345}]}\",\"LevelProgression\":4}");
        var (host, session) = StartGame();
        RunFrames(host, session, 3);
        var report = session.MakeReport();
        Assert.Equal(345, report.Coins);
        Assert.Equal(4, report.Level);
    }

    [Fact]
    public void Pausing_saves_and_resuming_does_not()
    {
        var (host, session) = StartGame();
        RunFrames(host, session, 2);
        Assert.False(File.Exists(PrefsPath));
        // Resuming is tried first because, once a pause has created the file, its absence could no
        // longer show that resuming saves nothing.
        host.Scene.Pause(false);
        Assert.False(File.Exists(PrefsPath));
        host.Scene.Pause(true);
        Assert.True(File.Exists(PrefsPath));
    }

    /// <summary>
    /// The cases are an empty file, a save cut off in the middle of a record and text that is not
    /// JSON at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Ty")]
    [InlineData("<xml/>")]
    public void A_damaged_save_file_starts_the_game_on_defaults_with_a_warning_naming_it(string content)
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(PrefsPath, content);
        // Capturing starts before the game does, or the warning given while loading would be
        // missed.
        using var cap = Log.Capture();
        var (host, session) = StartGame();
        RunFrames(host, session, 3);
        Assert.Equal(100, session.MakeReport().Coins);
        Assert.Equal(0, session.Exceptions);
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains(PrefsPath));
    }

    [Fact]
    public void A_damaged_record_inside_a_readable_file_falls_back_to_defaults_for_that_record_only()
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(PrefsPath, "{\"Wallet\":\"{not json\",\"LevelProgression\":3}");
        using var cap = Log.Capture();
        var (host, session) = StartGame();
        RunFrames(host, session, 3);
        var report = session.MakeReport();
        Assert.Equal(100, report.Coins);
        // The level comes from the file while the coins fall back to 100, so one bad record does
        // not cost the player the others.
        Assert.Equal(3, report.Level);
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains("Wallet"));
    }

    [Fact]
    public void The_frame_rate_policy_is_in_force_before_the_first_frame()
    {
        // No frames are run, so these values must have been set during the start itself.
        var (host, _) = StartGame();
        Assert.Equal(60, host.Scene.Time.TargetFrameRate);
        Assert.Equal(0, host.Scene.Time.VSyncCount);
    }
}
