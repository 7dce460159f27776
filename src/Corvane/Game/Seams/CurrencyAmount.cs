namespace Corvane.Game.Seams;

/// <summary>An amount of one currency (a level's reward). Lives here until the currency module arrives.</summary>
public sealed class CurrencyAmount
{
    public CurrencyType currencyType = CurrencyType.Coins;

    public int amount;

    public CurrencyAmount() { }

    public CurrencyAmount(CurrencyType currencyType, int amount)
    {
        this.currencyType = currencyType;
        this.amount = amount;
    }
}
