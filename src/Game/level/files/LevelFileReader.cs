/*
 * Walks a parsed JSON document and builds a level definition from it, turning wrong content into
 * entries in the caller's problem list rather than exceptions. The public overloads parse the
 * text, then give the root element to a private reader that goes down from the level to its
 * platforms and on to their humans and obstacles. Its field helpers report a bad value and return
 * a default, so the walk can carry on with a usable number. Geometry comes after the fields it
 * depends on: walls against the platform edge, floor between objects, then spacing between
 * platforms. Success is judged by whether the problem list grew, so a check has to add a problem
 * to make the file fail.
 */
using System.Numerics;
using System.Text.Json;
using Core.Gameplay;

namespace Core.Level;

/// <summary>
/// Reads one level file (JSON; comments and trailing commas allowed) into a <see cref="LevelDefinition"/>, checking
/// every value a designer writes. Each problem names the file, the platform and the field; reading goes on after a
/// problem so that one pass reports them all.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// A level nests about five deep (root, platform list, platform, object list, object), so 16
    /// leaves room; deeper nesting makes the parser throw and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Names are matched with exact case. A new root field has to be added here as well as read in
    /// ReadLevel, or CheckFields reports it as unknown and the file is refused.
    /// </summary>
    private static readonly string[] RootFields = ["levelNumber", "levelId", "coinsAmountForOnePizza", "platforms"];
    private static readonly string[] PlatformFields = ["number", "z", "countRope", "humans", "obstacles"];
    private static readonly string[] HumanFields = ["kind", "x", "z", "yaw"];
    /// <summary>
    /// Only the fields shared by the obstacle kinds. ReadObstacle appends the values of the kind it
    /// found, so a field accepted for one kind can be unknown for another.
    /// </summary>
    private static readonly string[] ObstacleBaseFields = ["kind", "x", "z", "yaw"];

    /// <summary>Files larger than this are refused before parsing: no level needs more.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The definition, or null when there were problems (all of them added to <paramref name="problems"/>).</summary>
    public static LevelDefinition? Read(string fileName, string text, List<LevelProblem> problems) =>
        Read(fileName, text, problems, out _);

    /// <inheritdoc cref="Read(string, string, List{LevelProblem})"/>
    /// <param name="levelNumber">The level number when it could be read, even if other values are wrong.</param>
    public static LevelDefinition? Read(string fileName, string text, List<LevelProblem> problems, out int? levelNumber)
    {
        levelNumber = null;
        // The list may already hold problems from other files, so success is measured against this
        // count and not against an empty list.
        var before = problems.Count;
        var r = new Reader(fileName, problems);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $" (line {l + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
            r.Add("", $"not valid JSON{line}: {FirstSentence(e.Message)}");
            return null;
        }
        // The elements are views into the document, so all reading has to finish before it is
        // disposed. The definition keeps only strings and numbers taken out of it.
        using (doc)
        {
            var def = r.ReadLevel(doc.RootElement);
            // Copied out even when the definition is about to be dropped, so the caller can still
            // tell which level the faulty file was meant to be.
            levelNumber = r.LevelNumber;
            return problems.Count == before ? def : null;
        }
    }

    private static string FirstSentence(string message)
    {
        // The parser appends its own zero-based position to the message, as in "… LineNumber: 4 |
        // BytePositionInLine: 10."; that tail is cut because Read has already written the position
        // in its own form.
        var cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.', '|');
    }

    /// <summary>
    /// Lives for one Read call and carries the file name and the caller's list, so the nested
    /// checks need to pass only the place and the message.
    /// </summary>
    private sealed class Reader(string file, List<LevelProblem> problems)
    {
        public void Add(string where, string message) => problems.Add(new LevelProblem(file, where, message));

        /// <summary>
        /// Stays null unless levelNumber itself was present, whole and in range; problems elsewhere
        /// in the file do not clear it.
        /// </summary>
        public int? LevelNumber { get; private set; }

        public LevelDefinition? ReadLevel(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Add("", $"the file must hold one JSON object, not {Describe(root)}");
                return null;
            }
            CheckFields(root, RootFields, "");
            // Counted after CheckFields so that an unknown root field does not hide a good level
            // number. Int returns 0 on failure, and the unchanged count is what shows that the
            // number was really read.
            var before = problems.Count;
            var number = Int(root, "levelNumber", "", required: true, 1, 9999, 0);
            if (problems.Count == before) LevelNumber = number;
            var id = Int(root, "levelId", "", required: false, int.MinValue, int.MaxValue, 0);
            var coins = Int(root, "coinsAmountForOnePizza", "", required: false, 0, 1_000_000, 0);

            var platforms = new List<PlatformDefinition>();
            if (!root.TryGetProperty("platforms", out var list))
            {
                Add("platforms", "missing; a level needs its fighting platforms and a last platform numbered Finish");
            }
            else if (list.ValueKind != JsonValueKind.Array)
            {
                Add("platforms", $"must be a list of platforms, not {Describe(list)}");
            }
            else
            {
                // A wrong count is reported, but the entries are still read, so their own problems
                // appear in the same pass.
                var count = list.GetArrayLength();
                if (count < 2)
                    Add("platforms", $"holds {count} platform{(count == 1 ? "" : "s")}; a level needs at least one fighting platform and the finish");
                if (count > LevelLayout.MaxFightingPlatforms + 1)
                    Add("platforms", $"holds {count} platforms; at most {LevelLayout.MaxFightingPlatforms} fighting platforms and the finish fit in a level");
                var i = 0;
                foreach (var p in list.EnumerateArray())
                {
                    // Whether an entry is the finish is first expected from its position. The
                    // index advances even when ReadPlatform returns null, so the reported position
                    // stays that of the list in the file.
                    var def = ReadPlatform(p, i, i == count - 1);
                    if (def is not null) platforms.Add(def);
                    i++;
                }
                CheckSpacing(platforms);
            }
            return new LevelDefinition
            {
                FileName = file,
                LevelNumber = number,
                LevelId = id,
                CoinsAmountForOnePizza = coins,
                Platforms = platforms,
            };
        }

        private PlatformDefinition? ReadPlatform(JsonElement p, int index, bool last)
        {
            var at = $"platforms[{index}]";
            if (p.ValueKind != JsonValueKind.Object)
            {
                Add(at, $"must be an object, not {Describe(p)}");
                return null;
            }
            NumberPlatform? number = null;
            // The name is compared with the enum's names before parsing because Enum.Parse also
            // accepts numeric text: "2" would otherwise pass as a platform number.
            if (!p.TryGetProperty("number", out var n))
                Add(at + ", number", "missing; write First, Second, ... in row order, and Finish for the last platform");
            else if (n.ValueKind != JsonValueKind.String || !Enum.GetNames<NumberPlatform>().Contains(n.GetString(), StringComparer.Ordinal))
                Add(at + ", number", $"{Describe(n)} is not a platform number; use one of {string.Join(", ", Enum.GetNames<NumberPlatform>())}");
            else
                number = Enum.Parse<NumberPlatform>(n.GetString()!);

            if (number is { } num)
            {
                // From here on problems carry the number too, for example "platforms[1] (Second),
                // z".
                at = $"platforms[{index}] ({num})";
                // The enum's numeric value is compared with the entry's index, so the order of
                // NumberPlatform's members is part of the file format. Math.Min stops the name
                // offered in the message at value 4 for entries further down.
                if (last && num != NumberPlatform.Finish)
                    Add(at + ", number", "the last platform of a level must be numbered Finish");
                else if (!last && num == NumberPlatform.Finish)
                    Add(at + ", number", "only the last platform may be numbered Finish");
                else if (!last && (int)num != index)
                    Add(at + ", number", $"fighting platforms are numbered in row order, so entry {index} must be {(NumberPlatform)Math.Min(index, 4)}");
            }
            CheckFields(p, PlatformFields, at);
            // With an unreadable number the position decides, so a last entry with a misspelt
            // "Finish" is not also blamed for lacking a rope allowance.
            var finish = number == NumberPlatform.Finish || (number is null && last);

            float z = Float(p, "z", at, required: true, -10000f, 10000f, 0f);
            var countRope = 0;
            if (finish)
            {
                // Presence alone counts here: an empty list or a null under these names is
                // reported as well.
                if (p.TryGetProperty("countRope", out _)) Add(at + ", countRope", "the finish has no lassos to draw; remove the rope allowance");
                if (p.TryGetProperty("humans", out _)) Add(at + ", humans", "the finish is never fought; place humans on fighting platforms");
                if (p.TryGetProperty("obstacles", out _)) Add(at + ", obstacles", "the finish is never fought; place obstacles on fighting platforms");
            }
            else if (!p.TryGetProperty("countRope", out _))
            {
                Add(at + ", countRope", $"missing; a fighting platform needs a rope allowance from 1 to {LevelLayout.MaxRopesPerPlatform}");
            }
            else
            {
                // A missing field was answered above with a fuller message, so only a wrong type
                // or range can be reported by this call.
                countRope = Int(p, "countRope", at, required: true, 1, LevelLayout.MaxRopesPerPlatform, 0);
            }

            var humans = new List<HumanDefinition>();
            var obstacles = new List<ObstacleDefinition>();
            if (!finish)
            {
                ReadList(p, "humans", at, (e, where) => { if (ReadHuman(e, where) is { } h) humans.Add(h); });
                ReadList(p, "obstacles", at, (e, where) => { if (ReadObstacle(e, where) is { } o) obstacles.Add(o); });
                // Runs after both lists are complete, since humans and obstacles are checked
                // against each other as well as among themselves.
                CheckOverlaps(at, humans, obstacles);
            }
            // Tested only now so that a platform with a bad number still has its other fields and
            // objects checked.
            if (number is null) return null;
            return new PlatformDefinition { Number = number.Value, Z = z, CountRope = countRope, Humans = humans, Obstacles = obstacles };
        }

        private void ReadList(JsonElement p, string field, string at, Action<JsonElement, string> read)
        {
            // An absent list is allowed and leaves the platform without such objects.
            if (!p.TryGetProperty(field, out var list)) return;
            if (list.ValueKind != JsonValueKind.Array)
            {
                Add($"{at}, {field}", $"must be a list, not {Describe(list)}");
                return;
            }
            if (list.GetArrayLength() > LevelLayout.MaxObjectsPerPlatform)
                Add($"{at}, {field}", $"holds {list.GetArrayLength()} entries; at most {LevelLayout.MaxObjectsPerPlatform} fit on a platform");
            var i = 0;
            // The callback gets the element with its full path, such as "platforms[0] (First),
            // humans[2]", and decides itself whether to keep a result.
            foreach (var e in list.EnumerateArray()) read(e, $"{at}, {field}[{i++}]");
        }

        private HumanDefinition? ReadHuman(JsonElement h, string at)
        {
            if (h.ValueKind != JsonValueKind.Object)
            {
                Add(at, $"must be an object, not {Describe(h)}");
                return null;
            }
            CheckFields(h, HumanFields, at);
            // The kind is not acted on until the other fields are read, so a human with a bad kind
            // and a bad x gets both problems at once.
            var kind = Kind(h, at, LevelKinds.HumanKinds, "human");
            var (x, z) = Position(h, at);
            var yaw = Float(h, "yaw", at, required: false, -360f, 360f, 0f);
            return kind is null ? null : new HumanDefinition { Kind = kind, X = x, Z = z, Yaw = yaw };
        }

        private ObstacleDefinition? ReadObstacle(JsonElement o, string at)
        {
            if (o.ValueKind != JsonValueKind.Object)
            {
                Add(at, $"must be an object, not {Describe(o)}");
                return null;
            }
            var kind = Kind(o, at, LevelKinds.ObstacleKinds, "obstacle");
            // The accepted fields depend on the kind. When it is unknown the field check is
            // skipped, since valid values such as a radius would be reported as unknown.
            var values = kind is null ? [] : LevelKinds.ValuesOf(kind);
            if (kind is not null)
            {
                var allowed = ObstacleBaseFields.Concat(values.Select(v => v.Name)).ToArray();
                CheckFields(o, allowed, at, $" for a {kind}");
            }
            var (x, z) = Position(o, at);
            var yaw = Float(o, "yaw", at, required: false, -360f, 360f, 0f);
            // Looks up the range and default in the kind's own value list; a name that the kind
            // does not have gives 0 without a problem, which lets the definition below fill the
            // same four values for different kinds.
            float Value(string name)
            {
                foreach (var v in values)
                    if (v.Name == name) return Float(o, name, at, required: false, v.Min, v.Max, v.Default);
                return 0f;
            }
            if (kind is null) return null;
            var def = new ObstacleDefinition
            {
                Kind = kind, X = x, Z = z, Yaw = yaw,
                Radius = Value("radius"), Power = Value("power"), LiftTime = Value("liftTime"), Length = Value("length"),
            };
            if (kind == "Wall")
            {
                // The ends lie on the wall's centre line, hence the half thickness taken off the
                // platform's half size; Y of these vectors is the floor's z. Two ends inside the
                // rectangle put the whole line inside. The 1e-4 absorbs rounding: at 90° the
                // cosine comes out as a tiny number, not 0.
                var (a, b) = WallEnds(def);
                var halfW = LevelLayout.PlatformWidth / 2f - LevelKinds.WallHalfThickness;
                var halfD = LevelLayout.PlatformDepth / 2f - LevelKinds.WallHalfThickness;
                if (MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)) > halfW + 1e-4f || MathF.Max(MathF.Abs(a.Y), MathF.Abs(b.Y)) > halfD + 1e-4f)
                    Add(at + ", length", $"a wall {def.Length:0.##} long at ({x:0.##}, {z:0.##}) turned {yaw:0.##}° reaches past the platform's edge");
            }
            return def;
        }

        private string? Kind(JsonElement e, string at, string[] allowed, string what)
        {
            if (!e.TryGetProperty("kind", out var k))
            {
                Add(at + ", kind", $"missing; a {what} is one of {string.Join(", ", allowed)}");
                return null;
            }
            // Null for a kind that is not a string, which then fails like an unlisted name;
            // Describe shows what was written instead.
            var s = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            if (s is not null && allowed.Contains(s, StringComparer.Ordinal)) return s;
            var hint = s == "Saw" ? " (a saw has no obstacle behaviour in this game)" : "";
            Add(at + ", kind", $"{Describe(k)} is not a {what} kind{hint}; use one of {string.Join(", ", allowed)}");
            return null;
        }

        private (float X, float Z) Position(JsonElement e, string at)
        {
            var x = Float(e, "x", at, required: true, -LevelLayout.MaxObjectX, LevelLayout.MaxObjectX, 0f,
                "across the platform, from its centre");
            var z = Float(e, "z", at, required: true, -LevelLayout.MaxObjectZ, LevelLayout.MaxObjectZ, 0f,
                "along the platform, from its centre");
            return (x, z);
        }

        private void CheckFields(JsonElement obj, string[] known, string at, string forWhat = "")
        {
            // JSON permits repeated names and TryGetProperty would quietly take the last one, so
            // repeats are reported here.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in obj.EnumerateObject())
            {
                var where = at.Length == 0 ? prop.Name : $"{at}, {prop.Name}";
                if (!seen.Add(prop.Name)) Add(where, "given twice");
                else if (!known.Contains(prop.Name, StringComparer.Ordinal))
                {
                    // Catches a slip in case only: "countrope" gets the hint "countRope", while
                    // "ropes" gets the list of known fields.
                    var close = known.FirstOrDefault(k => string.Equals(k, prop.Name, StringComparison.OrdinalIgnoreCase));
                    Add(where, close is not null
                        ? $"unknown field{forWhat}; did you mean \"{close}\"?"
                        : $"unknown field{forWhat}; known fields are {string.Join(", ", known)}");
                }
            }
        }

        private int Int(JsonElement obj, string name, string at, bool required, int min, int max, int def)
        {
            var where = at.Length == 0 ? name : $"{at}, {name}";
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) Add(where, $"missing; a whole number from {min} to {max}");
                return def;
            }
            // Read as 64 bits first so that 3000000000 is called out of range rather than not a
            // whole number; 2.5 fails here. After the range test the cast to int cannot overflow,
            // as both bounds are ints.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var l))
            {
                Add(where, $"{Describe(v)} is not a whole number; use one from {min} to {max}");
                return def;
            }
            if (l < min || l > max)
            {
                Add(where, $"{l} is out of range; use a whole number from {min} to {max}");
                return def;
            }
            return (int)l;
        }

        private float Float(JsonElement obj, string name, string at, bool required, float min, float max, float def, string? meaning = null)
        {
            var where = at.Length == 0 ? name : $"{at}, {name}";
            var range = $"{min:0.##} to {max:0.##}{(meaning is null ? "" : " " + meaning)}";
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) Add(where, $"missing; a number from {range}");
                return def;
            }
            // A literal too large for a double, such as 1e400, can parse to infinity, which
            // IsFinite turns away. The range is then tested as a double, before the cast loses
            // precision.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                Add(where, $"{Describe(v)} is not a number; use one from {range}");
                return def;
            }
            if (d < min || d > max)
            {
                Add(where, $"{d:0.###} is out of range; use a number from {range}");
                return def;
            }
            return (float)d;
        }

        private void CheckSpacing(List<PlatformDefinition> platforms)
        {
            for (var i = 1; i < platforms.Count; i++)
            {
                // The gap is signed: a platform at z 10 after one at z 40 gives −30, so wrong
                // order is caught by the same test as crowding.
                var gap = platforms[i].Z - platforms[i - 1].Z;
                if (gap < LevelLayout.MinPlatformSpacing)
                    Add($"platforms[{i}] ({platforms[i].Number}), z",
                        $"{platforms[i].Z:0.##} is {gap:0.##} past the platform before it (z {platforms[i - 1].Z:0.##}); platforms run along +z at least {LevelLayout.MinPlatformSpacing:0.##} apart");
            }
        }

        private void CheckOverlaps(string at, List<HumanDefinition> humans, List<ObstacleDefinition> obstacles)
        {
            // Humans go in before obstacles, so a clash between the two kinds is filed under the
            // obstacle, with the human named in the message.
            var things = new List<(string Name, Footprint Shape)>();
            for (var i = 0; i < humans.Count; i++)
                things.Add(($"humans[{i}]", Footprint.Circle(new Vector2(humans[i].X, humans[i].Z), LevelKinds.HumanFootprint)));
            for (var i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                things.Add(($"obstacles[{i}]", o.Kind == "Wall"
                    ? Footprint.Segment(WallEnds(o), LevelKinds.WallHalfThickness)
                    : Footprint.Circle(new Vector2(o.X, o.Z), LevelKinds.Footprint(o.Kind))));
            }
            // With a below b each pair is compared once: three things give (0,1), (0,2) and (1,2).
            // Several clashes of one thing are each reported.
            for (var b = 1; b < things.Count; b++)
            for (var a = 0; a < b; a++)
            {
                var gap = Footprint.Gap(things[a].Shape, things[b].Shape);
                if (gap < LevelLayout.MinClearance)
                    Add($"{at}, {things[b].Name}", $"stands on {things[a].Name}: the two need {LevelLayout.MinClearance:0.##} of floor between them, they have {MathF.Max(0f, gap):0.##}");
            }
        }
    }

    /// <summary>A wall's two ends on the floor (x, z), relative to the platform centre.</summary>
    public static (Vector2 A, Vector2 B) WallEnds(ObstacleDefinition wall)
    {
        // A wall 4 long at (1, 2) with yaw 90 has dir of about (0, −2), so its ends are (1, 4) and
        // (1, 0). The edge check and the overlap check both use these ends, so they agree on where
        // the wall stands.
        var yaw = wall.Yaw * MathF.PI / 180f;
        // The wall runs along its local x; a turn about +y takes local x to (cos, −sin) in (x, z).
        var dir = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * (wall.Length / 2f);
        var c = new Vector2(wall.X, wall.Z);
        return (c - dir, c + dir);
    }

    /// <summary>
    /// Numbers are shown as they were typed, so the designer can search for them; lists and objects
    /// are only named, which keeps the message short.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// A line segment widened by a radius. A circle is a segment whose ends coincide, so one
    /// distance function serves circles and walls alike: two circles of radius 0.5 with centres 2
    /// apart have a gap of 1.
    /// </summary>
    private readonly record struct Footprint(Vector2 A, Vector2 B, float Radius)
    {
        public static Footprint Circle(Vector2 c, float r) => new(c, c, r);
        public static Footprint Segment((Vector2 A, Vector2 B) s, float r) => new(s.A, s.B, r);

        /// <summary>Floor left between two footprints (negative when they overlap).</summary>
        public static float Gap(Footprint p, Footprint q) => SegmentDistance(p.A, p.B, q.A, q.B) - p.Radius - q.Radius;

        private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            // The segments cross when each has its ends on opposite sides of the other. For
            // (−1,0)–(1,0) and (0,−1)–(0,1) both products are −4, so the distance is 0. Touching
            // or collinear segments, and circles, give a zero product and go on to the endpoint
            // distances.
            if (Cross(b - a, c - a) * Cross(b - a, d - a) < 0 && Cross(d - c, a - c) * Cross(d - c, b - c) < 0) return 0f;
            // When two segments do not cross, the shortest distance between them involves an end
            // of one, so these four cases cover it.
            return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
        }

        /// <summary>
        /// The sign tells on which side of u the vector v lies, which is what the crossing test
        /// needs.
        /// </summary>
        private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

        private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var len2 = ab.LengthSquared();
            // A circle's segment has no length and would divide by zero, so its single point is
            // used. The clamp keeps the nearest point on the segment: for p (5,3) and a segment
            // from (0,0) to (4,0), 20/16 = 1.25 becomes 1 and the distance is taken to (4,0).
            var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
