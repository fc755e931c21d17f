/*
 * Tests LogFileSink against real files in a temporary folder: line format, appending, escaping,
 * roll-over and a path that cannot be written. Tests that read the log back close the sink first.
 * xUnit builds a new instance per test case, so each case has its own folder, which Dispose
 * deletes.
 */
using System.Text.RegularExpressions;

namespace Loopcatch.Engine.Tests.Diagnostics;

public sealed class LogFileSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-logfile-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_dir, "loopcatch.log");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Lines_carry_the_time_and_level_and_a_later_run_appends_to_them()
    {
        using (var sink = new LogFileSink(LogPath))
        {
            sink.Write(LogLevel.Info, "first {0}", "first 1".AsSpan());
            sink.Write(LogLevel.Warning, "Curent Wparrer ==Enemy ");
        }
        // Opened on the same path once the first sink is closed: its line must come third, and
        // ReadAllLines, which reads UTF-8 by default, must give the non-ASCII text back.
        using (var sink = new LogFileSink(LogPath)) sink.Write(LogLevel.Error, "Пенсия {0}", "Пенсия ₽");
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        var stamp = @"^\d\d:\d\d:\d\d\.\d\d\d ";
        Assert.Matches(new Regex(stamp + @"\[INF\] first 1$"), lines[0]);
        Assert.Matches(new Regex(stamp + @"\[WRN\] Curent Wparrer ==Enemy $"), lines[1]);
        Assert.Matches(new Regex(stamp + @"\[ERR\] Пенсия ₽$"), lines[2]);
    }

    [Theory]
    [InlineData("a\r\n12:00:00.000 [ERR] Authorization: Basic Ym9i", "a\\r\\n12:00:00.000 [ERR] Authorization: Basic Ym9i")]
    [InlineData("name\u001b[2K\u0007\ttab", "name\\u001b[2K\\u0007\\ttab")]
    [InlineData("line\u2028sep\u202Eevil", "line\\u2028sep\\u202eevil")]
    public void Control_characters_from_outside_are_escaped_so_every_entry_stays_one_line(string outside, string written)
    {
        using (var sink = new LogFileSink(LogPath))
        {
            using (Log.Listen(sink)) Log.Warning("The file {0} is odd", outside);
        }
        var line = Assert.Single(File.ReadAllText(LogPath).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("[WRN] The file " + written + " is odd", line);
    }

    [Fact]
    public void A_full_file_rolls_over_and_only_the_retained_parts_are_kept()
    {
        // Each line takes about 110 bytes, so a part holds some 37 lines and 200 lines overflow
        // three parts; the count of 3 includes the current file.
        using (var sink = new LogFileSink(LogPath, maxFileBytes: 4096, retainedFiles: 3))
            for (var i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"line {i:D4} " + new string('x', 80));
        var files = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["loopcatch.1.log", "loopcatch.2.log", "loopcatch.log"], files);
        foreach (var f in files) Assert.InRange(new FileInfo(Path.Combine(_dir, f!)).Length, 1, 4096);
        // Newest in the current file, the part before it in .1, and nothing lost between them.
        var current = File.ReadAllLines(LogPath);
        var previous = File.ReadAllLines(Path.Combine(_dir, "loopcatch.1.log"));
        Assert.Contains("line 0199 ", current[^1]);
        var lastOfPrevious = int.Parse(Regex.Match(previous[^1], @"line (\d{4})").Groups[1].Value);
        var firstOfCurrent = int.Parse(Regex.Match(current[0], @"line (\d{4})").Groups[1].Value);
        // Consecutive numbers across the two files show that rolling over neither drops nor
        // repeats a line there.
        Assert.Equal(lastOfPrevious + 1, firstOfCurrent);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_drops_lines_without_failing_the_caller()
    {
        Directory.CreateDirectory(_dir);
        // A folder where the file should be: it can be neither opened nor created.
        Directory.CreateDirectory(LogPath);
        using var sink = new LogFileSink(LogPath);
        sink.Write(LogLevel.Info, "dropped");
        sink.Write(LogLevel.Error, "dropped too");
        // The sink must leave the folder in place, not put a file there instead.
        Assert.True(Directory.Exists(LogPath));
    }
}
