using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ludix.Storage;

namespace NuvaroSDK.Host;

/// <summary>
/// The host layer's JSON and file helpers: a strict object reader (no comments, no trailing commas, no repeated member,
/// integers kept apart from other numbers, strings never taken for numbers), compact writing, hashes, the clock, the
/// product-id and price rules and atomic file writes.
/// </summary>
public static partial class HostJson
{
    private static readonly JsonDocumentOptions strict = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = 64,
    };

    private static readonly JsonSerializerOptions compact = new() { WriteIndented = false };
    private static readonly JsonSerializerOptions indentedOptions = new() { WriteIndented = true };
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    // \z, not $: $ also matches before a final line feed.
    private static readonly Regex productId = new("^[a-z0-9][a-z0-9._]{0,149}\\z", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    private static readonly Regex usdPrice = new("^[0-9]+\\.[0-9]{2}\\z", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>Reads one JSON object; empty text, bad JSON or another root kind throw with the context label.</summary>
    public static JsonObject ParseObject(string? json, string context)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new HostDataException(context + ": empty JSON");
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, null, strict);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new HostDataException(context + ": invalid JSON", e);
        }
        if (node is not JsonObject result) throw new HostDataException(context + ": root is not an object");
        return result;
    }

    /// <summary>JSON text of a tree, compact (no white space) or indented.</summary>
    public static string Serialize(JsonNode? token, bool indented)
    {
        if (token == null) return "null";
        return token.ToJsonString(indented ? indentedOptions : compact);
    }

    public static string Sha256Hex(string? text)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text ?? string.Empty));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>The first 8 hex digits of the SHA-256: enough to tell values apart in diagnostics, too little to reveal them.</summary>
    public static string Hash8(string? text) => Sha256Hex(text)[..8];

    public static int Utf8ByteCount(string? text) => Encoding.UTF8.GetByteCount(text ?? string.Empty);

    public static long NowUnixMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static bool IsValidGoogleProductId(string? value) => !string.IsNullOrEmpty(value) && productId.IsMatch(value);

    /// <summary>Digits, a point and exactly two digits, greater than zero; never read through floating point.</summary>
    public static bool TryParseUsdPrice(string? value, out decimal price)
    {
        price = 0m;
        if (string.IsNullOrEmpty(value) || !usdPrice.IsMatch(value)) return false;
        if (!decimal.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var parsed) || parsed <= 0m) return false;
        price = parsed;
        return true;
    }

    public static string FormatUsd(string? value) => string.IsNullOrEmpty(value) ? string.Empty : "$" + value;

    /// <summary>
    /// Whether a text still holds a template placeholder ("your_", "your-", "replace-with-", an example-domain host or
    /// package name), checked over the whole text, keys included.
    /// </summary>
    public static bool ContainsForbiddenTemplateValue(string? value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        var lower = value.ToLowerInvariant();
        return lower.Contains("your_", StringComparison.Ordinal)
               || lower.Contains("your-", StringComparison.Ordinal)
               || lower.Contains("replace-with-", StringComparison.Ordinal)
               || lower.Contains(".example.com", StringComparison.Ordinal)
               || lower.Contains("com.example.", StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes a file as UTF-8 without a byte-order mark through the engine's atomic writer, so that a crash leaves the
    /// old content or the new. A failure removes the temporary file and throws.
    /// </summary>
    public static void AtomicWrite(string path, string? content) => AtomicFile.WriteAllBytes(path, utf8.GetBytes(content ?? string.Empty));

    public static bool TryAtomicWrite(string path, string? content, out string error)
    {
        try
        {
            AtomicWrite(path, content);
            error = string.Empty;
            return true;
        }
        catch (Exception e)
        {
            error = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    public static string ReadAllText(string path) => File.ReadAllText(path, utf8);
}
