namespace Corvane.Modules.Currency;

/// <summary>The game's currencies; the number is part of each balance's save name ("currency:0").</summary>
public enum CurrencyType
{
    Coins = 0,
}
