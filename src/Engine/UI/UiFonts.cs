namespace Loopcatch.Engine.UI;

/// <summary>Where the UI's TrueType font comes from and which characters it is loaded with. No graphics code.</summary>
public static class UiFonts
{
    /// <summary>Preferred fonts, first found wins; after them any .ttf under the system font folders (in name order).</summary>
    public static readonly string[] PreferredPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    public static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts", @"C:\Windows\Fonts", "/System/Library/Fonts", "/Library/Fonts"];

    /// <summary>
    /// Picks the font file: <paramref name="requested"/> if it exists, else the first preferred path that exists, else
    /// the first .ttf (by ordinal path order) under the font folders. Null when there is none: drawing then uses the
    /// built-in font.
    /// </summary>
    public static string? Find(string? requested, Func<string, bool> fileExists, Func<string, IEnumerable<string>> ttfFilesUnder)
    {
        if (!string.IsNullOrWhiteSpace(requested))
        {
            if (fileExists(requested)) return requested;
            Log.Warning("UI font '{0}' was not found; looking for a system font.", requested);
        }
        foreach (var p in PreferredPaths)
            if (fileExists(p)) return p;
        foreach (var folder in FontFolders)
        {
            string? first = null;
            foreach (var f in ttfFilesUnder(folder))
                if (first is null || string.CompareOrdinal(f, first) < 0) first = f;
            if (first is not null) return first;
        }
        return null;
    }

    /// <summary><see cref="Find(string?, Func{string, bool}, Func{string, IEnumerable{string}})"/> on the real file system.</summary>
    public static string? Find(string? requested) => Find(requested, File.Exists, TtfFilesUnder);

    private static IEnumerable<string> TtfFilesUnder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        try
        {
            return Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Characters loaded into the font atlas: printable ASCII, Latin-1, Latin Extended-A, Cyrillic and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(600);
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x400, 0x45F);
        Range(0x490, 0x491);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20AC, 0x20BD, 0x2190, 0x2192, 0x2713]);
        return list.ToArray();
    }
}
