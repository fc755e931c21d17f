/*
 * Pins the defaults and setters of Settings and the behaviour of PrivacyPolicy. The flag tests
 * read all three flags as one tuple, so a setter that touched a neighbouring flag would fail too.
 * The profile test takes its rows from ProfileMembers and calls each one on a new PrivacyPolicy.
 */
using Core.PlayerModule;

namespace Game.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void New_settings_are_all_off()
    {
        var settings = new Settings();
        Assert.Equal((false, false, false), (settings.SoundFXOn, settings.MusicOn, settings.VibroOn));
    }

    [Theory]
    [InlineData("sound", true, false, false)]
    [InlineData("music", false, true, false)]
    [InlineData("vibro", false, false, true)]
    public void Each_setter_changes_only_its_flag(string which, bool sound, bool music, bool vibro)
    {
        var settings = new Settings();
        switch (which)
        {
            case "sound": settings.SetSound(true); break;
            case "music": settings.SetMusic(true); break;
            default: settings.SetVibro(true); break;
        }
        Assert.Equal((sound, music, vibro), (settings.SoundFXOn, settings.MusicOn, settings.VibroOn));
        // Two of these three calls switch off a flag that is already off, which must leave it off.
        settings.SetSound(false);
        settings.SetMusic(false);
        settings.SetVibro(false);
        Assert.Equal((false, false, false), (settings.SoundFXOn, settings.MusicOn, settings.VibroOn));
    }

    /// <summary>
    /// Each row pairs a label with one use of the interface. Property reads are assigned to a
    /// discard because a bare read is not a valid C# statement.
    /// </summary>
    public static TheoryData<string, Action<IPrivacyPolicy>> ProfileMembers => new()
    {
        { "Name", p => _ = p.Name },
        { "Age", p => _ = p.Age },
        { "Country", p => _ = p.Country },
        { "Avater", p => _ = p.Avater },
        { "SetName", p => p.SetName("a") },
        { "SetAge", p => p.SetAge(1) },
        { "SetCountry", p => p.SetCountry("c") },
        { "SetAvatar", p => p.SetAvatar("x") },
    };

    [Theory]
    [MemberData(nameof(ProfileMembers))]
    public void Profile_is_not_implemented_yet(string member, Action<IPrivacyPolicy> use)
    {
        Assert.False(string.IsNullOrEmpty(member));
        Assert.Throws<NotImplementedException>(() => use(new PrivacyPolicy()));
    }
}
