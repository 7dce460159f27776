using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Ludix.Rendering;

namespace Corvane.Modules.Currency;

/// <summary>
/// One currency: its configuration (icon, starting balance, display and effect options) and, once the controller has
/// started, its saved balance with the wallet time stamp that only moves forward.
/// </summary>
public sealed class Currency
{
    public CurrencyType currencyType;

    /// <summary>Starting balance of a new player when the remote configuration gives none.</summary>
    public int defaultAmount;

    public Sprite? icon;

    public CurrencyData data = new();

    /// <summary>Flies the coin cloud of this currency to its counters (the flight only animates; the balance changes at once).</summary>
    public bool addToCloud = true;

    public CurrencyRewardPreviewSettings? previewSettings;

    private Save? save;

    /// <summary>Raised after every change of this balance.</summary>
    public event CurrencyChangeCallback? OnCurrencyChanged;

    /// <summary>The name of the currency type ("Coins").</summary>
    public string Name => currencyType.ToString();

    /// <summary>The balance; 0 before the controller has attached the save.</summary>
    public int Amount => save?.amount ?? 0;

    public string AmountFormatted => CurrencyHelper.Format(Amount);

    /// <summary>The wallet time stamp in Unix milliseconds.</summary>
    public long WalletSavedAt => save?.savedAt ?? 0;

    internal bool HasSave => save != null;

    internal void AttachSave(Save attached) => save = attached;

    /// <summary>Adds a positive amount that keeps the balance within 32 bits; false (and no change) otherwise.</summary>
    public bool TryAdd(int amount)
    {
        var wallet = RequireSave();
        if (amount <= 0 || (long)wallet.amount + amount > int.MaxValue) return false;
        wallet.amount += amount;
        TouchWalletTimestamp();
        return true;
    }

    /// <summary>Subtracts a positive amount the balance covers; false (and no change) otherwise.</summary>
    public bool TrySubtract(int amount)
    {
        var wallet = RequireSave();
        if (amount <= 0 || wallet.amount < amount) return false;
        wallet.amount -= amount;
        TouchWalletTimestamp();
        return true;
    }

    /// <summary>Writes the balance and the time stamp as a cloud snapshot or a grant rollback recorded them.</summary>
    public void RestoreWallet(int amount, long savedAt)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var wallet = RequireSave();
        wallet.amount = amount;
        wallet.savedAt = savedAt;
    }

    public void SetWalletSavedAt(long value) => RequireSave().savedAt = value;

    /// <summary>Moves the time stamp to now, and at least 1 ms past its last value; nothing while the save is suppressed.</summary>
    public void TouchWalletTimestamp()
    {
        if (SaveController.IsSuppressed) return;
        var wallet = RequireSave();
        var now = WallClock.UnixMs;
        wallet.savedAt = wallet.savedAt == long.MaxValue ? long.MaxValue : Math.Max(now, wallet.savedAt + 1);
    }

    internal void SetAmount(int amount) => RequireSave().amount = amount;

    internal void RaiseChanged(int difference) => OnCurrencyChanged?.Invoke(this, difference);

    internal void ClearSubscribers() => OnCurrencyChanged = null;

    private Save RequireSave() => save ?? throw new InvalidOperationException($"The currency {Name} has no save: start the currency controller first.");

    /// <summary>The saved balance of one currency ("currency:" and the type's number).</summary>
    public sealed class Save : ISaveObject
    {
        /// <summary>The balance; -1 in a new object, which the controller replaces with the starting balance once.</summary>
        public int amount = -1;

        /// <summary>Wallet time stamp, Unix milliseconds; 0 in a new object.</summary>
        public long savedAt;

        public void Flush()
        {
        }
    }
}
