using System.Globalization;
using Ludix.Storage;
using NuvaroSDK.Host;

namespace Corvane.Game.IAPStore;

/// <summary>
/// When each account last claimed the free gift, in the device's key-value settings (decimal Unix milliseconds under
/// "nvsdk_free_gift_last_claim_" and the account key), and when it is ready again. A missing or unreadable value
/// counts as never claimed. The account's cloud document is the source of the last claim: a later claim from it is
/// written here at sign-in and with every merge, and a claim made here goes up with the next upload.
/// </summary>
public static class FreeGiftState
{
    public const string KEY_PREFIX = "nvsdk_free_gift_last_claim_";

    /// <summary>The gift's key among the free gift claims of the cloud document.</summary>
    public const string CLOUD_KEY = "store_free_gift";
    public const long MS_PER_MINUTE = 60000L;

    public static string KeyFor(string? accountKey) => KEY_PREFIX + (string.IsNullOrEmpty(accountKey) ? HostAccountData.UNAUTHENTICATED : accountKey);

    /// <summary>The signed-in account's key, or "unauthenticated".</summary>
    public static string CurrentAccountKey() => HostAccountData.PeekAccountKey();

    public static long GetLastClaimUnixMs(string? accountKey)
    {
        var text = Prefs.GetString(KeyFor(accountKey), string.Empty);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0L;
    }

    /// <summary>Stores the claim time and writes the settings at once; false when they could not be written.</summary>
    public static bool SetLastClaimUnixMs(string? accountKey, long unixMs)
    {
        Prefs.SetString(KeyFor(accountKey), unixMs.ToString(CultureInfo.InvariantCulture));
        return Prefs.Save();
    }

    /// <summary>The cooldown in milliseconds (never negative).</summary>
    public static long CooldownMs(StoreFreeGift? gift) => gift == null ? 0L : Math.Max(0, gift.CooldownMinutes) * MS_PER_MINUTE;

    public static long ReadyAtUnixMs(StoreFreeGift? gift, string? accountKey) =>
        gift == null ? 0L : GetLastClaimUnixMs(accountKey) + CooldownMs(gift);

    public static long RemainingMs(StoreFreeGift? gift, string? accountKey, long nowUnixMs) =>
        Math.Max(0L, ReadyAtUnixMs(gift, accountKey) - nowUnixMs);
}
