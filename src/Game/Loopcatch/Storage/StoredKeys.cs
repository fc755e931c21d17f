using Loopcatch.Engine.Storage;

namespace Loopcatch.Storage;

/// <summary>
/// The keys the game keeps in its record. A key it does not know standing where one of its own is missing is most
/// likely that key damaged ("LevdlProgression", "wallet"): read as nothing, its value would be lost at the next save
/// under the right key, so it counts as damage: one warning naming both, and the file kept aside as it was.
/// </summary>
internal static class StoredKeys
{
    /// <summary>Warns of every missing key of <paramref name="keys"/> (the game's, as its bootstrap knows them: the
    /// record's rooms do not list each other) that an unknown one nearly spells; call before anything saves.</summary>
    public static void CheckNearMisses(IReadOnlyList<string> keys)
    {
        var store = Preferences.Store;
        var unknown = store.Keys.Where(k => !keys.Contains(k)).ToArray();
        if (unknown.Length == 0) return;
        foreach (var known in keys)
        {
            if (store.HasKey(known)) continue;
            foreach (var other in unknown)
            {
                if (!NearlySpells(other, known)) continue;
                StoredRecord.Fallback(known, $"is missing, and the record holds \"{other}\" beside it, which is no key of this game",
                    $"\"{other}\" is kept as it is and \"{known}\" starts afresh");
            }
        }
    }

    /// <summary>The same but for case and spaces, or a character or two changed, added, dropped or swapped.</summary>
    public static bool NearlySpells(string candidate, string key)
    {
        if (string.Equals(candidate.Trim(), key, StringComparison.OrdinalIgnoreCase)) return true;
        var allowed = key.Length >= 12 ? 2 : 1;
        if (Math.Abs(candidate.Length - key.Length) > allowed) return false;
        return Distance(candidate, key) <= allowed;
    }

    // Edit distance with swaps of neighbours (optimal string alignment).
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
