namespace Loopcatch.Levels.Files;

/// <summary>
/// The shipped level files, compiled into the game's assembly: a single-file build carries them inside the
/// executable, and a copy beside it can neither go missing nor be changed by accident.
/// </summary>
public static class BuiltInLevels
{
    /// <summary>What a report on them names instead of a folder.</summary>
    public const string Where = "the built-in levels";

    private const string Prefix = "Levels/";

    /// <summary>File names (level01.json …), in ordinal order, as a folder listing gives them.</summary>
    public static IReadOnlyList<string> Names { get; } = typeof(BuiltInLevels).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
        .Select(n => n[Prefix.Length..])
        .Order(StringComparer.Ordinal)
        .ToArray();

    /// <summary>The bytes of one built-in level file.</summary>
    public static byte[] Read(string name)
    {
        using var stream = typeof(BuiltInLevels).Assembly.GetManifestResourceStream(Prefix + name)
            ?? throw new FileNotFoundException($"{name} is not one of {Where}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
