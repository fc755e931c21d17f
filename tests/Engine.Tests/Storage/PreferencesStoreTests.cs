using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Engine.Tests.Storage;

public class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Saved_ints_and_texts_load_back_in_a_new_store()
    {
        var s = new PreferencesStore(_dir);
        s.SetInt("LevelProgression", 3);
        s.SetString("Wallet", "{\"MoneyData\":[]}");
        s.Save();
        var again = new PreferencesStore(_dir);
        Assert.Equal(3, again.GetInt("LevelProgression"));
        Assert.Equal("{\"MoneyData\":[]}", again.GetString("Wallet"));
        Assert.Equal(-1, again.GetInt("Missing", -1));
        Assert.Equal("", again.GetString("LevelProgression")); // an int is not a text
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Wallet\": \"{\\\"Mo")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void Unreadable_file_starts_empty_warns_with_its_name_and_is_kept(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferencesStore.FileName);
        File.WriteAllText(path, content);
        using var cap = Log.Capture();
        var s = new PreferencesStore(_dir);
        Assert.Empty(s.Keys);
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains(path));
        var kept = Directory.GetFiles(_dir, PreferencesStore.FileName + ".corrupt*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));
        s.SetInt("LevelProgression", 2);
        s.Save();
        Assert.Equal(2, new PreferencesStore(_dir).GetInt("LevelProgression"));
    }
}
