/*
 * Starts the game once per generated prefs.json and judges whether the saved record survived. Both
 * public runs go through the private Run, which gives every case its own folder and random stream,
 * lets a maker delegate write the input, launches the game headless, and then asks
 * CaseChecks.Problem and, if that finds nothing, Kept. The maker has to return exactly the bytes
 * it wrote, because Kept compares the save folder against them; for a special file it returns a
 * kind instead. Cases run in parallel and share only the findings and the counters, which are
 * raised with Interlocked.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loopcatch.Robustness;

/// <summary>
/// Mutated and hostile records in prefs.json: byte flips, truncation, keys given twice, wrong types, huge and negative
/// numbers, deep nesting, very long strings, invalid UTF-8 and escapes, special files. Every start must end by itself
/// with exit 0 and no error caught; a record the game could not use must be warned about and the original kept beside
/// it byte for byte; a record it used without a word must have kept every value it held.
/// </summary>
public static class StoreFuzz
{
    /// <summary>
    /// Starting records that the mutations edit as text. Tutor and Wallet are JSON documents stored
    /// as strings, so their inner quotes are escaped and a search for a plain quoted key followed
    /// by a colon finds top-level keys only. The second record holds neither Firebase key, so
    /// replacing one of those there changes nothing.
    /// </summary>
    private static readonly string[] Bases =
    [
        "{\n  \"FirebaseNStart\": 4,\n  \"FirebaseStart\": 4,\n  \"LevelProgression\": 5,\n  \"Tutor\": \"{\\\"TutorDiscriptors\\\":[{\\\"StatusCoplit\\\":true,\\\"TypeTutor\\\":0}]}\",\n  \"Wallet\": \"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":160}]}\"\n}",
        "{\"LevelProgression\":1,\"Tutor\":\"{\\\"TutorDiscriptors\\\":[{\\\"StatusCoplit\\\":false,\\\"TypeTutor\\\":0}]}\",\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":100}]}\"}",
    ];

    /// <summary>
    /// Values pasted in as raw JSON text, so a string carries its own quotes. 0x10 is not JSON:
    /// SetTop cannot parse it and returns its text unchanged, while the wallet mutation pastes it
    /// in as it stands.
    /// </summary>
    private static readonly string[] Hostile =
    [
        "\"many\"", "-5", "2.5", "1e30", "99999999999", "-2147483649", "2147483647", "null", "true", "[]", "{}", "\"\"", "0", "-0", "1e2", "0x10",
    ];

    /// <summary>The keys the game keeps in its record.</summary>
    public static readonly string[] KnownKeys = ["LevelProgression", "Tutor", "Wallet", "AudioSettings", "Shop", "WatchHint", "FirebaseNStart", "FirebaseStart"];

    /// <summary>The same but for case and spaces, or one or two characters changed, added, dropped or swapped.</summary>
    public static bool NearlySpells(string candidate, string key)
    {
        // Case and outer spaces are forgiven before any counting, so "WALLET " matches Wallet
        // although two spellings rules are broken at once.
        if (string.Equals(candidate.Trim(), key, StringComparison.OrdinalIgnoreCase)) return true;
        // Short keys tolerate one edit, since two would match too much: Shop allows 1,
        // LevelProgression with its 16 letters allows 2.
        var allowed = key.Length >= 12 ? 2 : 1;
        // The edit distance is at least the difference in length, so a larger gap settles the
        // answer without filling the table.
        if (Math.Abs(candidate.Length - key.Length) > allowed) return false;
        // d[i, j] is the number of edits that turn the first i characters of the candidate into
        // the first j of the key. The first row and column are pure insertions or deletions, hence
        // 0, 1, 2 and so on.
        var d = new int[candidate.Length + 1, key.Length + 1];
        for (var i = 0; i <= candidate.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= key.Length; j++) d[0, j] = j;
        for (var i = 1; i <= candidate.Length; i++)
            for (var j = 1; j <= key.Length; j++)
            {
                // Cheapest of dropping a character, adding one, or replacing one, the last being
                // free when the two already match.
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (candidate[i - 1] == key[j - 1] ? 0 : 1));
                // Two neighbours swapped count as one edit instead of two replacements: "Wlalet"
                // is 1 away from Wallet and so still passes its limit.
                if (i > 1 && j > 1 && candidate[i - 1] == key[j - 2] && candidate[i - 2] == key[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        // FirebaseStart and FirebaseNStart are one insertion apart, so this is true for that pair;
        // Kept therefore leaves out candidates that are themselves known keys.
        return d[candidate.Length, key.Length] <= allowed;
    }

    /// <summary>A key of the record spelt nearly right: a flipped bit, a changed case, a letter dropped, added or swapped.</summary>
    public static string NearMiss(Random r, string key)
    {
        // Needs a key of at least two letters, because the swap below takes a neighbour.
        var c = key.ToCharArray();
        var at = r.Next(c.Length);
        switch (r.Next(5))
        {
            case 0:
                // One bit flipped, kept printable ASCII (other flips make the file unreadable, a case of its own).
                for (var bit = r.Next(7); ; bit = (bit + 1) % 7)
                {
                    // Only the low seven bits are tried, so the result stays ASCII. The loop has
                    // no other exit than a usable character, and for a letter bit 5 always gives
                    // one by changing its case.
                    var flipped = (char)(c[at] ^ (1 << bit));
                    if (flipped is >= ' ' and <= '~' && flipped != '"' && flipped != '\\') { c[at] = flipped; break; }
                }
                return new string(c);
            // The whole key changes case, not just the chosen letter; that letter only decides the
            // direction, so a key of mixed case always comes out different.
            case 1: return char.IsUpper(c[at]) ? key.ToLowerInvariant() : key.ToUpperInvariant();
            case 2: return key.Remove(at, 1);
            case 3: return key.Insert(at, ((char)('a' + r.Next(26))).ToString());
            default:
                // The last letter has no right neighbour, so the swap moves one place left.
                if (at == c.Length - 1) at--;
                (c[at], c[at + 1]) = (c[at + 1], c[at]);
                // Swapping equal letters changes nothing, as with the two l's of Wallet; a
                // trailing space then makes the key differ after all.
                return c[at] == c[at + 1] ? key + " " : new string(c);
        }
    }

    public static int Run(GameProcess game, Options options) => Run(game, options, "store fuzz", "store", Make);

    /// <summary>Only records whose keys are spelt nearly right, every key in turn.</summary>
    public static int RunNearMiss(GameProcess game, Options options) => Run(game, options, "near-miss keys", "near-miss", (r, prefs) =>
    {
        var keys = new[] { "LevelProgression", "Wallet", "Tutor", "FirebaseStart", "FirebaseNStart" };
        var key = keys[r.Next(keys.Length)];
        var near = NearMiss(r, key);
        // The quotes and colon in the pattern keep FirebaseStart from matching inside a longer
        // name, and the value behind the key stays untouched.
        var bytes = Utf8(Bases[r.Next(Bases.Length)].Replace("\"" + key + "\":", "\"" + near + "\":"));
        File.WriteAllBytes(prefs, bytes);
        return ($"{key} spelt {near}", bytes, null);
    });

    /// <summary>
    /// Runs options.N cases with the given maker. The folder name carries the seed, and leftovers
    /// of an earlier run with the same seed are deleted first, so old files cannot be mistaken for
    /// results.
    /// </summary>
    private static int Run(GameProcess game, Options options, string title, string folderName, Func<Random, string, (string Name, byte[]? Bytes, string? Special)> make)
    {
        var findings = new Findings();
        var root = Path.Combine(options.Work, $"{folderName}-{options.Seed}");
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        var watch = Stopwatch.StartNew();
        var warned = 0;
        var hangs = 0;
        var lost = 0;
        Parallel.For(0, options.N, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
        {
            try
            {
                // The stream depends on the seed and case number alone, not on thread order, so a
                // reported case can be made again. Adding or reordering random draws in a maker
                // changes what existing seeds produce.
                var random = new Random(unchecked(options.Seed * 1_000_003 + i));
                var folder = Path.Combine(root, "case-" + i);
                var save = Path.Combine(folder, "save");
                Directory.CreateDirectory(save);
                var prefs = Path.Combine(save, "prefs.json");
                var (name, bytes, special) = make(random, prefs);
                var report = Path.Combine(folder, "report.json");
                var replay = Path.Combine(folder, "case.replay");
                var run = game.Run(["--headless", "--frames", "20", "--save-dir", save, "--report", report, "--record", replay], TimeSpan.FromSeconds(60));
                if (run.TimedOut) Interlocked.Increment(ref hangs);
                // Kept looks at the save folder only when the run itself showed no problem, so a
                // case reports one problem at most.
                var problem = CaseChecks.Problem(run, report, 0) ?? Kept(save, bytes, special, ref warned);
                // Lost originals are recognised by the wording of the problem, so rephrasing the
                // messages in Kept changes this count.
                if (problem is not null && (problem.Contains("nowhere", StringComparison.Ordinal) || problem.Contains("dropped", StringComparison.Ordinal) || problem.Contains("changed", StringComparison.Ordinal) || problem.Contains("nothing was said", StringComparison.Ordinal)))
                    Interlocked.Increment(ref lost);
                if (problem is null)
                {
                    // Passed cases delete their folder to save disk space; failed ones keep it,
                    // since the finding names the replay inside.
                    findings.Passed();
                    Directory.Delete(folder, true);
                    return;
                }
                // Special files have no bytes, so their kind is printed instead. Long inputs are
                // cut to their first 600 bytes and the full length is added to the message.
                var input = special ?? Convert.ToBase64String(bytes!.Length > 600 ? bytes[..600] : bytes);
                findings.Failed($"seed {options.Seed} case {i} ({name}): {problem}; input {(special is null ? "base64 " : "")}{input}{(bytes is { Length: > 600 } ? $" … ({bytes.Length} bytes)" : "")}; replay {replay}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NullReferenceException or System.Text.Json.JsonException)
            {
                // A case the harness itself could not set up or read is a failure too, never a crash of the whole run.
                findings.Failed($"seed {options.Seed} case {i}: the harness failed on it: {e.GetType().Name}: {e.Message}");
            }
        });
        return findings.Finish(title, $"{watch.Elapsed.TotalSeconds:0} s, {hangs} hangs, {lost} originals lost, {warned} inputs warned about and kept");
    }

    /// <summary>The original is there beside the new record, or every value it held is in the new record.</summary>
    private static string? Kept(string save, byte[]? original, string? special, ref int warned)
    {
        // A missing log counts as an empty one, and so as no warning given.
        var log = File.Exists(Path.Combine(save, "loopcatch.log")) ? File.ReadAllText(Path.Combine(save, "loopcatch.log")) : "";
        var warning = log.Split('\n').Any(l => l.Contains("[WRN]") && (l.Contains("prefs.json") || l.Contains("Saved record")));
        // Lists directories and links as well as files, because a special file may be set aside
        // under this name too.
        var aside = Directory.GetFileSystemEntries(save, "prefs.json.corrupt*");
        // The one special kind that needs no warning: the link must still be a link, and its
        // target must now exist.
        if (special == "dangling link")
            return new FileInfo(Path.Combine(save, "prefs.json")).LinkTarget is null ? "the link was replaced"
                : File.Exists(Path.Combine(save, "prefs.json.target")) ? null : "nothing was written through the link";
        if (special is not null)
        {
            // There are no bytes to compare for the other kinds, so a warning and any entry set
            // aside are enough.
            if (!warning) return $"no warning for {special}";
            if (aside.Length == 0) return $"{special} was not set aside";
            Interlocked.Increment(ref warned);
            return null;
        }
        if (warning)
        {
            Interlocked.Increment(ref warned);
            var prefs = Path.Combine(save, "prefs.json");
            // Either place will do: a copy set aside, or prefs.json itself left untouched.
            // File.Exists skips directories, which cannot be read as bytes.
            if (aside.Any(a => File.Exists(a) && File.ReadAllBytes(a).AsSpan().SequenceEqual(original))) return null;
            if (File.Exists(prefs) && File.ReadAllBytes(prefs).AsSpan().SequenceEqual(original)) return null;
            return "warned, but the original is nowhere in the save folder";
        }
        // No word said: the game must have understood all of it and kept it all.
        JsonObject before;
        try
        {
            // This decoder throws on invalid UTF-8 instead of substituting characters, so damaged
            // bytes count as unreadable. A leading byte order mark survives decoding and is
            // trimmed, since the parser would reject it.
            var text = new UTF8Encoding(false, true).GetString(original!);
            // A key given twice throws here, as does nesting beyond the parser's default limit of
            // 64 levels; both therefore demand a warning.
            if (JsonNode.Parse(text.TrimStart('\uFEFF'), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject top)
                return "a file that is not one JSON object was taken without a warning";
            before = top;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException or ArgumentException)
        {
            return "an unreadable file was taken without a warning";
        }
        // A key of the game missing, and an unknown one that nearly spells it: that value was not read, so silence is wrong.
        foreach (var known in KnownKeys)
            if (!before.ContainsKey(known) && before.Select(p => p.Key).FirstOrDefault(k => Array.IndexOf(KnownKeys, k) < 0 && NearlySpells(k, known)) is { } near)
                return $"\"{near}\" stands where \"{known}\" is missing, and nothing was said";
        // A missing file or one without a JSON object throws here, and the catch in Run turns that
        // into a failed case.
        var after = JsonNode.Parse(File.ReadAllText(Path.Combine(save, "prefs.json")))!.AsObject();
        // Checked in one direction only: the game may add keys, but each one that was there must
        // remain with the same meaning.
        foreach (var (key, value) in before)
        {
            if (!after.TryGetPropertyValue(key, out var now)) return $"\"{key}\" was dropped without a warning";
            if (!CaseChecks.SameMeaning(value, now)) return $"\"{key}\" changed from {value?.ToJsonString()} to {now?.ToJsonString()} without a warning";
        }
        return null;
    }

    /// <summary>One hostile input, written at <paramref name="prefs"/>: its name, its bytes (null for a special file) and the special kind.</summary>
    private static (string Name, byte[]? Bytes, string? Special) Make(Random r, string prefs)
    {
        // Six in a hundred cases are special files, one for each kind; the rest are mutated text.
        var kind = r.Next(100);
        if (kind < 6)
        {
            var special = (kind % 6) switch { 0 => "fifo", 1 => "directory", 2 => "link to /dev/zero", 3 => "link to /dev/null", 4 => "dangling link", _ => "oversize" };
            switch (special)
            {
                // Waiting for mkfifo ensures the pipe exists before the game starts.
                case "fifo": Process.Start("mkfifo", [prefs])!.WaitForExit(); break;
                case "directory": Directory.CreateDirectory(prefs); break;
                case "link to /dev/zero": File.CreateSymbolicLink(prefs, "/dev/zero"); break;
                case "link to /dev/null": File.CreateSymbolicLink(prefs, "/dev/null"); break;
                case "dangling link":
                    // A link to nothing reads as no file at all: the game starts fresh and writes through the link.
                    File.CreateSymbolicLink(prefs, prefs + ".target");
                    break;
                default:
                    // Between 1 MiB plus one byte and 2 MiB, set by length alone without writing
                    // content.
                    using (var fs = File.Create(prefs)) fs.SetLength((1 << 20) + 1 + r.Next(1 << 20));
                    break;
            }
            return (special, null, special);
        }
        var text = Bases[r.Next(Bases.Length)];
        // One case in four gets two mutations, the second working on the output of the first.
        var steps = 1 + (r.Next(4) == 0 ? 1 : 0);
        var names = new List<string>();
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        for (var s = 0; s < steps; s++)
        {
            var (name, next) = Mutate(r, bytes);
            names.Add(name);
            bytes = next;
        }
        File.WriteAllBytes(prefs, bytes);
        return (string.Join("+", names), bytes, null);
    }

    private static (string, byte[]) Mutate(Random r, byte[] bytes)
    {
        // Invalid bytes decode to U+FFFD, so a text mutation following a byte mutation writes that
        // character back rather than the raw bytes. Mutations on bytes avoid this text.
        var text = Encoding.UTF8.GetString(bytes);
        switch (r.Next(15))
        {
            case 0:
            {
                var b = (byte[])bytes.Clone();
                // One to five flips; the length test guards against an earlier mutation having
                // left nothing.
                for (var k = 1 + r.Next(5); k > 0 && b.Length > 0; k--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return ("byte flips", b);
            }
            case 1:
                // The cut is below the full length, so at least one byte goes unless the input is
                // already empty.
                return ("truncated", bytes[..(bytes.Length == 0 ? 0 : r.Next(bytes.Length))]);
            case 2:
            {
                var key = Pick(r, "LevelProgression", "Wallet", "Tutor", "FirebaseStart");
                // The extra copy goes in front of the one already present, with a value that
                // differs in type or number.
                return ("key twice", Utf8(Inside(text, $"\"{key}\":{Pick(r, "3", "\"x\"", "null")},")));
            }
            case 3:
            {
                var key = Pick(r, "LevelProgression", "Wallet", "Tutor", "FirebaseStart", "FirebaseNStart");
                return ("wrong type of " + key, Utf8(SetTop(text, key, Pick(r, Hostile))));
            }
            case 4:
            {
                var field = Pick(r, "Count", "Type");
                // The value lands inside the Wallet string, so its quotes are escaped:
                // \"Count\":160 becomes \"Count\":\"many\". The outer record stays valid and only
                // the inner document is wrong.
                var value = Pick(r, Hostile).Replace("\"", "\\\"");
                return ($"wallet {field} {value}", Utf8(System.Text.RegularExpressions.Regex.Replace(text, $"\\\\\"{field}\\\\\":[-0-9]+", $"\\\"{field}\\\":{value}")));
            }
            case 5:
            {
                var value = Pick(r, "\\\"yes\\\"", "1", "null", "[]");
                return ("tutor flag " + value, Utf8(text.Replace("\\\"StatusCoplit\\\":true", "\\\"StatusCoplit\\\":" + value).Replace("\\\"StatusCoplit\\\":false", "\\\"StatusCoplit\\\":" + value)));
            }
            case 6:
            {
                // Half the cases go 20 to 99 deep, on both sides of the parser's default limit of
                // 64; the others go far beyond it.
                var depth = r.Next(2) == 0 ? r.Next(20, 100) : r.Next(1000, 20000);
                return ($"nesting {depth}", Utf8(Inside(text, "\"Deep\":" + new string('[', depth) + new string(']', depth) + ",")));
            }
            case 7:
            {
                var length = r.Next(3) == 0 ? r.Next(1 << 20, 3 << 20) : r.Next(1000, 200_000);
                return ($"string of {length}", Utf8(Inside(text, $"\"Long\":\"{new string((char)('a' + r.Next(26)), length)}\",")));
            }
            case 8:
            {
                // Random.Next(0) returns 0, so an empty input simply becomes the junk bytes.
                var at = r.Next(bytes.Length);
                var junk = new byte[1 + r.Next(4)];
                for (var k = 0; k < junk.Length; k++) junk[k] = (byte)r.Next(0x80, 0x100);
                return ("invalid UTF-8", [.. bytes[..at], .. junk, .. bytes[at..]]);
            }
            case 9:
            {
                var escape = Pick(r, "\\u12", "\\ud800", "\\udc00x", "\\x41", "\\q", "\\", "\\u00");
                // The escape goes into both the key and the value. A lone backslash also swallows
                // the closing quote of the key, which shifts where the strings end.
                return ($"escape {escape}", Utf8(Inside(text, $"\"Esc{escape}\":\"a{escape}b\",")));
            }
            case 10:
                // Most choices replace the whole record; one keeps it behind a byte order mark. An
                // empty object holds no values, so Kept accepts silence for it.
                return ("empty or blank", Utf8(Pick(r, "", " ", "\n\n", "\uFEFF", "\uFEFF" + text, "null", "[]", "\"text\"", "{}", "{")));
            case 11:
            {
                var b = new byte[r.Next(1, 400)];
                r.NextBytes(b);
                return ("random bytes", b);
            }
            case 12:
            {
                var key = Pick(r, "LevelProgression", "FirebaseStart", "FirebaseNStart");
                // Values around the limits of a 32-bit integer, 2147483648 being one too many, and
                // whole numbers written as 1.0 or 1e9.
                return ($"{key} extreme", Utf8(SetTop(text, key, Pick(r, "0", "-1", "-2147483648", "2147483647", "2147483648", "1.0", "1e9"))));
            }
            case 13:
            {
                var key = Pick(r, "LevelProgression", "Wallet", "Tutor", "FirebaseStart", "FirebaseNStart");
                var near = NearMiss(r, key);
                return ($"near-miss key {near}", Utf8(text.Replace("\"" + key + "\":", "\"" + near + "\":")));
            }
            default:
                // Valid JSON under a key outside KnownKeys: without a warning, Kept expects it in
                // the new record.
                return ("unknown key", Utf8(Inside(text, "\"Future\":{\"a\":[1,2,{\"b\":null}]},")));
        }
    }

    /// <summary>Puts <paramref name="member"/> just inside the top object, or in front when there is none (a truncated input).</summary>
    private static string Inside(string text, string member) => text.StartsWith('{') ? text.Insert(1, member) : member + text;

    /// <summary>The top object with <paramref name="key"/> set to <paramref name="value"/>; an input that is no longer one
    /// object (an earlier mutation broke it, gave a key twice) stays as it is.</summary>
    private static string SetTop(string text, string key, string value)
    {
        try
        {
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject obj) return text;
            // Parsing "null" yields a null node, which is stored as a JSON null rather than
            // removing the key.
            obj[key] = JsonNode.Parse(value);
            return obj.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return text;
        }
    }

    /// <summary>
    /// Needs at least one item. An array such as Hostile is taken as the list itself, not as a
    /// single item.
    /// </summary>
    private static T Pick<T>(Random r, params T[] items) => items[r.Next(items.Length)];

    /// <summary>
    /// Adds no byte order mark; one appears only if the string itself begins with U+FEFF.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
