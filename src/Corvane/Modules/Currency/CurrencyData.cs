namespace Corvane.Modules.Currency;

/// <summary>Display options of a currency.</summary>
public sealed class CurrencyData
{
    /// <summary>The currency panel stays visible even when a page does not ask for it.</summary>
    public bool displayAlways;
}
