using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// One verified transaction as the SDK reported it. Besides the order's identifiers it carries the server's record of
/// the order when the SDK sends one: the account its ledger holds the transaction for ("accountId"), the catalog
/// revision the order was sold from ("catalogRevision") and the rewards the server grants for it ("rewardJson").
/// Members of another JSON kind count as absent.
/// </summary>
public readonly record struct PurchaseVerifiedInput(
    string ProductId,
    string TransactionKey,
    string OrderId,
    string OrderNo,
    string ClientPurchaseId,
    string AuthorityMode,
    string AccountId = "",
    int? CatalogRevision = null,
    string? RewardJson = null)
{
    public const string DIRECT_AUTHORITY = "DIRECT_GAMECENTER";

    /// <summary>The server named the catalog revision of the order, so its rewards are the order's own.</summary>
    public bool HasServerRecord => CatalogRevision.HasValue;

    /// <summary>The verification of a parsed payload; none when the payload did not parse.</summary>
    public static PurchaseVerifiedInput? Read(JsonObject? payload) => payload == null ? null : From(payload);

    public static PurchaseVerifiedInput From(JsonObject payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        return new PurchaseVerifiedInput(
            Text(payload, "productId"),
            Text(payload, "transactionKey"),
            Text(payload, "orderId"),
            Text(payload, "orderNo"),
            Text(payload, "clientPurchaseId"),
            Text(payload, "authorityMode"),
            Text(payload, "accountId"),
            HostJson.TryInt32Of(payload["catalogRevision"]),
            HostJson.StringOf(payload["rewardJson"]));
    }

    private static string Text(JsonObject payload, string name) => HostJson.StringOf(payload[name]) ?? string.Empty;
}
