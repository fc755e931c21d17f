/*
 * Checks that records kept in a save come out the same from two serializers: the plain Json.ToJson
 * call and the overload that takes generated type information such as StoredJson.Default. Equal
 * text alone would not show both changing together, so the wallet is also held to a literal.
 * Reading is covered from both sides: a good record comes back with its values and order, and bad
 * text throws.
 */
using Core.Events;
using Core.PlayerModule;
using Core.Storage;
using Loopcatch.Audio;
using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Game.Tests;

/// <summary>The records' build-time serializer keeps the stored text exactly as saves have always held it.</summary>
public sealed class StoredJsonTests
{
    [Fact]
    public void Each_record_is_written_as_the_reflection_serializer_writes_it_and_read_back_whole()
    {
        var tutor = new TutorDate();
        tutor.TutorDiscriptors.Add(new TutorDiscriptor { StatusCoplit = true, TypeTutor = (TypeTutor)0 });
        tutor.TutorDiscriptors.Add(new TutorDiscriptor { StatusCoplit = false, TypeTutor = (TypeTutor)1 });
        var wallet = new WalletStorageData();
        wallet.MoneyData.Add(new MoneyStorageData { Type = MoneyType.Coins, Count = 1234 });
        wallet.MoneyData.Add(new MoneyStorageData { Type = MoneyType.Gemstone, Count = -7 });
        var audio = new AudioChoices.Record { MusicOn = false, SoundOn = true };

        Assert.Equal(Json.ToJson(tutor), Json.ToJson(tutor, StoredJson.Default.TutorDate));
        Assert.Equal(Json.ToJson(wallet), Json.ToJson(wallet, StoredJson.Default.WalletStorageData));
        Assert.Equal(Json.ToJson(audio), Json.ToJson(audio, Loopcatch.Audio.AudioChoicesJson.Default.Record));
        // Pins the stored form itself: kinds are written as numbers, Coins as 0 and Gemstone as 1,
        // without spaces, and a negative count goes out unchanged.
        Assert.Equal("""{"MoneyData":[{"Type":0,"Count":1234},{"Type":1,"Count":-7}]}""", Json.ToJson(wallet, StoredJson.Default.WalletStorageData));

        var back = Json.FromJson(Json.ToJson(tutor), StoredJson.Default.TutorDate)!;
        Assert.Equal([(true, (TypeTutor)0), (false, (TypeTutor)1)], back.TutorDiscriptors.Select(d => (d.StatusCoplit, d.TypeTutor)));
    }

    /// <summary>
    /// One text gives Count as a quoted number, the other stops in the middle of a record; both
    /// overloads must answer with a JsonException or a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("""{"MoneyData":[{"Type":0,"Count":"12"}]}""")]
    [InlineData("""{"MoneyData":[{"Type":0,"Count":1""")]
    public void Text_the_reflection_serializer_refuses_is_refused_alike(string text)
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Json.FromJson<WalletStorageData>(text));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Json.FromJson(text, StoredJson.Default.WalletStorageData));
    }
}
