/*
 * Checks that levels built lazily behave like levels built up front, and that one failing late is
 * reported. The first two tests drive a LevelTemplates with hand-made factories through a
 * ResourceHolder, so calls and failures can be counted exactly. The next two load the shipped
 * levels both ways and compare campaign data and hint places. The last follows a level that reads
 * as valid but cannot be built, from the holder's exception to the exit code of a run.
 */
using Core.Level;
using Core.Resourses;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>Level templates made on first use at the game's start, the rest on a worker, and a late bad one.</summary>
public class LevelTemplatesTests
{
    /// <summary>
    /// Gives a template carrying nothing but its number, enough for the holder's lookups without
    /// building a real level.
    /// </summary>
    private static LevelData Template(int number)
    {
        var data = SceneObject.CreateTemplate("Level " + number).AddComponent<LevelData>();
        data._levelNumber = number;
        return data;
    }

    [Fact]
    public async Task A_template_is_made_once_when_first_asked_whoever_asks_and_finding_one_by_number_makes_no_other()
    {
        // One counter per position in the play order, not per level number: level 3 sits at index
        // 2, so asking for it alone gives [0, 0, 1, 0].
        var made = new int[4];
        var templates = new LevelTemplates([4, 2, 3, 1], i =>
        {
            // Interlocked because the factory may run on the worker and on the test's thread at
            // the same time.
            Interlocked.Increment(ref made[i]);
            return Template(new[] { 4, 2, 3, 1 }[i]);
        });
        var holder = new ResourceHolder { _templates = templates };

        var three = holder.GetLevel(3);
        Assert.Equal(3, three.LevelNumber);
        Assert.Equal([0, 0, 1, 0], made);
        Assert.Equal(4, holder.Levels.Count);

        // The worker and the game thread asking at once still make each template once.
        var worker = templates.MakeAllInBackground();
        // ToList forces the four lookups now, while the worker may still be building; left lazy,
        // they would run only after the await and nothing would compete.
        var fromHere = Enumerable.Range(1, 4).Select(holder.GetLevel).ToList();
        // Awaited before the counters are read, so that a second build by the worker could not
        // slip in after the check.
        await worker;
        Assert.Equal([1, 1, 1, 1], made);
        Assert.Same(three, holder.GetLevel(3));
        Assert.Equal([4, 2, 3, 1], holder.Levels.Select(l => l.LevelNumber));
        Assert.Equal(fromHere, new[] { 1, 2, 3, 4 }.Select(holder.GetLevel));
        Assert.Null(templates.Failure);
    }

    [Fact]
    public async Task A_template_that_cannot_be_made_fails_every_ask_for_it_and_the_first_in_play_order_is_told()
    {
        // The factory gets the position, so level 2 fails with "broken 1" and level 3 with "broken
        // 2".
        var templates = new LevelTemplates([1, 2, 3], i => i == 0 ? Template(1) : throw new InvalidOperationException("broken " + i));
        var holder = new ResourceHolder { _templates = templates };
        // Met out of order: the later one first.
        Assert.Equal("broken 2", Assert.Throws<InvalidOperationException>(() => holder.GetLevel(3)).Message);
        // Completes normally even though two templates fail; the error is kept in Failure rather
        // than thrown from the await.
        await templates.MakeAllInBackground();
        // Level 3 failed first in time, yet level 2 comes earlier in play order, so its error is
        // the one told.
        Assert.Equal("broken 1", templates.Failure!.Message);
        Assert.Equal("broken 1", Assert.Throws<InvalidOperationException>(() => holder.GetLevel(2)).Message);
        Assert.Equal(1, holder.GetLevel(1).LevelNumber);
    }

    [Fact]
    public void Templates_made_on_first_use_give_the_same_campaign_end_and_repeats_as_templates_made_at_once()
    {
        var dir = FixtureLevels.ShippedDirectory;
        var atOnce = LevelBuilder.LoadResources(dir);
        var onDemand = LevelBuilder.LoadResourcesOnDemand(LevelValidator.ReadDirectory(dir));
        Assert.Equal(atOnce.MaxBeginningLevel, onDemand.MaxBeginningLevel);
        // Without this, two empty lists would pass the comparison below.
        Assert.NotEmpty(onDemand.RepeatingLevels);
        Assert.Equal(atOnce.RepeatingLevels.Select(l => l.LevelNumber), onDemand.RepeatingLevels.Select(l => l.LevelNumber));
        // Two past the last beginning level, so the number has to be answered from the repeating
        // levels.
        var n = atOnce.MaxBeginningLevel + 2;
        Assert.Equal(atOnce.GetRepeatingLevel(n).LevelNumber, onDemand.GetRepeatingLevel(n).LevelNumber);
    }

    [Fact]
    public void Templates_made_on_first_use_carry_the_same_first_appearance_hints_whichever_is_made_first()
    {
        var dir = FixtureLevels.ShippedDirectory;
        var atOnce = LevelBuilder.LoadResources(dir);
        var onDemand = LevelBuilder.LoadResourcesOnDemand(LevelValidator.ReadDirectory(dir));
        // Asked for from the back, as a replay or the map might: the plan still follows the campaign's order.
        var places = new List<string>();
        foreach (var level in atOnce.Levels.Reverse())
        {
            var expected = Places(level);
            Assert.Equal(expected, Places(onDemand.GetLevel(level.LevelNumber)));
            places.AddRange(expected.Select(p => level.LevelNumber + ": " + p));
        }
        // Guards against a hollow pass: with no hints anywhere, each comparison above would match
        // empty lists.
        Assert.Contains(places, p => p.Contains(nameof(Loopcatch.Hints.HintTopic.Hostage)));

        // Describes each hint place by its topics and loop count, in hierarchy order, inactive
        // ones included, so templates built separately can be compared as text.
        static List<string> Places(LevelData level) =>
            level.SceneObject.GetComponentsInChildren<Loopcatch.Hints.FirstSightPlace>(includeInactive: true)
                .Select(p => string.Join(",", p.Topics) + " / " + p.Loops.Count).ToList();
    }

    /// <summary>The fixture folder as the game's start reads it, with level 2's definition spoilt in a way only its
    /// built template shows (the finish first).</summary>
    private static LevelValidationReport ReadWithLevelTwoSpoilt()
    {
        var read = LevelValidator.ReadDirectory(FixtureLevels.Directory);
        Assert.True(read.AllValid);
        // Only level02.json is replaced. Its problem list stays empty, so the report still calls
        // it valid and the fault can surface only when the template is built.
        var files = read.Files.Select(f => f.FileName != "level02.json" ? f : new LevelFileResult
        {
            FileName = f.FileName,
            Problems = [],
            Definition = new LevelDefinition
            {
                FileName = f.FileName,
                LevelNumber = f.Definition!.LevelNumber,
                Platforms = f.Definition.Platforms.Reverse().ToList(),
            },
        }).ToList();
        return new LevelValidationReport { Directory = read.Directory, Files = files, FolderProblems = [] };
    }

    [Fact]
    public void The_start_reads_every_file_but_builds_no_template_and_a_template_failing_its_check_later_ends_the_run_with_exit_2()
    {
        GameStatics.ResetForTests();
        // The start's read keeps no template; the full check hands each one on.
        Assert.All(LevelValidator.ReadDirectory(FixtureLevels.Directory).Files, f => Assert.Null(f.TakeTemplate()));
        Assert.All(LevelValidator.ValidateDirectory(FixtureLevels.Directory).Files, f => Assert.NotNull(f.TakeTemplate()));
        var holder = LevelBuilder.LoadResourcesOnDemand(ReadWithLevelTwoSpoilt());
        Assert.Equal(1, holder.GetLevel(1).LevelNumber);
        // Asking for the level here makes the failure happen before the run is questioned about it
        // below.
        var late = Assert.Throws<LevelDataException>(() => holder.GetLevel(2));
        Assert.Contains(late.Problems, p => p.File == "level02.json");

        var save = Path.Combine(Path.GetTempPath(), "lc-late-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        using var run = new GameRun(new GameOptions { Headless = true }) { SaveDir = save, Resources = holder };
        // Ok goes in and BadInput comes out: the late failure overrides the run's own code.
        Assert.Equal(ExitCodes.BadInput, GameRunner.LateLevelProblems(run, error, ExitCodes.Ok));
        Assert.Contains("loopcatch: level02.json", error.ToString());
        Assert.Contains("the game does not play bad levels", error.ToString());

        // A run whose levels all build keeps its own exit code.
        using var good = new GameRun(new GameOptions { Headless = true })
        {
            SaveDir = save,
            Resources = LevelBuilder.LoadResourcesOnDemand(LevelValidator.ReadDirectory(FixtureLevels.Directory)),
        };
        // Failure is passed rather than Ok, so the result shows the given code coming back and not
        // a fixed success.
        Assert.Equal(ExitCodes.Failure, GameRunner.LateLevelProblems(good, TextWriter.Null, ExitCodes.Failure));
    }
}
