using System.Globalization;
using Core;
using Core.UI;

namespace Loopcatch.TextTables;

/// <summary>
/// The text table in use. The game picks it once at start (<c>--lang</c>, else the system's language, else English);
/// each test flow has its own (English unless it picks another).
/// </summary>
public static class Texts
{
    public const string DefaultLanguage = "en";

    private static readonly Lazy<StringTable> English = new(() => StringTable.Load(DefaultLanguage));
    private static readonly Dictionary<string, StringTable> Loaded = new(StringComparer.Ordinal);
    private static readonly AsyncLocal<StringTable?> Chosen = new();

    public static StringTable Current => Chosen.Value ?? English.Value;

    /// <summary>The text under <paramref name="key"/> in the language in use.</summary>
    public static string Get(string key) => Current[key];

    /// <summary>The text under <paramref name="key"/> with its number put in.</summary>
    public static string Format(string key, int number) => Current.Format(key, number);

    /// <summary>The text under <paramref name="key"/> with its two numbers put in ({0}, {1}).</summary>
    public static string Format(string key, int first, int second) => Current.Format(key, first, second);

    /// <summary>Uses the table of <paramref name="code"/> (one of <see cref="StringTable.Shipped"/>).</summary>
    public static void Use(string code) => Chosen.Value = Table(code);

    /// <summary>Back to English for the calling flow (a test case).</summary>
    internal static void ResetForTests() => Chosen.Value = null;

    /// <summary>The table of a shipped language, read once.</summary>
    public static StringTable Table(string code)
    {
        if (code == DefaultLanguage) return English.Value;
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(code, out var table)) Loaded[code] = table = StringTable.Load(code);
            return table;
        }
    }

    /// <summary>A shipped language's code for a value given to <c>--lang</c> ("de", "DE", "de_DE.UTF-8", "de-AT"),
    /// or null when none ships.</summary>
    public static string? Match(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var code = value.Trim();
        var cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) code = code[..cut];
        code = code.ToLowerInvariant();
        return StringTable.Shipped.Contains(code) ? code : null;
    }

    /// <summary>The system's language if one ships: LC_ALL, then LC_MESSAGES, then LANG (the first that is set
    /// decides, as POSIX has it), then the user's culture by name; English otherwise. (The game runs without the
    /// runtime's culture data, so where the culture is not told, as on Windows, that is English unless --lang says.)</summary>
    public static string FromSystem(Func<string, string?>? environment = null, string? cultureName = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            return Match(value) ?? DefaultLanguage;
        }
        return Match(cultureName ?? CultureInfo.CurrentUICulture.Name) ?? DefaultLanguage;
    }
}
