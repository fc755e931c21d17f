using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Core;
using Core.UI;

namespace Loopcatch.TextTables;

/// <summary>
/// Every text a player reads in one language: a flat JSON object of key to text, embedded in the game as
/// Texts.&lt;code&gt;.json and read once. Formats use {0} for the one number they take.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _texts;

    private StringTable(string code, Dictionary<string, string> texts)
    {
        Code = code;
        _texts = texts;
    }

    /// <summary>The language's code, as given to <c>--lang</c> ("en", "de").</summary>
    public string Code { get; }

    public IReadOnlyDictionary<string, string> All => _texts;

    /// <summary>The text under <paramref name="key"/>; a key the table lacks is a fault in the game, not the player's.</summary>
    public string this[string key] =>
        _texts.TryGetValue(key, out var text) ? text : throw new KeyNotFoundException($"The '{Code}' text table has no '{key}'.");

    /// <summary>The text under <paramref name="key"/> with its number put in.</summary>
    public string Format(string key, int number) => string.Format(CultureInfo.InvariantCulture, this[key], number);

    public string Format(string key, int first, int second) => string.Format(CultureInfo.InvariantCulture, this[key], first, second);

    /// <summary>Reads the table of a shipped language from the game's resources.</summary>
    public static StringTable Load(string code)
    {
        var name = ResourceName(code);
        using var stream = typeof(StringTable).Assembly.GetManifestResourceStream(name)
            ?? throw new ArgumentException($"There is no text table for the language '{code}'.", nameof(code));
        return Parse(code, stream);
    }

    /// <summary>Reads a table from JSON; anything but an object of strings is refused naming what is wrong.</summary>
    public static StringTable Parse(string code, Stream json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"The '{code}' text table is not a JSON object.");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"The '{code}' text table's '{p.Name}' is not a text.");
            texts[p.Name] = p.Value.GetString()!;
        }
        return new StringTable(code, texts);
    }

    /// <summary>Codes of the languages that ship, from the game's resources, in order.</summary>
    public static IReadOnlyList<string> Shipped { get; } = FindShipped();

    private static string ResourceName(string code) => "Texts." + code + ".json";

    private static string[] FindShipped()
    {
        var names = typeof(StringTable).Assembly.GetManifestResourceNames();
        return names.Where(n => n.StartsWith("Texts.", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n["Texts.".Length..^".json".Length])
            .Order(StringComparer.Ordinal)
            .ToArray();
    }
}
