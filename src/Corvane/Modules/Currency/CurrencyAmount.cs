namespace Corvane.Modules.Currency;

/// <summary>A configured price or prize: an amount of one currency.</summary>
public sealed class CurrencyAmount
{
    /// <summary>The inline form some texts use: the currency's name as the icon, then the amount.</summary>
    public const string TEXT_FORMAT = "<sprite name={0}>{1}";

    public CurrencyType currencyType = CurrencyType.Coins;

    public int amount;

    public CurrencyAmount() { }

    public CurrencyAmount(CurrencyType currencyType, int amount)
    {
        this.currencyType = currencyType;
        this.amount = amount;
    }

    /// <summary>The controller's currency of this type.</summary>
    public Currency Currency => CurrencyController.GetCurrency(currencyType);

    public string FormattedPrice => CurrencyHelper.FormatPrice(amount);

    public bool EnoughMoneyOnBalance() => CurrencyController.HasAmount(currencyType, amount);

    public bool SubstractFromBalance(string sink) => CurrencyController.Substract(currencyType, amount, sink);

    public bool AddToBalance(string source) => CurrencyController.Add(currencyType, amount, source);

    /// <summary>
    /// The amount with its icon in the inline-sprite form. The engine's text draws no inline sprites, so screens draw the
    /// icon beside <see cref="FormattedPrice"/> instead (see the currency label); this text is for logs and tools.
    /// </summary>
    public string GetTextWithIcon() => string.Format(System.Globalization.CultureInfo.InvariantCulture, TEXT_FORMAT, currencyType.ToString(), amount);
}
