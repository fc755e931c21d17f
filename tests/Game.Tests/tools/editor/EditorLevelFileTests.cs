/*
 * Checks that level text survives the trip through EditorLevelFile.Read and Write, and that
 * LevelEditing changes no more than it is asked to. Shipped levels and a hand-made one are
 * compared as text, and the shipped ones also as the game's own reader sees them, through Parsed.
 * Further cases cover comments, a byte order mark and input that must be refused. The last test
 * starts from a new level instead of a file and takes it through the full check.
 */
using System.Text.Json;
using Core.Level;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Editor;

namespace Game.Tests;

/// <summary>The editor's reading and writing of level files: what it opens it saves back unchanged, and an edit
/// changes only its own line, keeping the note and the fields it does not edit.</summary>
public sealed class EditorLevelFileTests
{
    /// <summary>
    /// Passes file names only, so each shipped file becomes a test case named after it, and a level
    /// added to the folder is covered without a change here. Sorting keeps the cases in a stable
    /// order.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(LevelValidator.DefaultLevelsDirectory, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>The level as the game reads it, in a form two reads can be compared by.</summary>
    internal static string Parsed(string name, string text)
    {
        // The reader reports through this list. If it returns no level, the assertion fails with
        // those problems as its message.
        var problems = new List<LevelProblem>();
        var def = LevelFileReader.Read(name, text, problems);
        Assert.True(def is not null, string.Join("; ", problems));
        // System.Text.Json leaves out public fields unless told otherwise, and a difference in one
        // of them would then go unnoticed.
        return JsonSerializer.Serialize(def, new JsonSerializerOptions { IncludeFields = true });
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_level_opened_and_saved_unchanged_is_the_same_level_and_the_same_text(string file)
    {
        var text = File.ReadAllText(Path.Combine(LevelValidator.DefaultLevelsDirectory, file));
        var level = EditorLevelFile.Read(file, text, out var problem);
        Assert.True(level is not null, problem);
        var saved = EditorLevelFile.Write(level);
        // Compares the meaning before the text, so a failure tells a changed level from changed
        // layout alone.
        Assert.Equal(Parsed(file, text), Parsed(file, saved));
        Assert.Equal(text, saved);
    }

    /// <summary>
    /// Holds details that a rewrite could easily lose: braces in the note ahead of the JSON, 20.0
    /// and -1.0 with their trailing zeros, a yaw of 0 written out, a camera, lessons, and a comment
    /// after the closing brace.
    /// </summary>
    private const string Hand = """
        // Level 3: A hand-made one {with braces in the note}
        // Solution: First: one loop.
        {
          "levelNumber": 3,
          "camera": { "pitch": 40 },
          "platforms": [
            {
              "number": "First",
              "z": 20.0,
              "countRope": 2,
              "humans": [
                { "kind": "Enemy", "x": -1.0, "z": 0.5, "yaw": 0 },
                { "kind": "Hostage", "x": 2, "z": 3 }
              ],
              "obstacles": [
                { "kind": "ExplosiveBarrel", "x": 0, "z": -3, "radius": 3 }
              ],
              "lessons": [{ "mustLose": "loopAllEnemies", "because": "the blast reaches the hostage" }]
            },
            {
              "number": "Second",
              "z": 48,
              "countRope": 1,
              "humans": [
                { "kind": "Enemy", "x": 0, "z": 0 }
              ],
              "obstacles": []
            },
            { "number": "Finish", "z": 76 }
          ]
        }
        // kept after the level too

        """;

    [Fact]
    public void An_edit_changes_only_its_own_line_and_keeps_the_note_unknown_fields_and_written_defaults()
    {
        var level = EditorLevelFile.Read("hand.json", Hand, out var problem)!;
        Assert.Null(problem);
        // Without an edit the text comes back whole, so any difference found below is due to the
        // move.
        Assert.Equal(Hand, EditorLevelFile.Write(level));
        var editing = new LevelEditing(level, "hand.json");
        // Index 1 among the humans of the first platform is the hostage. Only x really changes,
        // from 2 to 2.5; z is given its old value and must still be written as 3, not 3.0.
        Assert.True(editing.Move(new ThingRef(true, 1), 2.5f, 3f));
        var saved = editing.Text.Split('\n');
        var before = Hand.Split('\n');
        Assert.Equal(before.Length, saved.Length);
        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != saved[i]).ToList();
        // The search is case-sensitive, so it finds the line with the kind "Hostage" and not the
        // lesson that mentions "hostage". The list must hold that one index and no other.
        Assert.Equal([before.ToList().FindIndex(l => l.Contains("Hostage"))], changed);
        Assert.Contains("{ \"kind\": \"Hostage\", \"x\": 2.5, \"z\": 3 }", saved[changed[0]]);
    }

    [Theory]
    [InlineData("{ \"levelNumber\": 1, \"platforms\": [ { \"number\": \"First\", \"z\": 20, \"countRope\": 1 }, { \"number\": \"Finish\", \"z\": 48 } ] }\n", 0)]
    [InlineData("\uFEFF// Level 1\n{ \"levelNumber\": 1, \"platforms\": [ { \"number\": \"First\", \"z\": 20, \"countRope\": 1 }, { \"number\": \"Finish\", \"z\": 48 } ] }\n", 0)]
    [InlineData("// Level 1\n{ \"levelNumber\": 1, // the first\n \"platforms\": [ /* one */ { \"number\": \"First\", \"z\": 20, \"countRope\": 1 }, { \"number\": \"Finish\", \"z\": 48 } ] }\n// the end\n", 2)]
    public void A_file_without_a_note_with_a_byte_order_mark_or_with_comments_inside_opens_and_keeps_what_it_can(string text, int inner)
    {
        var level = EditorLevelFile.Read("f.json", text, out var problem)!;
        Assert.Null(problem);
        Assert.Equal(inner, level.InnerComments);
        var saved = EditorLevelFile.Write(level);
        Assert.Equal(Parsed("f.json", text.TrimStart('\uFEFF')), Parsed("f.json", saved));
        Assert.False(saved.StartsWith('\uFEFF'));
        // Both sides are yes or no: a note at the top must be saved if there was one, and none may
        // appear if there was not. The next check treats the closing comment the same way.
        Assert.Equal(text.TrimStart('\uFEFF').StartsWith("//", StringComparison.Ordinal), saved.StartsWith("// Level 1\n{", StringComparison.Ordinal));
        Assert.Equal(text.EndsWith("// the end\n", StringComparison.Ordinal), saved.EndsWith("}\n// the end\n", StringComparison.Ordinal));
        // None of the texts has a humans list, and saving must not add an empty one.
        Assert.DoesNotContain("\"humans\"", saved);
    }

    /// <summary>
    /// The third text is valid JSON and a complete level but for the field "speed" on a human, and
    /// the message has to name that field.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{ \"levelNumber\": 1, \"platforms\": [ { \"number\": \"First\", \"z\": 20, \"countRope\": 1, \"humans\": [ { \"kind\": \"Enemy\", \"x\": 0, \"z\": 0, \"speed\": 2 } ] }, { \"number\": \"Finish\", \"z\": 48 } ] }", "speed")]
    public void A_file_that_is_not_laid_out_as_a_level_is_not_opened_and_the_checker_says_why(string text, string said)
    {
        Assert.Null(EditorLevelFile.Read("bad.json", text, out var problem));
        Assert.Contains(said, problem);
    }

    [Fact]
    public void A_new_level_is_one_fighting_platform_and_the_finish_and_passes_the_whole_check()
    {
        var editing = new LevelEditing(EditorLevel.New(), "new.json");
        Assert.Equal(["First", "Finish"], editing.Level.Platforms.Select((_, i) => editing.Level.NumberOf(i)));
        Assert.Empty(editing.Problems);
        // The new level has no one on its fighting platform, so an enemy is placed before the full
        // check runs.
        Assert.True(editing.Place("Enemy", 0f, 1f));
        Assert.Empty(editing.FullCheck(out var def));
        Assert.NotNull(def);
    }
}
