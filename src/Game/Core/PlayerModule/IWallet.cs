using Core.Storage;

namespace Core.PlayerModule;

/// <summary>
/// The player's money, one observable amount per kind. Asking for a kind the wallet does not
/// hold fails with <see cref="KeyNotFoundException"/>.
/// </summary>
public interface IWallet : IStoragable
{
    int GetMoneyCount(MoneyType type);

    /// <summary>The live amount object (never a copy), so subscribers see every later change.</summary>
    IntProperty GetMoneyProperty(MoneyType type);

    /// <summary>Adds <paramref name="amount"/>; no sign or bound check.</summary>
    void AddMoney(MoneyType type, int amount);

    /// <summary>Spends <paramref name="amount"/> when there is enough; false and no change otherwise.</summary>
    bool TryToSpend(MoneyType type, int amount);
}
