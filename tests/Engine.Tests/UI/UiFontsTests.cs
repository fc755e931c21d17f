/*
 * Checks how UiFonts.Find picks a font path and which characters the font set holds. File
 * existence and folder listings are passed in as functions, so the results do not depend on the
 * fonts installed on the machine.
 */
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.UI;

public class UiFontsTests
{
    /// <summary>
    /// A folder missing from the map lists as empty instead of throwing.
    /// </summary>
    private static Func<string, IEnumerable<string>> Folders(Dictionary<string, string[]> map) => f => map.GetValueOrDefault(f, []);

    [Fact]
    public void A_requested_font_that_exists_wins()
    {
        var found = UiFonts.Find("/game/Content/ui.ttf", p => p is "/game/Content/ui.ttf" or "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Folders(new()));
        Assert.Equal("/game/Content/ui.ttf", found);
    }

    [Fact]
    public void A_missing_requested_font_is_reported_and_the_system_font_used()
    {
        using var cap = Log.Capture();
        // Only the system path exists here, so the search must go on after the warning.
        var found = UiFonts.Find("/nope.ttf", p => p == "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Folders(new()));
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", found);
        Assert.Contains("UI font '/nope.ttf' was not found; looking for a system font.", cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_preferred_font_the_first_ttf_by_name_is_taken_and_none_gives_null()
    {
        // Zed is listed first, so getting Alpha shows that the listing order is not relied on.
        var map = new Dictionary<string, string[]> { ["/usr/share/fonts"] = ["/usr/share/fonts/z/Zed.ttf", "/usr/share/fonts/a/Alpha.ttf"] };
        Assert.Equal("/usr/share/fonts/a/Alpha.ttf", UiFonts.Find(null, _ => false, Folders(map)));
        Assert.Null(UiFonts.Find(null, _ => false, Folders(new())));
    }

    [Fact]
    public void Codepoints_cover_latin_and_cyrillic_screen_texts()
    {
        var set = UiFonts.Codepoints().ToHashSet();
        foreach (var ch in "Level 3 Completed +120 Уровень пройден ЁёЇї — «»…№₽äöüß")
            Assert.Contains((int)ch, set);
        // The set drops duplicates, so equal counts mean that no codepoint is listed twice.
        Assert.Equal(set.Count, UiFonts.Codepoints().Length);
    }
}
