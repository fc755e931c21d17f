/*
 * Reads a saved prefs.json and returns a record only when its level, coins and tutor flag have the
 * expected form. Read parses the outer object, then parses the Wallet and Tutor strings as JSON
 * documents of their own. Ranges are checked by hand, while wrong kinds and missing inner members
 * throw and end in one catch that turns them into null and a reason.
 */
using System.Text.Json;

namespace Loopcatch.Robustness;

/// <summary>prefs.json read the way a careful reader would: every key the game writes must hold what the game writes.</summary>
public sealed record SavedRecord(int Level, int Coins, string Text)
{
    /// <summary>
    /// Without this the parser accepts a key given twice and a lookup returns the last one, which
    /// would hide the damage.
    /// </summary>
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The record in <paramref name="folder"/>, defaults when there is none yet; null with a reason when it is broken.</summary>
    public static SavedRecord? Read(string folder, out string problem)
    {
        problem = "";
        var path = Path.Combine(folder, "prefs.json");
        if (!File.Exists(path)) return new SavedRecord(1, 100, "");
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { problem = "cannot be read: " + e.Message; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text, Strict);
            var root = doc.RootElement;
            var level = 1;
            var coins = 100;
            if (root.TryGetProperty("LevelProgression", out var l))
            {
                // A fraction such as 2.5 or a number beyond int gives false here; a string or null
                // throws and lands in the catch below.
                if (!l.TryGetInt32(out level) || level < 1) { problem = "LevelProgression is " + l.GetRawText(); return null; }
            }
            if (root.TryGetProperty("Wallet", out var w))
            {
                using var wallet = JsonDocument.Parse(w.GetString() ?? "", Strict);
                var entry = wallet.RootElement.GetProperty("MoneyData")[0];
                if (entry.GetProperty("Type").GetInt32() != 0 || !entry.GetProperty("Count").TryGetInt32(out coins) || coins < 0)
                {
                    problem = "Wallet is " + w.GetString();
                    return null;
                }
            }
            if (root.TryGetProperty("Tutor", out var t))
            {
                using var tutor = JsonDocument.Parse(t.GetString() ?? "", Strict);
                // The flag's value is dropped; the call matters because GetBoolean throws on
                // anything but true or false.
                _ = tutor.RootElement.GetProperty("TutorDiscriptors")[0].GetProperty("StatusCoplit").GetBoolean();
            }
            return new SavedRecord(level, coins, text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            problem = "is not a sound record (" + e.Message + ")";
            return null;
        }
    }
}
