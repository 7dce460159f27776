namespace Corvane.Modules.Currency;

/// <summary>Raised after a balance changed: the currency and the signed difference (0 for an overwrite).</summary>
public delegate void CurrencyChangeCallback(Currency currency, int difference);
