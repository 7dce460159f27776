using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using HostServices.Data;

namespace HostServices.Store;

/// <summary>
/// Signs payment receipts with a key only the server holds (HMAC-SHA256; the key lives in the database, so every node
/// verifies every node's receipts, and it never leaves the server or reaches a log). A receipt is
/// "r1." + base64url(claims JSON) + "." + base64url(signature over everything before the last dot).
/// </summary>
public sealed class ReceiptSigner(ServerKeyStore keys)
{
    public const string KEY_NAME = "receipt_signing";
    private const string PREFIX = "r1.";

    private byte[]? key;

    public string Sign(ReceiptClaims claims)
    {
        var body = PREFIX + Base64Url(JsonSerializer.SerializeToUtf8Bytes(claims));
        return body + "." + Base64Url(HMACSHA256.HashData(Key(), Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>The claims of a receipt whose signature is the server's own; null for anything else.</summary>
    public ReceiptClaims? TryRead(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt) || receipt.Length > 4096 || !receipt.StartsWith(PREFIX, StringComparison.Ordinal)) return null;
        var dot = receipt.LastIndexOf('.');
        if (dot <= PREFIX.Length) return null;
        var body = receipt[..dot];
        var signature = FromBase64Url(receipt[(dot + 1)..]);
        var claimsBytes = FromBase64Url(body[PREFIX.Length..]);
        if (signature == null || claimsBytes == null) return null;
        var expected = HMACSHA256.HashData(Key(), Encoding.ASCII.GetBytes(body));
        if (!CryptographicOperations.FixedTimeEquals(expected, signature)) return null;
        try
        {
            var claims = JsonSerializer.Deserialize<ReceiptClaims>(claimsBytes);
            return claims is { TransactionKey.Length: > 0, AccountId.Length: > 0 } ? claims : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private byte[] Key() => key ??= keys.GetOrCreate(KEY_NAME);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", _ => string.Empty };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
