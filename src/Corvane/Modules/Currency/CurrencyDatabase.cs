namespace Corvane.Modules.Currency;

/// <summary>The configured currencies of the game.</summary>
public sealed class CurrencyDatabase
{
    public Currency[] currencies = Array.Empty<Currency>();
}
