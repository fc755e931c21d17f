/*
 * Holds the checks that the level, platform and object readers share. A check on a single value
 * reports what is wrong through Add and hands back a fallback, null or the given default, so that
 * one pass over a file can gather many problems. The spacing and overlap checks compare finished
 * definitions with one another, so they must run after the lists they take have been filled.
 */
using System.Numerics;
using System.Text.Json;

namespace Loopcatch.Levels.Files;

public static partial class LevelFileReader
{
    private sealed partial class Reader
    {
        /// <summary>
        /// Returns the kind only on an exact, case-sensitive match, since later code compares kinds
        /// such as "Wall" by plain equality. Null means a problem has been added and the caller
        /// must drop the object.
        /// </summary>
        private string? Kind(JsonElement e, string at, string[] allowed, string what)
        {
            if (!e.TryGetProperty("kind", out var k))
            {
                Add(at + ", kind", $"missing; a {what} is one of {string.Join(", ", allowed)}");
                return null;
            }
            var s = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            if (s is not null && allowed.Contains(s, StringComparer.Ordinal)) return s;
            var hint = s == "Saw" ? " (a saw has no obstacle behaviour in this game)" : "";
            Add(at + ", kind", $"{Describe(k)} is not a {what} kind{hint}; use one of {string.Join(", ", allowed)}");
            return null;
        }

        /// <summary>
        /// A rejected coordinate comes back as 0, the platform's centre on that axis; the object
        /// itself is dropped only for a bad kind.
        /// </summary>
        private (float X, float Z) Position(JsonElement e, string at)
        {
            var x = Float(e, "x", at, required: true, -LevelLayout.MaxObjectX, LevelLayout.MaxObjectX, 0f,
                "across the platform, from its centre");
            var z = Float(e, "z", at, required: true, -LevelLayout.MaxObjectZ, LevelLayout.MaxObjectZ, 0f,
                "along the platform, from its centre");
            return (x, z);
        }

        /// <summary>
        /// The element must be a JSON object, or EnumerateObject throws. The forWhat text goes
        /// straight after "unknown field", so it has to bring its own leading space.
        /// </summary>
        private void CheckFields(JsonElement obj, string[] known, string at, string forWhat = "")
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in obj.EnumerateObject())
            {
                var where = at.Length == 0 ? prop.Name : $"{at}, {prop.Name}";
                // EnumerateObject yields repeated names one by one, whereas TryGetProperty quietly
                // picks one of them, so duplicates have to be caught here.
                if (!seen.Add(prop.Name)) Add(where, "given twice");
                else if (!known.Contains(prop.Name, StringComparer.Ordinal))
                {
                    // Looks for a name that differs only in case: "countrope" is unknown, but the
                    // message suggests "countRope".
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
            // Fractions such as 2.5 fail here. Reading 64 bits lets 3000000000 reach the range
            // test below and be called out of range, not "not a whole number".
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
            // The cast cannot overflow, because l now lies between two int limits.
            return (int)l;
        }

        private float Float(JsonElement obj, string name, string at, bool required, float min, float max, float def, string? meaning = null)
        {
            var where = at.Length == 0 ? name : $"{at}, {name}";
            // The meaning follows the limits in the messages, as in "0 to 60 degrees of downward
            // tilt".
            var range = $"{min:0.##} to {max:0.##}{(meaning is null ? "" : " " + meaning)}";
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) Add(where, $"missing; a number from {range}");
                return def;
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                Add(where, $"{Describe(v)} is not a number; use one from {range}");
                return def;
            }
            // The range is tested on the double, before narrowing to float can round a value just
            // outside onto the limit.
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
                // The gap is signed, so a platform lying behind the one before it gives a negative
                // value and is not taken for a distant one.
                var gap = platforms[i].Z - platforms[i - 1].Z;
                if (gap < LevelLayout.MinPlatformSpacing)
                    Add($"platforms[{i}] ({platforms[i].Number}), z",
                        $"{platforms[i].Z:0.##} is {gap:0.##} past the platform before it (z {platforms[i - 1].Z:0.##}); platforms run along +z at least {LevelLayout.MinPlatformSpacing:0.##} apart");
            }
        }

        private void CheckOverlaps(string at, List<HumanDefinition> humans, List<ObstacleDefinition> obstacles)
        {
            var things = new List<(string Name, Footprint Shape)>();
            for (var i = 0; i < humans.Count; i++)
                things.Add(($"humans[{i}]", Footprint.Circle(new Vector2(humans[i].X, humans[i].Z), LevelKinds.HumanFootprint)));
            for (var i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                // A wall is measured as a thick line between its turned ends, because a circle
                // around its centre would not follow its length.
                things.Add(($"obstacles[{i}]", o.Kind == "Wall"
                    ? Footprint.Segment(WallEnds(o), LevelKinds.WallHalfThickness)
                    : Footprint.Circle(new Vector2(o.X, o.Z), LevelKinds.Footprint(o.Kind))));
            }
            // Visits each pair once and reports it on the later object: three things give the
            // pairs (0,1), (0,2) and (1,2). Humans come first in the list, so a human and an
            // obstacle too close together are reported on the obstacle.
            for (var b = 1; b < things.Count; b++)
                for (var a = 0; a < b; a++)
                {
                    // Two circles of radius 0.4 with centres 1 apart would leave a gap of 0.2.
                    // Overlap makes the gap negative, which the message shows as 0.
                    var gap = Footprint.Gap(things[a].Shape, things[b].Shape);
                    if (gap < LevelLayout.MinClearance)
                        Add($"{at}, {things[b].Name}", $"stands on {things[a].Name}: the two need {LevelLayout.MinClearance:0.##} of floor between them, they have {MathF.Max(0f, gap):0.##}");
                }
        }
    }
}
