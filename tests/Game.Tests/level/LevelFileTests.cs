/*
 * Feeds level files to the reader as text and checks both what a valid one turns into and how a
 * broken one is refused. Tests that change a field start from ValidLevel: Mutate parses it,
 * applies the change and gives back text, and Problems reads that text and returns the problems
 * with the definition. Broken variants are kept by name in Breaks, and the theory below it pairs
 * each name with the place and message expected, so a new variant needs an entry in both. Some
 * tests go on to LevelBuilder, to see that a value reaches the built level.
 */
using System.Text.Json.Nodes;
using Core.Gameplay;
using Core.Level;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

public class LevelFileTests
{
    /// <summary>A small valid level: two fighting platforms and the finish.</summary>
    internal const string ValidLevel = """
    {
      "levelNumber": 1,
      "platforms": [
        { "number": "First", "z": 20, "countRope": 2,
          "humans": [ { "kind": "Enemy", "x": 0, "z": 1 }, { "kind": "Hostage", "x": 3, "z": 4 } ],
          "obstacles": [ { "kind": "ExplosiveBarrel", "x": -2, "z": -3, "radius": 2.5 }, { "kind": "Wall", "x": 0, "z": -4, "length": 3 } ] },
        { "number": "Second", "z": 50, "countRope": 1, "humans": [ { "kind": "Enemy", "x": -1, "z": 0 } ] },
        { "number": "Finish", "z": 80 }
      ]
    }
    """;

    /// <summary>
    /// Starts each read with an empty problem list, so an empty result means the file was accepted.
    /// The file name given here is the one each reported problem begins with.
    /// </summary>
    private static List<LevelProblem> Problems(string json, out LevelDefinition? def)
    {
        var problems = new List<LevelProblem>();
        def = LevelFileReader.Read("test.json", json, problems);
        return problems;
    }

    /// <summary>
    /// Parses the text anew on each call, so a change made for one test can't reach another. The
    /// result is turned back into text because the reader takes text, not a tree.
    /// </summary>
    private static string Mutate(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(ValidLevel)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Gives the node inside the tree, not a copy, so setting a field on it changes the level. In
    /// ValidLevel index 0 is First, 1 is Second and 2 is Finish.
    /// </summary>
    private static JsonObject Platform(JsonObject root, int i) => root["platforms"]![i]!.AsObject();

    /// <summary>
    /// Writes just the two fields a lesson has. Cases that need one missing or one too many build
    /// the JSON themselves.
    /// </summary>
    private static JsonArray Lessons(params (string Plan, string Because)[] lessons) =>
        new(lessons.Select(l => (JsonNode)new JsonObject { ["mustLose"] = l.Plan, ["because"] = l.Because }).ToArray());

    [Fact]
    public void A_platform_reads_its_lessons_in_order()
    {
        // The second reason has a space at each end and is expected back without them, so reasons
        // are trimmed on reading.
        var json = Mutate(r => Platform(r, 0)["lessons"] = Lessons(("figureEight", "each enemy needs its own loop"), ("roundShip", " the ship takes the hostage ")));
        Assert.Empty(Problems(json, out var def));
        Assert.Equal([("figureEight", "each enemy needs its own loop"), ("roundShip", "the ship takes the hostage")],
            def!.Platforms[0].Lessons.Select(l => (l.MustLose, l.Because)));
        // A platform that names no lessons gets an empty list and not null, so callers can loop
        // over it without a check.
        Assert.Empty(def.Platforms[1].Lessons);
    }

    [Fact]
    public void A_declared_par_reaches_the_built_level_and_a_platform_without_one_is_rated_against_its_allowance()
    {
        var json = Mutate(r => Platform(r, 0)["par"] = 1);
        Assert.Empty(Problems(json, out var def));
        // The finish is not among the fighting platforms, hence two values. The missing par stays
        // null in the definition; it is filled in only when the level is built.
        Assert.Equal([1, null], def!.FightingPlatforms.Select(p => p.Par));
        var built = LevelBuilder.Build(def);
        // First has its par of 1, below its 2 ropes; Second has none and takes its countRope, also
        // 1. The level's par is the sum, 1 + 1 = 2. Had First's par been lost, it would be 2 + 1 =
        // 3.
        Assert.Equal([1, 1], built.LevelDisritor.PlatformDisctiptors.Select(d => d.Par));
        Assert.Equal(2, built.LevelDisritor.Par);
    }

    [Fact]
    public void A_valid_file_reads_with_defaults_filled_in()
    {
        var problems = Problems(ValidLevel, out var def);
        Assert.Empty(problems);
        Assert.NotNull(def);
        Assert.Equal(1, def.LevelNumber);
        Assert.Equal([NumberPlatform.First, NumberPlatform.Second, NumberPlatform.Finish], def.Platforms.Select(p => p.Number));
        // The finish has no countRope and reads as 0. Giving it one is refused, as a case in
        // Breaks shows.
        Assert.Equal([2, 1, 0], def.Platforms.Select(p => p.CountRope));
        var barrel = def.Platforms[0].Obstacles[0];
        // The barrel states its radius but not its power, so the pair shows a given value kept
        // beside a default filled in.
        Assert.Equal(2.5f, barrel.Radius);
        Assert.Equal(25000f, barrel.Power); // the default blast force
        Assert.Equal(3f, def.Platforms[0].Obstacles[1].Length);
        Assert.Equal(CameraFraming.Default, def.Camera);
    }

    [Fact]
    public void A_level_may_frame_itself_and_the_builder_and_the_follow_camera_use_it()
    {
        var json = Mutate(r => r["camera"] = new JsonObject { ["offset"] = new JsonArray(0, 8, -7), ["pitch"] = 30, ["panelSize"] = 11 });
        Assert.Empty(Problems(json, out var def));
        Assert.Equal(new CameraFraming(new System.Numerics.Vector3(0, 8, -7), 30f, 11f), def!.Camera);

        var data = LevelBuilder.Build(def);
        Assert.Equal(new System.Numerics.Vector3(0, 8, -7), data.CameraOffset);
        Assert.Equal(30f, data.CameraPitch);
        // The offset and pitch stay on the built level's data, but the panel size ends up as the
        // orthographic size of the level's own UI camera, so it is read from there.
        var cam = data.SceneObject.GetComponent<LevelMap>()!.CameraUi.SceneObject.GetComponent<Loopcatch.Engine.Rendering.Camera>()!;
        Assert.Equal(11f, cam.OrthographicSize);
        // Only the pitch is given: the offset and the panel keep their defaults.
        Assert.Empty(Problems(Mutate(r => r["camera"] = new JsonObject { ["pitch"] = 10 }), out var pitchOnly));
        Assert.Equal(CameraFraming.Default with { Pitch = 10f }, pitchOnly!.Camera);
    }

    /// <summary>
    /// Each entry spoils one thing in ValidLevel, so the expected problem can be traced to it. For
    /// example, the barrel is at (-2, -3) and the human moved to (-2, -2.5) stands half a unit from
    /// its centre; Second moved to z 30 is 10 from First, where 24 is the least. The entries have
    /// names because attribute arguments must be constants: a row can carry a string but not a
    /// lambda.
    /// </summary>
    public static readonly Dictionary<string, Action<JsonObject>> Breaks = new()
    {
        ["no rope allowance"] = r => Platform(r, 1).Remove("countRope"),
        ["zero ropes"] = r => Platform(r, 0)["countRope"] = 0,
        ["too many ropes"] = r => Platform(r, 0)["countRope"] = 9,
        ["fractional ropes"] = r => Platform(r, 0)["countRope"] = 1.5,
        ["ropes as text"] = r => Platform(r, 0)["countRope"] = "2",
        ["finish not last"] = r => Platform(r, 2)["number"] = "Third",
        ["finish in the middle"] = r => Platform(r, 1)["number"] = "Finish",
        ["numbers out of order"] = r => Platform(r, 1)["number"] = "Third",
        ["unknown number"] = r => Platform(r, 0)["number"] = "Zeroth",
        ["number as digit"] = r => Platform(r, 0)["number"] = "0",
        ["misspelt field"] = r => { var p = Platform(r, 0); p["countrope"] = p["countRope"]!.DeepClone(); p.Remove("countRope"); },
        ["saw"] = r => Platform(r, 0)["obstacles"]![0]!["kind"] = "Saw",
        ["human off the platform"] = r => Platform(r, 0)["humans"]![0]!["x"] = 4.5,
        ["human without z"] = r => Platform(r, 0)["humans"]![0]!.AsObject().Remove("z"),
        ["human on a barrel"] = r => { Platform(r, 0)["humans"]![0]!["x"] = -2; Platform(r, 0)["humans"]![0]!["z"] = -2.5; },
        ["human against a wall"] = r => { Platform(r, 0)["humans"]![0]!["x"] = 1; Platform(r, 0)["humans"]![0]!["z"] = -3.7; },
        ["barrel value on a wall"] = r => Platform(r, 0)["obstacles"]![1]!["radius"] = 2,
        ["blast radius too big"] = r => Platform(r, 0)["obstacles"]![0]!["radius"] = 50,
        ["wall over the edge"] = r => { Platform(r, 0)["obstacles"]![1]!["length"] = 8; Platform(r, 0)["obstacles"]![1]!["yaw"] = 90; },
        ["platforms too close"] = r => Platform(r, 1)["z"] = 30,
        ["humans on the finish"] = r => Platform(r, 2)["humans"] = new JsonArray(new JsonObject { ["kind"] = "Enemy", ["x"] = 0, ["z"] = 0 }),
        ["rope allowance on the finish"] = r => Platform(r, 2)["countRope"] = 1,
        ["no level number"] = r => r.Remove("levelNumber"),
        ["finish only"] = r => { var f = Platform(r, 2).DeepClone(); r["platforms"] = new JsonArray(f); },
        ["camera not an object"] = r => r["camera"] = 12,
        ["camera offset of two numbers"] = r => r["camera"] = new JsonObject { ["offset"] = new JsonArray(0, 6) },
        ["camera in front of the player"] = r => r["camera"] = new JsonObject { ["offset"] = new JsonArray(0, 6, 3) },
        ["camera offset as text"] = r => r["camera"] = new JsonObject { ["offset"] = new JsonArray(0, "high", -5) },
        ["camera looking up"] = r => r["camera"] = new JsonObject { ["pitch"] = -10 },
        ["panel too small"] = r => r["camera"] = new JsonObject { ["panelSize"] = 9 },
        ["misspelt camera field"] = r => r["camera"] = new JsonObject { ["panelsize"] = 10 },
        ["unknown lesson plan"] = r => Platform(r, 0)["lessons"] = Lessons(("loopAll", "too easy")),
        ["lesson plan in the wrong case"] = r => Platform(r, 0)["lessons"] = Lessons(("FigureEight", "one rope per loop")),
        ["lesson without a reason"] = r => Platform(r, 0)["lessons"] = new JsonArray(new JsonObject { ["mustLose"] = "roundShip" }),
        ["lesson with an empty reason"] = r => Platform(r, 0)["lessons"] = Lessons(("roundShip", " ")),
        ["lesson given twice"] = r => Platform(r, 1)["lessons"] = Lessons(("loopEverything", "a"), ("loopEverything", "b")),
        ["lesson with a stray field"] = r => Platform(r, 0)["lessons"] = new JsonArray(new JsonObject { ["mustLose"] = "roundShip", ["because"] = "x", ["why"] = "y" }),
        ["lessons on the finish"] = r => Platform(r, 2)["lessons"] = Lessons(("roundShip", "no ship")),
        ["lessons not a list"] = r => Platform(r, 0)["lessons"] = "figureEight",
        ["par over the allowance"] = r => Platform(r, 0)["par"] = 3,
        ["par of none"] = r => Platform(r, 0)["par"] = 0,
        ["fractional par"] = r => Platform(r, 1)["par"] = 1.5,
        ["par on the finish"] = r => Platform(r, 2)["par"] = 1,
        ["six fighting platforms"] = r =>
        {
            var list = new JsonArray();
            // Six entries, one over the limit of five. The number is capped at 4, so the sixth
            // repeats the fifth one's. They stand 30 apart, from 0 to 150, which keeps the rule of
            // 24 between platforms, so the spacing is not what gets the level refused.
            for (var i = 0; i < 6; i++) list.Add(new JsonObject { ["number"] = ((NumberPlatform)Math.Min(i, 4)).ToString(), ["z"] = 30 * i, ["countRope"] = 1 });
            // The list still ends with a finish, 50 beyond the last platform, so the rules about
            // the finish are met.
            list.Add(new JsonObject { ["number"] = "Finish", ["z"] = 200 });
            r["platforms"] = list;
        },
    };

    /// <summary>
    /// A row holds the name of the change, the full place and a piece of the message. The place
    /// shows the platform's number as the changed file gives it, so a finish renumbered Third is
    /// reported as platforms[2] (Third). If the number itself can't be read, only the index is
    /// left, as in platforms[0], number.
    /// </summary>
    [Theory]
    [InlineData("no rope allowance", "platforms[1] (Second), countRope", "missing")]
    [InlineData("zero ropes", "platforms[0] (First), countRope", "0 is out of range")]
    [InlineData("too many ropes", "platforms[0] (First), countRope", "9 is out of range")]
    [InlineData("fractional ropes", "platforms[0] (First), countRope", "not a whole number")]
    [InlineData("ropes as text", "platforms[0] (First), countRope", "\"2\" is not a whole number")]
    [InlineData("finish not last", "platforms[2] (Third), number", "must be numbered Finish")]
    [InlineData("finish in the middle", "platforms[1] (Finish), number", "only the last platform")]
    [InlineData("numbers out of order", "platforms[1] (Third), number", "entry 1 must be Second")]
    [InlineData("unknown number", "platforms[0], number", "\"Zeroth\" is not a platform number")]
    [InlineData("number as digit", "platforms[0], number", "\"0\" is not a platform number")]
    [InlineData("misspelt field", "platforms[0] (First), countrope", "did you mean \"countRope\"")]
    [InlineData("saw", "platforms[0] (First), obstacles[0], kind", "no obstacle behaviour")]
    [InlineData("human off the platform", "platforms[0] (First), humans[0], x", "4.5 is out of range")]
    [InlineData("human without z", "platforms[0] (First), humans[0], z", "missing")]
    [InlineData("human on a barrel", "platforms[0] (First), obstacles[0]", "stands on humans[0]")]
    [InlineData("human against a wall", "platforms[0] (First), obstacles[1]", "stands on humans[0]")]
    [InlineData("barrel value on a wall", "platforms[0] (First), obstacles[1], radius", "unknown field for a Wall")]
    [InlineData("blast radius too big", "platforms[0] (First), obstacles[0], radius", "50 is out of range")]
    [InlineData("wall over the edge", "platforms[0] (First), obstacles[1], length", "past the platform's edge")]
    [InlineData("platforms too close", "platforms[1] (Second), z", "at least 24 apart")]
    [InlineData("humans on the finish", "platforms[2] (Finish), humans", "never fought")]
    [InlineData("rope allowance on the finish", "platforms[2] (Finish), countRope", "no lassos")]
    [InlineData("unknown lesson plan", "platforms[0] (First), lessons[0], mustLose", "\"loopAll\" is not a plan the critic plays; use one of loopAllEnemies, loopEverything, figureEight")]
    [InlineData("lesson plan in the wrong case", "platforms[0] (First), lessons[0], mustLose", "did you mean \"figureEight\"")]
    [InlineData("lesson without a reason", "platforms[0] (First), lessons[0], because", "missing")]
    [InlineData("lesson with an empty reason", "platforms[0] (First), lessons[0], because", "is not a reason")]
    [InlineData("lesson given twice", "platforms[1] (Second), lessons[1], mustLose", "has a lesson on this platform already")]
    [InlineData("lesson with a stray field", "platforms[0] (First), lessons[0], why", "unknown field")]
    [InlineData("lessons on the finish", "platforms[2] (Finish), lessons", "teaches nothing")]
    [InlineData("lessons not a list", "platforms[0] (First), lessons", "must be a list")]
    [InlineData("par over the allowance", "platforms[0] (First), par", "3 is more than the platform's 2 ropes")]
    [InlineData("par of none", "platforms[0] (First), par", "0 is out of range; use a whole number from 1 to 2")]
    [InlineData("fractional par", "platforms[1] (Second), par", "1.5 is not a whole number")]
    [InlineData("par on the finish", "platforms[2] (Finish), par", "no ropes to rate")]
    [InlineData("no level number", "levelNumber", "missing")]
    [InlineData("finish only", "platforms", "at least one fighting platform")]
    [InlineData("six fighting platforms", "platforms", "at most 5 fighting platforms")]
    [InlineData("camera not an object", "camera", "must be an object")]
    [InlineData("camera offset of two numbers", "camera, offset", "three numbers [x, y, z]")]
    [InlineData("camera in front of the player", "camera, offset", "z 3 is out of range")]
    [InlineData("camera offset as text", "camera, offset", "y is \"high\", not a number")]
    [InlineData("camera looking up", "camera, pitch", "-10 is out of range")]
    [InlineData("panel too small", "camera, panelSize", "9 is out of range")]
    [InlineData("misspelt camera field", "camera, panelsize", "did you mean \"panelSize\"")]
    public void A_broken_value_is_refused_naming_the_platform_and_the_field(string change, string where, string message)
    {
        // A row whose name has no entry in Breaks fails here with a missing key, before anything
        // is read.
        var problems = Problems(Mutate(Breaks[change]), out var def);
        // One problem is enough to refuse the whole file: no half-read definition is handed out.
        Assert.Null(def);
        // The place must match in full and the message only in part, so the wording round that
        // part may change. Other problems in the list don't matter, since one change can break
        // more than one rule.
        var hit = problems.FirstOrDefault(p => p.Where == where && p.Message.Contains(message, StringComparison.Ordinal));
        // Prints the whole list on failure, which shows whether the problem was missed or only
        // worded or placed differently.
        Assert.True(hit is not null, $"expected \"{where}: ...{message}...\", got:\n{string.Join("\n", problems)}");
        // Fixes the printed form: file name, place, then message, each parted by a colon and a
        // space.
        Assert.StartsWith("test.json: " + where + ": ", hit.ToString());
    }

    /// <summary>
    /// Three ways to fail before any field is looked at: text cut off in the middle, valid JSON
    /// that is a list and not an object, and no text at all. The first row also expects the line
    /// number in the message.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelNumber\": 1, ", "not valid JSON (line 1")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("", "not valid JSON")]
    public void A_file_that_is_not_a_level_object_is_refused(string text, string message)
    {
        // These texts must come back as reported problems. An exception let out of the reader
        // would fail the test here.
        var problems = Problems(text, out var def);
        Assert.Null(def);
        Assert.Contains(problems, p => p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_and_every_problem_is_reported_in_one_pass()
    {
        // The text opens with a comment and has commas after the last human and the last platform.
        // It also holds two real faults: First has no countRope, and its enemy stands at x 9, off
        // the platform.
        var json = """
        // designer's note
        { "levelNumber": 1, "platforms": [
            { "number": "First", "z": 0, "humans": [ { "kind": "Enemy", "x": 9, "z": 0 }, ] },
            { "number": "Finish", "z": 40 }, ] }
        """;
        var problems = Problems(json, out _);
        // The exact list is compared. A third entry would mean that the comment or a comma was
        // refused, and a single one that reading stopped at the first fault.
        Assert.Equal(["platforms[0] (First), countRope", "platforms[0] (First), humans[0], x"], problems.Select(p => p.Where));
    }
}
