using System.Security.Cryptography;

namespace HostServices.Data;

/// <summary>
/// The ids the store mints: a prefix and lower-case hex of random bytes. A client only ever sends back one it was given,
/// so anything else in a path or a body is refused before it reaches a query or the log.
/// </summary>
public static class StoreIds
{
    public const string ORDER_PREFIX = "ord_";
    public const int ORDER_BYTES = 12;
    public const string TRANSACTION_PREFIX = "txn_";
    public const int TRANSACTION_BYTES = 16;

    public static string NewOrderId() => New(ORDER_PREFIX, ORDER_BYTES);

    public static string NewTransactionKey() => New(TRANSACTION_PREFIX, TRANSACTION_BYTES);

    public static bool IsOrderId(string? text) => Has(text, ORDER_PREFIX, ORDER_BYTES);

    public static bool IsTransactionKey(string? text) => Has(text, TRANSACTION_PREFIX, TRANSACTION_BYTES);

    private static string New(string prefix, int bytes) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    private static bool Has(string? text, string prefix, int bytes)
    {
        if (text == null || text.Length != prefix.Length + 2 * bytes || !text.StartsWith(prefix, StringComparison.Ordinal)) return false;
        foreach (var c in text.AsSpan(prefix.Length))
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        }
        return true;
    }
}
