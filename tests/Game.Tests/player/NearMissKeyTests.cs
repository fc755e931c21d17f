/*
 * Starts the game on a hand-written preferences file and checks what becomes of keys it does not
 * know. The file and the log capture must be in place before StartGame, so that start-up reads the
 * one and is heard by the other. After three frames the tests look at the warnings, at the
 * ".corrupt" copy and at what was loaded or left in the file.
 */
using Loopcatch.Engine;

namespace Game.Tests;

/// <summary>A key the game does not know, standing where one of its own is missing, is that key damaged: warned of by
/// both names, and the file kept as it was before anything replaces it.</summary>
public sealed class NearMissKeyTests : GameFixture
{
    /// <summary>
    /// The near names differ by a changed letter, by case, by a dropped letter, by two swapped
    /// letters and by a trailing space.
    /// </summary>
    [Theory]
    [InlineData("{\"LevdlProgression\":11}", "LevelProgression", "LevdlProgression")]
    [InlineData("{\"LevelProgression\":4,\"wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":900}]}\"}", "Wallet", "wallet")]
    [InlineData("{\"LevelProgression\":4,\"AudioSetings\":\"{\\\"MusicOn\\\":false,\\\"SoundOn\\\":true}\"}", "AudioSettings", "AudioSetings")]
    [InlineData("{\"LevelProgression\":4,\"Tuotr\":\"{}\"}", "Tutor", "Tuotr")]
    [InlineData("{\"LevelProgression \":12}", "LevelProgression", "LevelProgression ")]
    public void An_unknown_key_beside_a_missing_known_one_is_warned_of_by_both_names_and_the_file_is_kept(string record, string known, string near)
    {
        // File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(PrefsPath, record);
        using var cap = Log.Capture();
        var (host, session) = StartGame();
        RunFrames(host, session, 3);
        session.Quit();
        var warning = Assert.Single(cap.Messages(LogLevel.Warning), m => m.Contains('"' + known + '"'));
        Assert.Contains('"' + near + '"', warning);
        Assert.Equal(record, File.ReadAllText(PrefsPath + ".corrupt"));
        // The unknown key also stays in the live file, not only in the copy.
        Assert.Contains(near, File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// The first row has the same misspelling as above, but LevelProgression is present, so nothing
    /// is missing that it could stand for.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelProgression\":3,\"LevdlProgression\":11}")]
    [InlineData("{\"LevelProgression\":3,\"SomethingElse\":1}")]
    public void An_unknown_key_that_nearly_spells_no_missing_key_is_kept_without_a_word(string record)
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(PrefsPath, record);
        using var cap = Log.Capture();
        var (host, session) = StartGame();
        RunFrames(host, session, 3);
        Assert.DoesNotContain(cap.Messages(LogLevel.Warning), m => m.Contains("Saved record"));
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
        Assert.Equal(3, session.MakeReport().Level);
    }
}
