namespace Core.PlayerModule;

/// <summary>Money kinds; stored as their integer value.</summary>
public enum MoneyType
{
    Coins = 0,
    Gemstone = 1,
}
