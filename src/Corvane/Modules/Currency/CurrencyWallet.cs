using System.Globalization;
using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Save;
using Ludix.Diagnostics;

namespace Corvane.Modules.Currency;

/// <summary>
/// The session's balances of the game's currencies, behind <see cref="CurrencyController"/>. Every change goes through here: additions that would pass the 32-bit limit
/// and subtractions the balance can't cover are refused and change nothing, so a balance is never lost, doubled or
/// negative. Each accepted change moves the wallet time stamp forward, marks the save dirty and raises the change events.
/// </summary>
public sealed class CurrencyWallet : IDisposable
{
    private Currency[] currencies = Array.Empty<Currency>();
    private readonly Dictionary<CurrencyType, int> currenciesLink = new();
    private bool isInitialized;

    /// <summary>Raised after a change of any currency, after that currency's own event.</summary>
    private event CurrencyChangeCallback? GlobalCurrencyChanged;

    public bool IsInitialized => isInitialized;

    public IReadOnlyList<Currency> Currencies => currencies;

    /// <summary>
    /// Starts the controller once per start: attaches every currency's saved balance and gives a new player (a balance
    /// never set) the remote starting count, else the configured one. Later calls do nothing until the cold-start reset.
    /// </summary>
    public void Init(CurrencyDatabase currenciesDatabase)
    {
        ArgumentNullException.ThrowIfNull(currenciesDatabase);
        if (isInitialized) return;
        if (!SaveController.IsSaveLoaded)
        {
            Log.Error("[Currency Syste]: the save is not loaded; the currencies stay uninitialised.");
            return;
        }

        var configured = currenciesDatabase.currencies;
        var remote = RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(CurrencyRemoteConfigData.KEY);
        currenciesLink.Clear();
        for (var i = 0; i < configured.Length; i++)
        {
            var currency = configured[i];
            currency.previewSettings?.Init();
            if (!currenciesLink.TryAdd(currency.currencyType, i))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[Currency Syste]: Currency with type {0} added to database twice!", currency.currencyType));
            }

            var save = SaveController.GetSaveObject<Currency.Save>(CurrencyController.GetSaveName(currency.currencyType))!;
            if (save.amount == -1)
            {
                save.amount = StartingBalance(currency, remote);
                // Written with the next save, so a new player's starting balance is set exactly once.
                SaveController.MarkAsSaveIsRequired();
            }
            else if (save.amount < 0)
            {
                Log.Error($"[Currency Syste]: the saved balance of {currency.Name} is negative ({save.amount}); it is treated as 0.");
                save.amount = 0;
                SaveController.MarkAsSaveIsRequired();
            }
            currency.AttachSave(save);
        }
        currencies = configured;
        isInitialized = true;
    }

    public int Get(CurrencyType currencyType) => GetCurrency(currencyType).Amount;

    /// <summary>The currency of that type; a type the database lacks is a configuration error.</summary>
    public Currency GetCurrency(CurrencyType currencyType)
    {
        if (!isInitialized) throw new InvalidOperationException("The currency controller is not initialised.");
        if (!currenciesLink.TryGetValue(currencyType, out var index)) throw new KeyNotFoundException($"The currency database has no {currencyType}.");
        return currencies[index];
    }

    public bool HasAmount(CurrencyType currencyType, int amount) => Get(currencyType) >= amount;

    /// <summary>Adds a positive amount; refused (false, nothing changes) when it is not positive or would pass 2147483647.</summary>
    public bool Add(CurrencyType currencyType, int amount, string? analyticsEvent = null)
    {
        var currency = GetCurrency(currencyType);
        if (!currency.TryAdd(amount))
        {
            Log.Error("[Currency]: add rejected (non-positive or overflow) for " + currencyType);
            return false;
        }
        Changed(currency, amount);
        return true;
    }

    /// <summary>Subtracts a positive amount; refused (false, nothing changes) when it is not positive or above the balance.</summary>
    public bool Substract(CurrencyType currencyType, int amount, string? analyticsEvent = null)
    {
        var currency = GetCurrency(currencyType);
        if (!currency.TrySubtract(amount))
        {
            Log.Error("[Currency]: subtract rejected (non-positive or insufficient balance) for " + currencyType);
            return false;
        }
        Changed(currency, -amount);
        return true;
    }

    /// <summary>
    /// Overwrites the balance (a grant rollback, a cloud snapshot). A negative balance is refused with an error and
    /// changes nothing.
    /// </summary>
    public bool Set(CurrencyType currencyType, int amount)
    {
        var currency = GetCurrency(currencyType);
        if (amount < 0)
        {
            Log.Error($"[Currency]: set rejected (negative amount {amount}) for {currencyType}");
            return false;
        }
        currency.SetAmount(amount);
        currency.TouchWalletTimestamp();
        Changed(currency, 0);
        return true;
    }

    /// <summary>The coins' wallet time stamp in Unix milliseconds.</summary>
    public long GetWalletTimestamp() => GetCurrency(CurrencyType.Coins).WalletSavedAt;

    /// <summary>Sets the coins' wallet time stamp without marking the save: the caller changes the balance or saves itself.</summary>
    public void SetWalletTimestamp(long value) => GetCurrency(CurrencyType.Coins).SetWalletSavedAt(value);

    public void SubscribeGlobalCallback(CurrencyChangeCallback currencyChange) => GlobalCurrencyChanged += currencyChange;

    public void UnsubscribeGlobalCallback(CurrencyChangeCallback currencyChange) => GlobalCurrencyChanged -= currencyChange;

    /// <summary>Ends the wallet with its session: the currencies (database objects that outlive it) lose every change subscriber.</summary>
    public void Dispose()
    {
        foreach (var currency in currencies) currency.ClearSubscribers();
        currencies = Array.Empty<Currency>();
        currenciesLink.Clear();
        isInitialized = false;
        GlobalCurrencyChanged = null;
    }

    private void Changed(Currency currency, int difference)
    {
        SaveController.MarkAsSaveIsRequired();
        currency.RaiseChanged(difference);
        GlobalCurrencyChanged?.Invoke(currency, difference);
    }

    private static int StartingBalance(Currency currency, CurrencyRemoteConfigData? remote)
    {
        var fromRemote = remote?.GetCurrencyOverride(currency.Name);
        var amount = fromRemote?.Count ?? currency.defaultAmount;
        if (amount >= 0) return amount;
        Log.Error($"[Currency Syste]: the starting balance of {currency.Name} is negative ({amount}); 0 is used.");
        return 0;
    }
}
