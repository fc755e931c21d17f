using System.Buffers.Binary;
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.UI;

public class UiFontsTests
{
    [Fact]
    public void Codepoints_cover_latin_german_and_cyrillic_screen_texts_once_each()
    {
        var set = UiFonts.Codepoints().ToHashSet();
        // German, Polish and Czech, Russian and Ukrainian, and the last character of each range (~ ÿ ž џ ґ).
        foreach (var ch in "Level 3 Completed +120 Stufe geschafft! Größe, Übung, Äpfel, Öl, ẞ „“‚‘ Zażółć gęślą jaźń, Āā Řeřicha "
                           + "Уровень пройден ЁёЇї — «»…№₽€ ~ÿžџґ")
            Assert.Contains((int)ch, set);
        Assert.Equal(set.Count, UiFonts.Codepoints().Length);
    }

    [Fact]
    public void The_built_in_font_has_a_glyph_for_every_character_loaded()
    {
        var font = UiFonts.Data();
        // A TrueType outline font: a missing glyph would be drawn as an empty box on every machine alike.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        var missing = UiFonts.Codepoints().Where(c => GlyphIndex(font, c) == 0).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
        Assert.Equal(0, GlyphIndex(font, 0x4E00)); // and the lookup can say no: no CJK in this font
    }

    /// <summary>The glyph a character maps to in the font's Unicode cmap (format 4 or 12); 0 is "no glyph".</summary>
    private static int GlyphIndex(byte[] font, int codepoint)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        var cmap = -1;
        for (var t = 0; t < U16(4); t++)
            if (U32(12 + 16 * t) == 0x636D6170) cmap = (int)U32(12 + 16 * t + 8); // 'cmap'
        Assert.True(cmap >= 0, "no cmap table");
        int? format4 = null, format12 = null;
        for (var r = 0; r < U16(cmap + 2); r++)
        {
            var rec = cmap + 4 + 8 * r;
            var sub = cmap + (int)U32(rec + 4);
            if (U16(rec) == 3 && U16(rec + 2) == 10 && U16(sub) == 12) format12 = sub;
            if (U16(rec) == 3 && U16(rec + 2) == 1 && U16(sub) == 4) format4 = sub;
        }
        if (format12 is { } f12)
        {
            for (var g = 0; g < U32(f12 + 12); g++)
            {
                var at = f12 + 16 + 12 * g;
                if (codepoint >= U32(at) && codepoint <= U32(at + 4)) return (int)(U32(at + 8) + (uint)codepoint - U32(at));
            }
            return 0;
        }
        Assert.True(format4 is not null, "no Unicode cmap subtable");
        var f4 = format4!.Value;
        var segments = U16(f4 + 6) / 2;
        var ends = f4 + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            if (codepoint > U16(ends + 2 * i)) continue;
            var start = U16(starts + 2 * i);
            if (codepoint < start) return 0;
            var delta = U16(deltas + 2 * i);
            var rangeOffset = U16(rangeOffsets + 2 * i);
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            var glyph = U16(rangeOffsets + 2 * i + rangeOffset + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
