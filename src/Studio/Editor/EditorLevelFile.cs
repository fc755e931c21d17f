/*
 * Turns level text into editable objects and back in two passes that meet only in the EditorLevel.
 * Read locates the top object by byte range, splits the text into note, object and tail, then
 * walks the parsed object from root to platform to thing; a false or null from a step below ends
 * the read, and Read then asks LevelFileReader for the message. Besides values, the walk records
 * number texts, which optional fields were present and their order. Write goes down the same tree
 * and uses those records to choose each number's text, the optional fields to emit and their
 * order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Core.Level;
using Loopcatch.Levels.Files;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>
/// Reads a level file into an <see cref="EditorLevel"/> and writes one back in the level guide's layout, fields in a
/// fixed order, the designer's note and every field the editor does not change kept as written, so that opening
/// and saving a file changes nothing and an edit changes only its own lines.
/// </summary>
public static class EditorLevelFile
{
    /// <summary>
    /// Fields accepted on a human and an obstacle alike; ReadThing adds the obstacle kind's own
    /// value names to these.
    /// </summary>
    private static readonly string[] ThingFields = ["kind", "x", "z", "yaw"];

    /// <summary>The level in <paramref name="text"/>, or null with <paramref name="problem"/> saying why it cannot be edited.
    /// Values the checker refuses (out of range, overlapping) still open, to be mended; a file whose shape is not a
    /// level (not JSON, a list where an object belongs, an unknown field on a figure) does not.</summary>
    public static EditorLevel? Read(string fileName, string text, out string? problem)
    {
        problem = null;
        // The JSON reader does not accept a byte order mark, and left in place it would also
        // become part of the note.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var bytes = Encoding.UTF8.GetBytes(text);
        // The offsets count UTF-8 bytes, not characters, so note and tail are decoded from the
        // byte array: an "é" in the note takes two bytes, and string indexes would be off by one
        // after it.
        if (!FindBody(bytes, out var start, out var end, out var comments))
        {
            problem = ReaderProblems(fileName, text) ?? "the file holds no level object";
            return null;
        }
        var level = new EditorLevel
        {
            Note = Encoding.UTF8.GetString(bytes, 0, start),
            Tail = Encoding.UTF8.GetString(bytes, end, bytes.Length - end),
            InnerComments = comments,
        };
        try
        {
            // The document is disposed on return, which is fine because the walk copies out
            // numbers and strings and keeps no JsonElement.
            using var doc = JsonDocument.Parse(bytes.AsMemory(start, end - start), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
            if (ReadRoot(doc.RootElement, level)) return level;
        }
        catch (JsonException) { }
        // The reader's own messages come first as they are more exact; the fixed text serves when
        // it finds nothing to report.
        problem = ReaderProblems(fileName, text) ?? "the file is not laid out as a level";
        return null;
    }

    /// <summary>
    /// Runs the reader only for the problems it collects and drops the level it returns; null means
    /// it had none, which lets the callers fall back with ??.
    /// </summary>
    private static string? ReaderProblems(string fileName, string text)
    {
        var problems = new List<LevelProblem>();
        LevelFileReader.Read(fileName, text, problems);
        return problems.Count == 0 ? null : string.Join("; ", problems.Select(p => p.ToString()));
    }

    /// <summary>Where the level's object starts and ends in the file, and how many comments lie inside it.</summary>
    private static bool FindBody(byte[] bytes, out int start, out int end, out int comments)
    {
        start = end = -1;
        comments = 0;
        // Comments are let through as tokens here, not skipped, so that they can be counted.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Allow, MaxDepth = 16 });
        try
        {
            var depth = 0;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.Comment)
                {
                    // A comment met before the opening brace is part of the note, so it does not
                    // count as an inner one.
                    if (start >= 0) comments++;
                    continue;
                }
                // The first token that is not a comment must open an object; a file starting with
                // a list is refused here.
                if (start < 0)
                {
                    if (reader.TokenType != JsonTokenType.StartObject) return false;
                    start = (int)reader.TokenStartIndex;
                }
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) depth++;
                else if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) depth--;
                // Depth returns to 0 only at the brace that closes the top object. BytesConsumed
                // then points just past it, so end is exclusive and end - start is the object's
                // length.
                if (depth == 0)
                {
                    end = (int)reader.BytesConsumed;
                    // Comments after the object belong to the tail, kept as they are.
                    return true;
                }
            }
        }
        catch (JsonException) { }
        return false;
    }

    /// <summary>
    /// Fills the level as it goes, so after a false it is half filled and Read discards it.
    /// Platforms are required, though the list may be empty; without a levelNumber the level keeps
    /// its default of 1 and no raw text.
    /// </summary>
    private static bool ReadRoot(JsonElement root, EditorLevel level)
    {
        if (root.ValueKind != JsonValueKind.Object) return false;
        var sawPlatforms = false;
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "levelNumber":
                    if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out var n)) return false;
                    level.LevelNumber = n;
                    level.RawLevelNumber = prop.Value.GetRawText();
                    break;
                case "platforms":
                    if (prop.Value.ValueKind != JsonValueKind.Array || sawPlatforms) return false;
                    sawPlatforms = true;
                    var count = prop.Value.GetArrayLength();
                    var i = 0;
                    foreach (var p in prop.Value.EnumerateArray())
                    {
                        // The finish is told by its place as the last entry, not by its "number"
                        // text; a lone platform is therefore read as the finish.
                        var platform = ReadPlatform(p, i == count - 1);
                        if (platform is null) return false;
                        level.Platforms.Add(platform);
                        i++;
                    }
                    break;
                default:
                    level.Kept.Add(new(prop.Name, prop.Value.GetRawText()));
                    break;
            }
        }
        return sawPlatforms;
    }

    private static EditorPlatform? ReadPlatform(JsonElement p, bool last)
    {
        if (p.ValueKind != JsonValueKind.Object) return null;
        var platform = new EditorPlatform { IsFinish = last };
        foreach (var prop in p.EnumerateObject())
        {
            switch (prop.Name)
            {
                // Only the type is checked and the text is dropped, because Write derives the
                // number from the platform's position, which keeps it right after a reorder.
                case "number":
                    if (prop.Value.ValueKind != JsonValueKind.String) return null;
                    break;
                case "z":
                    if (!Number(prop.Value, out var z)) return null;
                    platform.Z = z;
                    platform.RawNumbers["z"] = prop.Value.GetRawText();
                    break;
                case "countRope":
                    if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out var ropes)) return null;
                    platform.CountRope = ropes;
                    platform.RawNumbers["countRope"] = prop.Value.GetRawText();
                    break;
                case "humans" or "obstacles":
                    if (prop.Value.ValueKind != JsonValueKind.Array) return null;
                    var human = prop.Name == "humans";
                    var list = human ? platform.Humans : platform.Obstacles;
                    // Noted even for an empty list, so that "humans": [] is written again and does
                    // not vanish on save.
                    if (human) platform.HumansWritten = true; else platform.ObstaclesWritten = true;
                    foreach (var e in prop.Value.EnumerateArray())
                    {
                        var thing = ReadThing(e, human);
                        if (thing is null) return null;
                        list.Add(thing);
                    }
                    break;
                default:
                    platform.Kept.Add(new(prop.Name, prop.Value.GetRawText()));
                    break;
            }
        }
        return platform;
    }

    private static EditorThing? ReadThing(JsonElement e, bool human)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        // The kind is looked up before the loop because it decides which other fields are allowed,
        // wherever it stands in the object.
        if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String) return null;
        var kind = k.GetString()!;
        var kinds = human ? LevelKinds.HumanKinds : LevelKinds.ObstacleKinds;
        if (!kinds.Contains(kind, StringComparer.Ordinal)) return null;
        var thing = new EditorThing { Kind = kind };
        // Humans get no extra names, so a radius on a human makes the whole read fail.
        var values = human ? [] : LevelKinds.ValuesOf(kind).Select(v => v.Name).ToArray();
        foreach (var prop in e.EnumerateObject())
        {
            thing.Order.Add(prop.Name);
            if (prop.Name == "kind") continue;
            // An unknown field is refused, not kept as on a platform: EditorThing has no place to
            // hold it, and a save would lose it.
            if (!ThingFields.Contains(prop.Name, StringComparer.Ordinal) && !values.Contains(prop.Name, StringComparer.Ordinal)) return null;
            if (!Number(prop.Value, out var v)) return null;
            thing.RawNumbers[prop.Name] = prop.Value.GetRawText();
            switch (prop.Name)
            {
                case "x": thing.X = v; break;
                case "z": thing.Z = v; break;
                // Marking the field as written keeps an explicit "yaw": 0, which Thing would
                // otherwise leave out as the default.
                case "yaw": thing.Yaw = v; thing.Written.Add("yaw"); break;
                default: thing.Values[prop.Name] = v; thing.Written.Add(prop.Name); break;
            }
        }
        return thing;
    }

    /// <summary>
    /// Parses as double and then narrows to float. Num repeats the same two steps on the raw text,
    /// so an untouched value compares equal there. Numbers too large for a double are refused by
    /// the finite check.
    /// </summary>
    private static bool Number(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>The level as file text: note, object, tail.</summary>
    public static string Write(EditorLevel level)
    {
        var w = new StringBuilder();
        w.Append(level.Note);
        w.Append("{\n");
        // The level number goes first and the platforms last, with the kept fields between them in
        // file order.
        var fields = new List<string> { $"\"levelNumber\": {Int(level.LevelNumber, level.RawLevelNumber)}" };
        // The name was unescaped when read and must be quoted again; the value is raw JSON and
        // goes in unchanged, with its own line breaks.
        foreach (var (name, raw) in level.Kept) fields.Add($"{Quote(name)}: {raw}");
        var platforms = new StringBuilder("\"platforms\": [\n");
        for (var i = 0; i < level.Platforms.Count; i++)
        {
            WritePlatform(platforms, level, i);
            platforms.Append(i < level.Platforms.Count - 1 ? ",\n" : "\n");
        }
        platforms.Append("  ]");
        fields.Add(platforms.ToString());
        w.Append(string.Join(",\n", fields.Select(f => "  " + f)));
        w.Append("\n}");
        w.Append(level.Tail);
        return w.ToString();
    }

    private static void WritePlatform(StringBuilder w, EditorLevel level, int index)
    {
        var p = level.Platforms[index];
        var head = $"\"number\": \"{level.NumberOf(index)}\", \"z\": {Num(p.Z, p.RawNumbers.GetValueOrDefault("z"))}";
        // A finish with nothing kept fits on one line; with kept fields it takes the longer layout
        // below, still without ropes or lists.
        if (p.IsFinish && p.Kept.Count == 0)
        {
            w.Append("    { ").Append(head).Append(" }");
            return;
        }
        var fields = new List<string>
        {
            $"\"number\": \"{level.NumberOf(index)}\"",
            $"\"z\": {Num(p.Z, p.RawNumbers.GetValueOrDefault("z"))}",
        };
        if (!p.IsFinish)
        {
            fields.Add($"\"countRope\": {Int(p.CountRope, p.RawNumbers.GetValueOrDefault("countRope"))}");
            if (p.Humans.Count > 0 || p.HumansWritten) fields.Add(List("humans", p.Humans));
            if (p.Obstacles.Count > 0 || p.ObstaclesWritten) fields.Add(List("obstacles", p.Obstacles));
        }
        foreach (var (name, raw) in p.Kept) fields.Add($"{Quote(name)}: {raw}");
        w.Append("    {\n");
        w.Append(string.Join(",\n", fields.Select(f => "      " + f)));
        w.Append("\n    }");
    }

    /// <summary>
    /// Puts each thing on its own line, so editing one changes one line of the file.
    /// </summary>
    private static string List(string name, List<EditorThing> things)
    {
        if (things.Count == 0) return $"\"{name}\": []";
        var lines = things.Select(t => "        " + Thing(t));
        return $"\"{name}\": [\n{string.Join(",\n", lines)}\n      ]";
    }

    /// <summary>
    /// Sorts the parts by their place in Order; a part missing there gets Order.Count plus its
    /// index in parts, which puts it after the rest. With Order x, z, kind and a new yaw, the keys
    /// are kind 2, x 0, z 1 and yaw 3 + 3 = 6, giving x, z, kind, yaw.
    /// </summary>
    private static string Thing(EditorThing t)
    {
        var parts = new List<KeyValuePair<string, string>>
        {
            new("kind", Quote(t.Kind)),
            new("x", Num(t.X, t.RawNumbers.GetValueOrDefault("x"))),
            new("z", Num(t.Z, t.RawNumbers.GetValueOrDefault("z"))),
        };
        if (t.Yaw != 0f || t.Written.Contains("yaw")) parts.Add(new("yaw", Num(t.Yaw, t.RawNumbers.GetValueOrDefault("yaw"))));
        if (!t.IsHuman)
            foreach (var v in LevelKinds.ValuesOf(t.Kind))
            {
                // Going through the kind's own list, not t.Values, leaves out values that belong
                // to another kind.
                var value = t.Value(v.Name);
                if (value != v.Default || t.Written.Contains(v.Name))
                    parts.Add(new(v.Name, Num(value, t.RawNumbers.GetValueOrDefault(v.Name))));
            }
        // The file's own order first, then what it did not have, in the guide's order.
        var ordered = parts.OrderBy(p => t.Order.IndexOf(p.Key) is var i and >= 0 ? i : t.Order.Count + parts.IndexOf(p));
        return "{ " + string.Join(", ", ordered.Select(p => $"\"{p.Key}\": {p.Value}")) + " }";
    }

    /// <summary>A number as the file wrote it when it still has that value, else its shortest exact text.</summary>
    public static string Num(float value, string? raw = null)
    {
        // With raw "0.10" a value still at 0.1 gives "0.10" again, while one changed to 0.2 gives
        // "0.2".
        if (raw is not null && double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && (float)d == value) return raw;
        // Negative zero also equals 0 and would otherwise print as "-0".
        if (value == 0f) return "0";
        return value.ToString("R", CultureInfo.InvariantCulture);
    }

    private static string Int(int value, string? raw) =>
        raw is not null && int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i == value ? raw : value.ToString(CultureInfo.InvariantCulture);

    private static string Quote(string s) => JsonSerializer.Serialize(s);
}
