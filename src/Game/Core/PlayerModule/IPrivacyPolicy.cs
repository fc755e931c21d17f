namespace Core.PlayerModule;

/// <summary>The player's profile (name, age, country, avatar name).</summary>
public interface IPrivacyPolicy
{
    string Name { get; }

    int Age { get; }

    string Country { get; }

    string Avater { get; }

    void SetName(string name);

    void SetAge(int age);

    void SetCountry(string country);

    void SetAvatar(string avatarName);
}
