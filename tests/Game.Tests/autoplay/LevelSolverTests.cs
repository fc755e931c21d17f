/*
 * Runs the solve mode in-process over a temporary directory of generated levels and checks its
 * exit code and printed lines. A test writes its files with Level, then calls Solve, which passes
 * the directory and stroke seed to SolveMode.Run and splits the captured output. The check's lines
 * come first, then the played levels, then the total. xUnit makes a new instance per test, so
 * directories are not shared, and Dispose deletes them.
 */
using Loopcatch.App;

namespace Game.Tests;

/// <summary>--validate-levels --solve: the check, then the built-in player on each valid level, one line each.</summary>
public sealed class LevelSolverTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-solve-" + Guid.NewGuid().ToString("N"));

    public LevelSolverTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A level file from its fighting platforms, written with ' for ".</summary>
    private void Level(int number, string platforms) =>
        File.WriteAllText(Path.Combine(_dir, $"level{number:00}.json"),
            $"{{ 'levelNumber': {number}, 'platforms': [ {platforms}, {{ 'number': 'Finish', 'z': 76 }} ] }}".Replace('\'', '"'));

    private (int Code, string[] Lines) Solve(int seed = 0)
    {
        var output = new StringWriter();
        var code = Loopcatch.Studio.Modes.SolveMode.Run(new GameOptions { ValidateLevels = true, Solve = true, LevelsDir = _dir, AutoplaySeed = seed }, output);
        // Trim drops the final newline, so the last entry is the total and not an empty line;
        // TrimEnd takes off the carriage return of Windows line ends.
        return (code, output.ToString().Trim().Split('\n').Select(l => l.TrimEnd()).ToArray());
    }

    [Fact]
    public void Winnable_levels_are_listed_as_won_at_the_first_try_with_their_ropes_stars_and_time()
    {
        Level(1, "{ 'number': 'First', 'z': 20, 'countRope': 2, 'par': 1, 'humans': [ { 'kind': 'Enemy', 'x': 0, 'z': 1 } ] }");
        // No par is declared here, and the expected line shows par 2, the ropes of both platforms
        // added up (1 + 1).
        Level(2, "{ 'number': 'First', 'z': 20, 'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': -1, 'z': 0 }, { 'kind': 'Enemy', 'x': 1, 'z': 0 } ] }, "
            + "{ 'number': 'Second', 'z': 48, 'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': 0, 'z': 0 }, { 'kind': 'Hostage', 'x': 0, 'z': 3 } ] }");
        // A par below what the player needs (a hostage between two enemies takes a loop each side): the stars say so.
        Level(3, "{ 'number': 'First', 'z': 20, 'countRope': 3, 'par': 1, 'humans': [ { 'kind': 'Enemy', 'x': -2.6, 'z': 0.5 }, { 'kind': 'Enemy', 'x': 2.6, 'z': 0.5 }, { 'kind': 'Hostage', 'x': 0, 'z': 0.5 } ] }");
        var (code, lines) = Solve();
        Assert.Equal(0, code);
        Assert.Equal("3 levels valid", lines[3]);
        Assert.StartsWith("level01.json: level 1: won at the first try, 1 of 2 ropes, 3 stars (par 1), ", lines[4]);
        Assert.StartsWith("level02.json: level 2: won at the first try, 2 of 2 ropes, 3 stars (par 2), ", lines[5]);
        Assert.StartsWith("level03.json: level 3: won at the first try, 2 of 3 ropes, 2 stars (par 1), ", lines[6]);
        // Only the form of the time is checked, so a change in playing speed does not break the
        // test.
        Assert.Matches(@"\d+\.\d s to win$", lines[5]);
        Assert.Equal("3 of 3 levels won at the first try", lines[7]);
    }

    [Fact]
    public void A_level_no_plan_can_win_is_listed_with_why_and_the_check_exits_2()
    {
        // A hostage between two enemies and one rope: no loop takes both enemies and leaves the hostage out.
        Level(1, "{ 'number': 'First', 'z': 20, 'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': -2.5, 'z': 0 }, { 'kind': 'Hostage', 'x': 0, 'z': 0 }, { 'kind': 'Enemy', 'x': 2.5, 'z': 0 } ] }");
        var (code, lines) = Solve(seed: 1);
        Assert.Equal(2, code);
        // The position is left open between the two ends, so either enemy may be the survivor.
        Assert.Contains(lines, l => l.StartsWith("level01.json: level 1: NOT WON at the first try (platform First: 1 enemy alive at (")
            && l.EndsWith("), 1 of 1 rope; no safe plan on 1 platform"));
        // A seed other than 0 is named in the total; the seed 0 runs end without it.
        Assert.Equal("0 of 1 level won at the first try (strokes of seed 1)", lines[^1]);
    }

    [Fact]
    public void An_invalid_level_is_reported_by_the_check_and_not_played()
    {
        Level(1, "{ 'number': 'First', 'z': 20, 'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': 0, 'z': 1 } ] }");
        Level(2, "{ 'number': 'First', 'z': 20, 'humans': [ { 'kind': 'Enemy', 'x': 0, 'z': 1 } ] }");
        var (code, lines) = Solve();
        // The invalid file alone makes the exit code 2: the other level is won, and the total
        // counts just that one.
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.StartsWith("level02.json: INVALID: platforms[0] (First), countRope: missing"));
        Assert.DoesNotContain(lines, l => l.StartsWith("level02.json: level 2:"));
        Assert.Equal("1 of 1 level won at the first try", lines[^1]);
    }
}
