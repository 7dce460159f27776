using System.Globalization;
using Corvane.Modules.Session;

namespace Corvane.Modules.Currency;

/// <summary>
/// The balances of the game's currencies, as a front of the current session's <see cref="CurrencyWallet"/>. Every change
/// goes through here: additions that would pass the 32-bit limit and subtractions the balance can't cover are refused and
/// change nothing, so a balance is never lost, doubled or negative. Each accepted change moves the wallet time stamp
/// forward, marks the save dirty and raises the change events.
/// </summary>
public static class CurrencyController
{
    public const string SAVE_PREFIX = "currency:";

    private static CurrencyWallet Wallet => GameSession.Current.Get<CurrencyWallet>();

    /// <summary>The wallet if this session has made one: a listener leaving begins no session and makes no wallet.</summary>
    private static CurrencyWallet? MadeWallet => GameSession.FindCurrent<CurrencyWallet>();

    public static bool IsInitialized => Wallet.IsInitialized;

    public static IReadOnlyList<Currency> Currencies => Wallet.Currencies;

    /// <summary>The save name of a currency's balance: "currency:0" for coins.</summary>
    public static string GetSaveName(CurrencyType type) => SAVE_PREFIX + ((int)type).ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc cref="CurrencyWallet.Init"/>
    public static void Init(CurrencyDatabase currenciesDatabase) => Wallet.Init(currenciesDatabase);

    public static int Get(CurrencyType currencyType) => Wallet.Get(currencyType);

    /// <inheritdoc cref="CurrencyWallet.GetCurrency"/>
    public static Currency GetCurrency(CurrencyType currencyType) => Wallet.GetCurrency(currencyType);

    public static bool HasAmount(CurrencyType currencyType, int amount) => Wallet.HasAmount(currencyType, amount);

    /// <inheritdoc cref="CurrencyWallet.Add"/>
    public static bool Add(CurrencyType currencyType, int amount, string? analyticsEvent = null) => Wallet.Add(currencyType, amount, analyticsEvent);

    /// <inheritdoc cref="CurrencyWallet.Substract"/>
    public static bool Substract(CurrencyType currencyType, int amount, string? analyticsEvent = null) => Wallet.Substract(currencyType, amount, analyticsEvent);

    /// <inheritdoc cref="CurrencyWallet.Set"/>
    public static bool Set(CurrencyType currencyType, int amount) => Wallet.Set(currencyType, amount);

    /// <summary>The coins' wallet time stamp in Unix milliseconds.</summary>
    public static long GetWalletTimestamp() => Wallet.GetWalletTimestamp();

    /// <summary>Sets the coins' wallet time stamp without marking the save: the caller changes the balance or saves itself.</summary>
    public static void SetWalletTimestamp(long value) => Wallet.SetWalletTimestamp(value);

    public static void SubscribeGlobalCallback(CurrencyChangeCallback currencyChange) => Wallet.SubscribeGlobalCallback(currencyChange);

    public static void UnsubscribeGlobalCallback(CurrencyChangeCallback currencyChange) => MadeWallet?.UnsubscribeGlobalCallback(currencyChange);

    /// <summary>Forgets the currencies, the index map, the initialised flag and every change subscriber.</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<CurrencyWallet>();
    }
}
