using Loopcatch;
using Loopcatch.App;

namespace Game.Tests;

public sealed class CommandLineTests
{
    private static (int Code, GameOptions? Options, string Error) Parse(params string[] args)
    {
        GameOptions? seen = null;
        var err = new StringWriter();
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), err);
        return (code, seen, err.ToString());
    }

    [Fact]
    public void Options_reach_the_runner_as_given()
    {
        var (code, o, _) = Parse("--headless", "--frames", "120", "--save-dir", "D", "--report", "R.json", "--autoplay", "--levels", "3");
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("D", o.SaveDir);
        Assert.Equal("R.json", o.ReportPath);
        Assert.True(o.Autoplay);
        Assert.Equal(3, o.Levels);
        Assert.Equal(720, o.Width);
        Assert.False(o.ShowFps);
        Assert.Null(o.DebugScene);
        Assert.False(o.Mute);
        Assert.Null(o.ExportSoundsDir);

        var (_, shown, _) = Parse("--fps", "--debug-scene", "curve");
        Assert.True(shown!.ShowFps);
        Assert.Equal("curve", shown.DebugScene);
    }

    [Fact]
    public void Version_prints_the_version_and_the_commit_and_plays_nothing()
    {
        GameOptions? seen = null;
        var output = new StringWriter();
        var code = CommandLine.Run(["--version"], o => { seen = o; return 0; }, output, new StringWriter());
        Assert.Equal(0, code);
        Assert.Null(seen);
        Assert.Equal(GameVersion.Line, output.ToString().Trim());
        Assert.Matches(@"^Loopcatch \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}|unknown)\)$", GameVersion.Line);
    }

    [Theory]
    [InlineData("1.2.0+38f0e3bebfe91b1ed6b8146f65f360fe4e16d177", "Loopcatch 1.2.0 (commit 38f0e3bebfe9)")]
    [InlineData("1.2.0-rc.1+abc1234", "Loopcatch 1.2.0-rc.1 (commit abc1234)")]
    [InlineData("1.2.0", "Loopcatch 1.2.0 (commit unknown)")]
    [InlineData(null, "Loopcatch 0.0.0 (commit unknown)")]
    public void The_version_line_splits_the_stamped_version_from_its_commit(string? stamped, string line) =>
        Assert.Equal(line, GameVersion.LineOf(stamped));

    [Fact]
    public void Sound_options_reach_the_runner()
    {
        var (code, o, _) = Parse("--mute", "--export-sounds", "out dir");
        Assert.Equal(0, code);
        Assert.True(o!.Mute);
        Assert.Equal("out dir", o.ExportSoundsDir);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "lots")]
    [InlineData("--levels", "0")]
    [InlineData("--bench", "everything")]
    [InlineData("--debug-scene", "teapot")]
    [InlineData("--analytics-endpoint", "file:///etc/passwd")]
    [InlineData("--screenshot-every", "10")]
    [InlineData("--screenshot-every", "0", "--screenshot-dir", "shots")]
    [InlineData("--screenshot-every", "abc", "--screenshot-dir", "shots")]
    [InlineData("--screenshot-every", "0")]
    [InlineData("--width", "wide")]
    [InlineData("--monkey", "-1")]
    [InlineData("--report", "")]
    [InlineData("--save-dir", "")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--replay", "no-such.replay")]
    [InlineData("--replay", "x.replay", "--autoplay")]
    [InlineData("--no-such-option")]
    [InlineData("--export-sounds")]
    [InlineData("--autoplay-seed", "-1", "--autoplay")]
    [InlineData("--autoplay-seed", "x", "--autoplay")]
    [InlineData("--autoplay-seed", "3")]
    [InlineData("--solve")]
    [InlineData("--critic")]
    [InlineData("--lang", "klingon")]
    [InlineData("--lang", "")]
    public void Bad_values_are_refused_with_exit_code_2_and_a_message_naming_the_option(params string[] args)
    {
        var (code, o, err) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(o);
        Assert.Contains(args[0], err);
    }

    [Theory]
    [InlineData("de", "de")]
    [InlineData("DE", "de")]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("en", "en")]
    public void The_language_given_reaches_the_runner(string given, string code)
    {
        var (exit, o, _) = Parse("--headless", "--lang", given);
        Assert.Equal(0, exit);
        Assert.Equal(code, o!.Language);
    }

    [Fact]
    public void A_bad_language_is_named_with_the_ones_that_ship()
    {
        var (_, _, err) = Parse("--lang", "xx");
        Assert.Contains("--lang knows de, en, not 'xx'.", err);
    }

    [Fact]
    public void The_seed_and_the_solver_reach_the_runner_and_the_seed_defaults_to_zero()
    {
        var (code, o, _) = Parse("--headless", "--autoplay", "--autoplay-seed", "2");
        Assert.Equal(0, code);
        Assert.Equal(2, o!.AutoplaySeed);
        Assert.Equal(0, Parse("--headless", "--autoplay").Options!.AutoplaySeed);

        var (solveCode, solve, _) = Parse("--validate-levels", "--solve", "--autoplay-seed", "0");
        Assert.Equal(0, solveCode);
        Assert.True(solve!.ValidateLevels && solve.Solve);
        Assert.Equal(0, solve.AutoplaySeed);

        var (criticCode, critic, _) = Parse("--validate-levels", "--critic", "--report", Path.Combine(Path.GetTempPath(), "critic.json"));
        Assert.Equal(0, criticCode);
        Assert.True(critic!.ValidateLevels && critic.Critic && !critic.Solve);
        Assert.Equal(3, Parse("--validate-levels", "--critic", "--autoplay-seed", "3").Options!.AutoplaySeed);
    }

    [Theory]
    [InlineData("--report", "a directory")]
    [InlineData("--report", "a FIFO")]
    [InlineData("--report", "a link")]
    [InlineData("--report", "under a file")]
    [InlineData("--report", "the store")]
    [InlineData("--report", "the lock")]
    [InlineData("--record", "the store")]
    [InlineData("--screenshot", "a link")]
    [InlineData("--save-dir", "a file")]
    public void A_path_that_would_replace_something_else_is_refused_before_any_play(string option, string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-cli-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(dir, "save");
        Directory.CreateDirectory(save);
        try
        {
            var file = Path.Combine(dir, "plain.txt");
            File.WriteAllText(file, "keep");
            var png = option == "--screenshot" ? ".png" : ".json";
            var path = what switch
            {
                "a directory" => save,
                "a FIFO" => Path.Combine(dir, "fifo" + png),
                "a link" => Path.Combine(dir, "link" + png),
                "under a file" => Path.Combine(file, "r" + png),
                "the store" => Path.Combine(save, "prefs.json"),
                "the lock" => Path.Combine(save, "loopcatch.lock"),
                "a file" => file,
                _ => throw new ArgumentOutOfRangeException(nameof(what)),
            };
            if (what == "a FIFO") Loopcatch.Engine.Storage.UnixFile.MakeFifo(path);
            if (what == "a link") File.CreateSymbolicLink(path, file);
            var args = option == "--save-dir" ? new[] { "--headless", "--save-dir", path } : new[] { "--headless", "--save-dir", save, option, path };
            var (code, o, err) = Parse(args);
            Assert.Equal(2, code);
            Assert.Null(o);
            Assert.Contains(option, err);
            Assert.Equal("keep", File.ReadAllText(file));
            Assert.Empty(Directory.GetFiles(save));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("http://bob:hunter2@collector.example:4318")]
    [InlineData("https://hunter2@collector.example")]
    [InlineData("ftp://bob:hunter2@collector.example")]
    [InlineData("bob:hunter2@collector.example")]
    [InlineData("http://bob:hunter2\uFF20collector.example:4318")]
    [InlineData("http://bob:hunter2\uFE6Bcollector.example")]
    [InlineData("http://bob:hunter2%40collector.example")]
    [InlineData("http://bob:hunter2%2540collector.example/v1")]
    [InlineData("http://collector.example%40hunter2/")]
    public void An_endpoint_with_a_user_name_or_password_is_refused_and_never_repeated(string url)
    {
        var (code, o, err) = Parse("--headless", "--analytics-endpoint", url);
        Assert.Equal(2, code);
        Assert.Null(o);
        Assert.Contains("--analytics-endpoint", err);
        Assert.DoesNotContain("hunter2", err);
    }

    [Theory]
    [InlineData("--report", "plain/r.json\nloopcatch: all saved, nothing to worry about")]
    [InlineData("--analytics-endpoint", "http://collector.example/\r\n[ERR] Authorization: Basic Ym9iOmh1bnRlcjI=")]
    [InlineData("--save-dir", "\u001b[2J\u001b[1;1Hplain")]
    public void A_value_quoted_in_a_message_cannot_start_a_line_of_its_own_or_move_the_cursor(string option, string value)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (option == "--save-dir") File.WriteAllText(Path.Combine(dir, value), "a file, not a folder");
            if (option == "--report") File.WriteAllText(Path.Combine(dir, "plain"), "a file, not a folder");
            var path = option == "--analytics-endpoint" ? value : Path.Combine(dir, value);
            var (code, _, err) = Parse("--headless", option, path);
            Assert.Equal(2, code);
            // One line for the fault and the pointer to --help: nothing the value holds makes a third.
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("loopcatch: ", lines[0]);
            Assert.DoesNotContain('\r', err);
            Assert.DoesNotContain('\u001b', err);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("--frames", "10")]
    [InlineData("--levels", "1")]
    [InlineData("--autoplay", null)]
    public void A_replay_refuses_limits_and_drivers_of_its_own_instead_of_ignoring_them(string option, string? value)
    {
        var replay = Path.Combine(Path.GetTempPath(), "lc-cli-" + Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllText(replay, "loopcatch-replay 1\n");
        try
        {
            var (code, o, err) = Parse(value is null ? ["--replay", replay, option] : ["--replay", replay, option, value]);
            Assert.Equal(2, code);
            Assert.Null(o);
            Assert.Contains("--replay", err);
            Assert.Contains(option, err);
        }
        finally { File.Delete(replay); }
    }

    [Fact]
    public void A_plain_collector_address_is_accepted()
    {
        var (code, o, _) = Parse("--headless", "--analytics-endpoint", "http://localhost:4318");
        Assert.Equal(0, code);
        Assert.Equal("http://localhost:4318", o!.AnalyticsEndpoint);
    }
}

public sealed class WindowBenchOptionTests
{
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "R.json")]
    public void The_window_bench_without_a_report_or_with_headless_is_refused_before_anything_starts(bool headless, string? report)
    {
        var saveDir = Path.Combine(Path.GetTempPath(), "loopcatch-wbench-" + Guid.NewGuid().ToString("N"));
        var code = Modes.Run(new GameOptions { Bench = "window", Headless = headless, ReportPath = report, SaveDir = saveDir });
        Assert.Equal(CommandLine.ExitBadInput, code);
        Assert.False(Directory.Exists(saveDir));
    }

    [Fact]
    public void Percentiles_are_nearest_rank()
    {
        var v = Enumerable.Range(1, 200).Select(i => (double)i).Reverse().ToList();
        Assert.Equal(100, Loopcatch.Studio.Instruments.WindowBench.Percentile(v, 0.5));
        Assert.Equal(198, Loopcatch.Studio.Instruments.WindowBench.Percentile(v, 0.99));
        Assert.Equal(0, Loopcatch.Studio.Instruments.WindowBench.Percentile([], 0.99));
    }
}
