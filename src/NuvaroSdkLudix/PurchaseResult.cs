using System.Text.Json;

namespace NuvaroSDK;

/// <summary>A purchase result payload of the SDK, read tolerantly: a missing or mistyped member keeps its default.</summary>
public sealed class PurchaseResult
{
    public string TransactionKey { get; private set; } = string.Empty;

    public string Source { get; private set; } = "purchase";

    public string AuthorityMode { get; private set; } = string.Empty;

    public string ProductId { get; private set; } = string.Empty;

    public string? RewardJson { get; private set; }

    public string? GrantId { get; private set; }

    /// <summary>The "projection" member as JSON text, or none.</summary>
    public string? ProjectionJson { get; private set; }

    /// <summary>Reads the payload; text that is not a JSON object gives a result with every default.</summary>
    public static PurchaseResult Parse(string? payloadJson)
    {
        var result = new PurchaseResult();
        if (string.IsNullOrWhiteSpace(payloadJson)) return result;
        try
        {
            using var document = JsonDocument.Parse(payloadJson);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return result;
            result.TransactionKey = StringOf(root, "transactionKey") ?? string.Empty;
            result.AuthorityMode = StringOf(root, "authorityMode") ?? string.Empty;
            result.ProductId = StringOf(root, "productId") ?? string.Empty;
            result.Source = StringOf(root, "source") ?? "purchase";
            result.RewardJson = StringOf(root, "rewardJson");
            result.GrantId = StringOf(root, "grantId");
            if (root.TryGetProperty("projection", out var projection)) result.ProjectionJson = projection.GetRawText();
        }
        catch (JsonException)
        {
            // A payload the reader cannot read leaves every member at its default; the purchase flow reports it.
        }
        return result;
    }

    private static string? StringOf(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
