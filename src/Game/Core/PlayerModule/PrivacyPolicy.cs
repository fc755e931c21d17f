/*
 * Throws NotImplementedException from every property and setter, while construction itself
 * succeeds. An instance can therefore be passed to Player, which keeps the reference and tests it
 * for storage interfaces without touching a member; reading any property throws.
 */
namespace Core.PlayerModule;

/// <summary>Placeholder profile: no profile is collected yet, so every member refuses loudly.</summary>
public class PrivacyPolicy : IPrivacyPolicy
{
    public PrivacyPolicy()
    {
    }

    public string Name => throw new NotImplementedException();

    public int Age => throw new NotImplementedException();

    public string Country => throw new NotImplementedException();

    public string Avater => throw new NotImplementedException();

    public void SetName(string name) => throw new NotImplementedException();

    public void SetAge(int age) => throw new NotImplementedException();

    public void SetCountry(string country) => throw new NotImplementedException();

    public void SetAvatar(string avatarName) => throw new NotImplementedException();
}
