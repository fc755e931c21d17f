using System.Text.Json;
using Core.Gameplay;

namespace Loopcatch.Levels.Files;

public static partial class LevelFileReader
{
    private sealed partial class Reader(string file, List<LevelProblem> problems)
    {
        public void Add(string where, string message) => problems.Add(new LevelProblem(file, where, message));

        /// <summary>
        /// Stays null unless levelNumber was read without a problem, whereas the definition's own
        /// LevelNumber falls back to 0.
        /// </summary>
        public int? LevelNumber { get; private set; }

        public LevelDefinition? ReadLevel(JsonElement root)
        {
            // The only case that yields no level at all, since TryGetProperty and EnumerateObject
            // throw on anything but an object.
            if (root.ValueKind != JsonValueKind.Object)
            {
                Add("", $"the file must hold one JSON object, not {Describe(root)}");
                return null;
            }
            CheckFields(root, RootFields, "");
            // Int returns 0 both with and without a report, so success is judged by whether the
            // list grew. The count is taken after CheckFields, so that an unknown root field does
            // not cost the level its number.
            var before = problems.Count;
            var number = Int(root, "levelNumber", "", required: true, 1, 9999, 0);
            if (problems.Count == before) LevelNumber = number;
            // With the full int range allowed, negative ids pass; only values that are not whole
            // numbers or do not fit in 32 bits are reported.
            var id = Int(root, "levelId", "", required: false, int.MinValue, int.MaxValue, 0);
            var coins = Int(root, "coinsAmountForOnePizza", "", required: false, 0, 1_000_000, 0);
            var camera = ReadCamera(root);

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
                var count = list.GetArrayLength();
                // A wrong count is reported but does not stop the loop, so the entries present are
                // still checked.
                if (count < 2)
                    Add("platforms", $"holds {count} platform{(count == 1 ? "" : "s")}; a level needs at least one fighting platform and the finish");
                if (count > LevelLayout.MaxFightingPlatforms + 1)
                    Add("platforms", $"holds {count} platforms; at most {LevelLayout.MaxFightingPlatforms} fighting platforms and the finish fit in a level");
                var i = 0;
                foreach (var p in list.EnumerateArray())
                {
                    // The index and the last flag come from the place in the file, so a dropped
                    // entry does not shift the numbering expected of those after it.
                    var def = ReadPlatform(p, i, i == count - 1);
                    if (def is not null) platforms.Add(def);
                    i++;
                }
                // Needs the z of the neighbouring platforms, so it waits until the loop has read
                // them.
                CheckSpacing(platforms);
            }
            return new LevelDefinition
            {
                FileName = file,
                LevelNumber = number,
                LevelId = id,
                CoinsAmountForOnePizza = coins,
                Camera = camera,
                Platforms = platforms,
            };
        }

        /// <summary>
        /// Returns null for an entry that is not an object or has no usable number. In the second
        /// case the remaining fields are read first, so their problems are reported too.
        /// </summary>
        private PlatformDefinition? ReadPlatform(JsonElement p, int index, bool last)
        {
            var at = $"platforms[{index}]";
            if (p.ValueKind != JsonValueKind.Object)
            {
                Add(at, $"must be an object, not {Describe(p)}");
                return null;
            }
            NumberPlatform? number = null;
            // The string is matched against the enum's names before parsing because Enum.Parse
            // would also accept digits such as "0" as a value.
            if (!p.TryGetProperty("number", out var n))
                Add(at + ", number", "missing; write First, Second, ... in row order, and Finish for the last platform");
            else if (n.ValueKind != JsonValueKind.String || !Enum.GetNames<NumberPlatform>().Contains(n.GetString(), StringComparer.Ordinal))
                Add(at + ", number", $"{Describe(n)} is not a platform number; use one of {string.Join(", ", Enum.GetNames<NumberPlatform>())}");
            else
                number = Enum.Parse<NumberPlatform>(n.GetString()!);

            if (number is { } num)
            {
                // Later messages carry the name as well, for example "platforms[0] (First), z".
                at = $"platforms[{index}] ({num})";
                // Position and number must agree: Finish belongs to the last entry alone, and a
                // fighting platform's enum value must equal its zero-based index. Reordering
                // NumberPlatform would therefore change which files pass.
                if (last && num != NumberPlatform.Finish)
                    Add(at + ", number", "the last platform of a level must be numbered Finish");
                else if (!last && num == NumberPlatform.Finish)
                    Add(at + ", number", "only the last platform may be numbered Finish");
                else if (!last && (int)num != index)
                    Add(at + ", number", $"fighting platforms are numbered in row order, so entry {index} must be {(NumberPlatform)Math.Min(index, 4)}");
            }
            CheckFields(p, PlatformFields, at);
            // Without a usable number the position decides. A last entry with a misspelt "Finish"
            // is still treated as the finish, which avoids a second, misleading report of a
            // missing countRope.
            var finish = number == NumberPlatform.Finish || (number is null && last);

            float z = Float(p, "z", at, required: true, -10000f, 10000f, 0f);
            var countRope = 0;
            if (finish)
            {
                // Presence alone is reported for these fields, so even a countRope of 0 or an
                // empty humans list has to be removed from the finish.
                if (p.TryGetProperty("countRope", out _)) Add(at + ", countRope", "the finish has no lassos to draw; remove the rope allowance");
                if (p.TryGetProperty("humans", out _)) Add(at + ", humans", "the finish is never fought; place humans on fighting platforms");
                if (p.TryGetProperty("obstacles", out _)) Add(at + ", obstacles", "the finish is never fought; place obstacles on fighting platforms");
                if (p.TryGetProperty("lessons", out _)) Add(at + ", lessons", "the finish is never fought, so it teaches nothing; put lessons on fighting platforms");
                if (p.TryGetProperty("par", out _)) Add(at + ", par", "the finish has no ropes to rate; remove the par");
            }
            else if (!p.TryGetProperty("countRope", out _))
            {
                Add(at + ", countRope", $"missing; a fighting platform needs a rope allowance from 1 to {LevelLayout.MaxRopesPerPlatform}");
            }
            else
            {
                // A rejected allowance leaves 0, which ReadPar takes to mean that there is no
                // valid allowance to compare with.
                countRope = Int(p, "countRope", at, required: true, 1, LevelLayout.MaxRopesPerPlatform, 0);
            }
            var par = finish ? null : ReadPar(p, at, countRope);

            var humans = new List<HumanDefinition>();
            var obstacles = new List<ObstacleDefinition>();
            var lessons = new List<LessonDefinition>();
            if (!finish)
            {
                // The callbacks add only entries that could be read; a null result has already
                // been reported by its reader.
                ReadList(p, "humans", at, (e, where) => { if (ReadHuman(e, where) is { } h) humans.Add(h); });
                ReadList(p, "obstacles", at, (e, where) => { if (ReadObstacle(e, where) is { } o) obstacles.Add(o); });
                // The list being filled is passed in as well, so that ReadLesson can see the
                // lessons accepted so far and refuse a repeated plan.
                ReadList(p, "lessons", at, (e, where) => { if (ReadLesson(e, where, lessons) is { } l) lessons.Add(l); });
                CheckOverlaps(at, humans, obstacles);
            }
            // Left until now so that the platform's other fields have been checked; a definition
            // cannot exist without its number.
            if (number is null) return null;
            return new PlatformDefinition { Number = number.Value, Z = z, CountRope = countRope, Par = par, Humans = humans, Obstacles = obstacles, Lessons = lessons };
        }

        /// <summary>The fewest ropes that win, from 1 to the platform's allowance; null when not given. With no valid
        /// allowance to hold it against, only its own range is checked.</summary>
        private int? ReadPar(JsonElement p, string at, int countRope)
        {
            if (!p.TryGetProperty("par", out _)) return null;
            var before = problems.Count;
            // With 3 ropes par may be 1 to 3; with an allowance that was missing or rejected, the
            // general maximum takes its place.
            var top = countRope >= 1 ? countRope : LevelLayout.MaxRopesPerPlatform;
            // Gives a par above the allowance its own explanation. With 3 ropes, a par of 5 stops
            // here, while 0 or "two" goes on to the messages of Int.
            if (countRope >= 1 && p.GetProperty("par") is { ValueKind: JsonValueKind.Number } v && v.TryGetInt64(out var l) && l > countRope)
            {
                Add(at + ", par", $"{l} is more than the platform's {countRope} rope{(countRope == 1 ? "" : "s")}; par is the fewest ropes that win here, from 1 to countRope");
                return null;
            }
            var par = Int(p, "par", at, required: true, 1, top, 0);
            // Int gives 0 for a rejected par, so a grown problem list turns the result into null,
            // and ParOrAllowance then falls back to the allowance.
            return problems.Count == before ? par : null;
        }

        /// <summary>
        /// An absent list counts as empty. The callback receives each entry with its path, such as
        /// "platforms[0] (First), humans[2]", and must check the entry's type itself.
        /// </summary>
        private void ReadList(JsonElement p, string field, string at, Action<JsonElement, string> read)
        {
            if (!p.TryGetProperty(field, out var list)) return;
            if (list.ValueKind != JsonValueKind.Array)
            {
                Add($"{at}, {field}", $"must be a list, not {Describe(list)}");
                return;
            }
            // An overlong list is reported once and its entries are still read.
            if (list.GetArrayLength() > LevelLayout.MaxObjectsPerPlatform)
                Add($"{at}, {field}", $"holds {list.GetArrayLength()} entries; at most {LevelLayout.MaxObjectsPerPlatform} fit on a platform");
            var i = 0;
            foreach (var e in list.EnumerateArray()) read(e, $"{at}, {field}[{i++}]");
        }

        /// <summary>
        /// A lesson is kept only when both its plan and its reason are valid, but both are checked
        /// before returning so that one read shows the faults of either. The before list holds the
        /// platform's accepted lessons only.
        /// </summary>
        private LessonDefinition? ReadLesson(JsonElement l, string at, List<LessonDefinition> before)
        {
            if (l.ValueKind != JsonValueKind.Object)
            {
                Add(at, $"must be an object {{ \"mustLose\": PLAN, \"because\": TEXT }}, not {Describe(l)}");
                return null;
            }
            CheckFields(l, LessonFields, at);
            string? plan = null;
            var plans = string.Join(", ", LevelKinds.LessonPlans);
            if (!l.TryGetProperty("mustLose", out var m))
                Add(at + ", mustLose", $"missing; name the plan that must lose here, one of {plans}");
            else if (m.ValueKind != JsonValueKind.String || !LevelKinds.LessonPlans.Contains(m.GetString(), StringComparer.Ordinal))
            {
                // Offers the right spelling when only the case differs; a value that is not a
                // string has no text to compare and gets the whole list of plans.
                var close = m.ValueKind == JsonValueKind.String
                    ? LevelKinds.LessonPlans.FirstOrDefault(k => string.Equals(k, m.GetString(), StringComparison.OrdinalIgnoreCase))
                    : null;
                Add(at + ", mustLose", $"{Describe(m)} is not a plan the critic plays; {(close is not null ? $"did you mean \"{close}\"?" : $"use one of {plans}")}");
            }
            else if (before.Any(b => b.MustLose == m.GetString()))
                Add(at + ", mustLose", $"\"{m.GetString()}\" has a lesson on this platform already; give both reasons in one");
            else
                plan = m.GetString();
            string? because = null;
            // The type is tested before GetString, which throws on a number or an object. The
            // length is measured before trimming, so spaces around the text count towards the
            // limit.
            if (!l.TryGetProperty("because", out var b))
                Add(at + ", because", "missing; say in a player's words why the plan loses");
            else if (b.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(b.GetString()))
                Add(at + ", because", $"{Describe(b)} is not a reason; write a sentence a player would understand");
            else if (b.GetString()!.Length > MaxLessonLength)
                Add(at + ", because", $"holds {b.GetString()!.Length} characters; keep a reason to {MaxLessonLength}");
            else
                because = b.GetString()!.Trim();
            return plan is null || because is null ? null : new LessonDefinition { MustLose = plan, Because = because };
        }

        private const int MaxLessonLength = 300;

        private HumanDefinition? ReadHuman(JsonElement h, string at)
        {
            if (h.ValueKind != JsonValueKind.Object)
            {
                Add(at, $"must be an object, not {Describe(h)}");
                return null;
            }
            CheckFields(h, HumanFields, at);
            // A bad kind drops the human only at the end, after position and yaw have been checked
            // as well.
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
            // An unknown kind has no value list; the empty one keeps Value well defined.
            var values = kind is null ? [] : LevelKinds.ValuesOf(kind);
            // The allowed fields depend on the kind, so without a valid one the field check is
            // skipped; otherwise a mistyped kind would bring a string of false "unknown field"
            // reports.
            if (kind is not null)
            {
                // The base fields plus the kind's own values, so a value belonging to another kind
                // is reported as unknown here.
                var allowed = ObstacleBaseFields.Concat(values.Select(v => v.Name)).ToArray();
                CheckFields(o, allowed, at, $" for a {kind}");
            }
            var (x, z) = Position(o, at);
            var yaw = Float(o, "yaw", at, required: false, -360f, 360f, 0f);
            // Reads a value only if this kind has it, using the kind's own range and default. For
            // other kinds it returns 0 without a report, which lets the initializer below ask for
            // the same four names whatever the kind.
            float Value(string name)
            {
                foreach (var v in values)
                    if (v.Name == name) return Float(o, name, at, required: false, v.Min, v.Max, v.Default);
                return 0f;
            }
            if (kind is null) return null;
            var def = new ObstacleDefinition
            {
                Kind = kind,
                X = x,
                Z = z,
                Yaw = yaw,
                Radius = Value("radius"),
                Power = Value("power"),
                LiftTime = Value("liftTime"),
                Length = Value("length"),
            };
            if (kind == "Wall")
            {
                // The ends depend on yaw and length, so the definition has to be built first. At
                // (0, 0), a wall of length 4 turned 90 degrees ends at about (0, 2) and (0, -2),
                // so it is the depth that limits it.
                var (a, b) = WallEnds(def);
                // The ends lie on the wall's centre line, so half its thickness is taken off the
                // room on each side.
                var halfW = LevelLayout.PlatformWidth / 2f - LevelKinds.WallHalfThickness;
                var halfD = LevelLayout.PlatformDepth / 2f - LevelKinds.WallHalfThickness;
                // The Y of these floor vectors holds z. The small tolerance keeps rounding in the
                // sine and cosine from rejecting a wall that just touches the edge.
                if (MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)) > halfW + 1e-4f || MathF.Max(MathF.Abs(a.Y), MathF.Abs(b.Y)) > halfD + 1e-4f)
                    Add(at + ", length", $"a wall {def.Length:0.##} long at ({x:0.##}, {z:0.##}) turned {yaw:0.##}° reaches past the platform's edge");
            }
            return def;
        }
    }
}
