/*
 * Checks the language tables by themselves (same keys, same slots, damaged input, choice of
 * language) and then against the running game. For the latter, Start(language) must come first;
 * the texts drawn on the walk, or the labels found in the scene, are then passed to InTable, which
 * tries them against patterns built from the table's values.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Core.UI;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;
using Loopcatch.TextTables;

namespace Game.Tests;

public sealed class TextTableTests : KeyboardWalkFixture
{
    public static TheoryData<string> Languages => new(StringTable.Shipped);

    [Fact]
    public void Every_language_has_every_key_with_a_text_and_the_same_number_slots()
    {
        Assert.Equal(["de", "en"], StringTable.Shipped);
        // Reflection collects the keys, so a key added to TextKey is checked here without touching
        // the test.
        var keys = typeof(TextKey).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToHashSet();
        var english = Texts.Table("en");
        foreach (var code in StringTable.Shipped)
        {
            var table = Texts.Table(code);
            Assert.Equal(english.All.Keys.Order(), table.All.Keys.Order());
            // The first argument is the larger set: a table may hold keys that TextKey lacks, but
            // not the other way round.
            Assert.Subset(table.All.Keys.ToHashSet(), keys);
            foreach (var (key, text) in table.All)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: '{key}' is empty");
                Assert.Equal(english[key].Contains("{0}"), text.Contains("{0}"));
            }
        }
    }

    [Theory]
    [InlineData("{\"a\": 1}", "'a' is not a text")]
    [InlineData("[\"a\"]", "not a JSON object")]
    public void A_damaged_table_is_refused_naming_what_is_wrong(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => StringTable.Parse("xx", new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json))));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The first variable that is set decides, even if its language is not shipped: "C" in LC_ALL
    /// gives en although LANG is German, and fr_FR in LANG gives en although the culture is de-DE.
    /// The culture counts only when all three are null.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "", "de")]
    [InlineData("C", null, "de_DE.UTF-8", "", "en")]
    [InlineData(null, "de_AT", "en_GB.UTF-8", "", "de")]
    [InlineData(null, null, "fr_FR.UTF-8", "de-DE", "en")]
    [InlineData(null, null, null, "de-CH", "de")]
    [InlineData(null, null, null, "ja-JP", "en")]
    public void The_systems_language_is_taken_in_the_posix_order_then_the_culture(string? lcAll, string? lcMessages, string? lang, string culture, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The dictionary's indexer throws for an unknown name, so asking for a variable other than
        // these three fails the test.
        Assert.Equal(expected, Texts.FromSystem(n => env[n], culture));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_drawn_on_the_walk_through_every_screen_is_in_the_table(string language)
    {
        Start(language);
        Walk();
        Assert.NotEmpty(Drawn);
        var table = Texts.Table(language);
        foreach (var text in Drawn) Assert.True(InTable(table, text), $"'{text}' is drawn but is not in the {language} table");
        // The walk showed the table's words, not only numbers.
        Assert.Contains(table[TextKey.LobbyTapToPlay], Drawn);
        Assert.Contains(table[TextKey.PauseTitle], Drawn);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_screen_template_and_level_is_in_the_table_even_while_hidden(string language)
    {
        Start(language);
        var table = Texts.Table(language);
        // Inactive objects are included, which reaches labels that the walk never draws.
        var labels = HostRun.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<UiText>(includeInactive: true)).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels) Assert.True(InTable(table, label.Text), $"'{label.Text}' on {label.SceneObject.Name} is not in the {language} table");
    }

    /// <summary>Each line a text of the table, one with its number put in, a prefix before a number, or no words at all.</summary>
    internal static bool InTable(StringTable table, string text)
    {
        foreach (var line in text.Split('\n'))
        {
            // A line without letters, such as "3/10", has no words to translate and passes without
            // a lookup.
            if (!line.Any(char.IsLetter)) continue;
            if (!table.All.Values.Any(v => Regex.IsMatch(line, Pattern(v)))) return false;
        }
        return true;
    }

    private static string Pattern(string value)
    {
        // Regex.Escape writes "{0}" as "\{0}", so the escaped form is what gets replaced. "Level
        // {0}" then accepts "Level 12" and "Level -1".
        var p = Regex.Escape(value).Replace(@"\{0}", @"-?\d+", StringComparison.Ordinal);
        // A value ending in a space is a prefix for a number: "Level " accepts "Level 12" but not
        // "Level " alone.
        if (value.EndsWith(' ')) p += @"\d+";
        // Without the anchors a short word of the table would match inside a longer line that is
        // not in it.
        return "^" + p + "$";
    }
}
