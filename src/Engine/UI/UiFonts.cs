namespace Loopcatch.Engine.UI;

/// <summary>The UI's TrueType font, carried inside the engine's assembly so that every machine draws the same
/// letters, and the characters it is loaded with. No graphics code.</summary>
public static class UiFonts
{
    /// <summary>Name of the font's resource (UI/Font/Nunito-Bold.ttf; licence in OFL.txt beside it).</summary>
    public const string ResourceName = "UiFont.ttf";

    /// <summary>Name of the display font's resource, for titles (UI/Font/LeckerliOne-Regular.ttf; licence in
    /// OFL-LeckerliOne.txt beside it).</summary>
    public const string DisplayResourceName = "UiDisplayFont.ttf";

    /// <summary>The body font file's bytes.</summary>
    public static byte[] Data() => Read(ResourceName);

    /// <summary>The display font file's bytes.</summary>
    public static byte[] DisplayData() => Read(DisplayResourceName);

    private static byte[] Read(string resource)
    {
        using var stream = typeof(UiFonts).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The engine was built without its UI font ({resource}).");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Characters loaded into the font atlas: printable ASCII, Latin-1, Latin Extended-A, Cyrillic and common
    /// punctuation; each has a glyph in the font.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(600);
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x132);
        Range(0x134, 0x17E); // not the ligature ĳ nor the long s: the font has neither
        Range(0x400, 0x45F);
        Range(0x490, 0x491);
        list.AddRange([0x1E9E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x2116, 0x20AC, 0x20BD, 0x2212]);
        return list.ToArray();
    }

    /// <summary>Characters loaded from the display font: printable ASCII, Latin-1 and the punctuation it has (Latin
    /// only: a title in another script is drawn in the body font).</summary>
    public static int[] DisplayCodepoints()
    {
        var list = new List<int>(220);
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>Whether every character of <paramref name="codepoints"/> is one the display font has.</summary>
    public static bool DisplayCovers(ReadOnlySpan<int> codepoints)
    {
        foreach (var c in codepoints)
            if (c is not ((>= 0x20 and <= 0x7E) or (>= 0xA0 and <= 0xFF) or '\n' or 0x2013 or 0x2014 or 0x2018 or 0x2019 or 0x201A or 0x201C or 0x201D or 0x201E or 0x2022 or 0x20AC))
                return false;
        return true;
    }
}
