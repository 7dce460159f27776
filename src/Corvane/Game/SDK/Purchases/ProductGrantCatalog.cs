/*
 * Parses the product reward text in one pass and afterwards answers lookups by product id. Load is
 * the way in: it runs Read, which checks the schema version and hands each array element to
 * ReadProduct, which in turn has ReadReward check each reward against the reward catalog. Failures
 * below Load are thrown and end up as text in Error, so callers look at IsValid rather than catch.
 * The lookups go through dictionaries that compare ids exactly, case included, and nothing is
 * added to them once Load has returned.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The table from store product ids to base rewards, "config/product_rewards.json", checked against the reward catalog.
/// It serves purchases whose intent carries no reward snapshot, and tells which products are consumables. Loading never
/// throws: a bad file gives a catalog whose <see cref="Error"/> says why.
/// </summary>
public sealed class ProductGrantCatalog
{
    public const string ContextLabel = "product_rewards";
    public const string ConsumableKind = "consumable";

    private readonly Dictionary<string, ProductGrant> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> staticKinds = new(StringComparer.Ordinal);
    private readonly List<ProductGrant> currentProducts = new();

    public IReadOnlyList<ProductGrant> CurrentProducts => currentProducts;

    public string Error { get; private set; } = string.Empty;

    /// <summary>
    /// Also true for the empty catalog that blank text gives, so a valid catalog may know no
    /// products.
    /// </summary>
    public bool IsValid => Error.Length == 0;

    /// <summary>An absent or blank text is a valid, empty catalog.</summary>
    public static ProductGrantCatalog Load(string? json, RewardCatalog rewards)
    {
        var catalog = new ProductGrantCatalog();
        if (string.IsNullOrWhiteSpace(json)) return catalog;
        try
        {
            // Products are added as they are read: if the third entry throws, the first two stay
            // available while Error is set.
            catalog.Read(HostJson.ParseObject(json, ContextLabel), rewards);
        }
        catch (HostDataException e)
        {
            catalog.Error = e.Message;
        }
        catch (Exception e)
        {
            // Only the exception's type name is kept here, whereas a HostDataException above
            // passes on its full message.
            catalog.Error = "product reward validation failed: " + e.GetType().Name;
        }
        return catalog;
    }

    public bool TryGet(string? productId, out ProductGrant grant)
    {
        // On false the grant is null despite its non-nullable type, so callers must test the
        // result before using it.
        grant = null!;
        if (string.IsNullOrEmpty(productId) || !byId.TryGetValue(productId, out var found)) return false;
        grant = found;
        return true;
    }

    public bool IsKnownProduct(string? productId) => TryGet(productId, out _);

    /// <summary>"consumable" for a listed product, none otherwise.</summary>
    public string? GetStaticKind(string? productId) =>
        !string.IsNullOrEmpty(productId) && staticKinds.TryGetValue(productId, out var kind) ? kind : null;

    /// <summary>A fresh copy of the product's base rewards; a disabled or no longer sold product still has them.</summary>
    public bool TryGetBaseRewards(string? productId, out List<RewardEntry> rewards, out string error)
    {
        rewards = new List<RewardEntry>();
        if (!TryGet(productId, out var grant))
        {
            error = "unknown productId";
            return false;
        }
        // A product whose baseRewards is missing, empty or not an array still loads; it is refused
        // only here, when its rewards are asked for.
        if (grant.BaseRewards.Count == 0)
        {
            error = "product has no shipping rule";
            return false;
        }
        rewards = RewardEntry.CloneList(grant.BaseRewards);
        error = string.Empty;
        return true;
    }

    private void Read(JsonObject root, RewardCatalog rewards)
    {
        // A missing version reads as null, which also differs from 1 and is rejected.
        if (HostJson.Int32Of(root["schemaVersion"]) != 1) throw new HostDataException("product_rewards.schemaVersion must be 1");
        if (root["products"] is not JsonArray list) throw new HostDataException("product_rewards.products must be an array");
        for (var index = 0; index < list.Count; index++)
        {
            // The index in the message counts from zero, so a bad second entry is reported as
            // product 1.
            if (list[index] is not JsonObject product)
                throw new HostDataException("product_rewards product " + index.ToString(CultureInfo.InvariantCulture) + " is not an object");
            ReadProduct(product, rewards);
        }
    }

    private void ReadProduct(JsonObject product, RewardCatalog rewards)
    {
        var productId = CatalogFields.RequiredString(product, "productId");
        if (!HostJson.IsValidGoogleProductId(productId)) throw new HostDataException("invalid productId: " + productId);
        var price = CatalogFields.RequiredString(product, "priceUsd");
        // The parsed number is discarded: parsing only proves the format, and the grant keeps the
        // text.
        if (!HostJson.TryParseUsdPrice(price, out _)) throw new HostDataException("invalid priceUsd: " + productId);
        var grant = new ProductGrant
        {
            ProductId = productId,
            PriceUsd = price,
            Enabled = CatalogFields.RequiredBoolean(product, "enabled"),
            Sold = CatalogFields.RequiredBoolean(product, "sold"),
            Historical = CatalogFields.OptionalBoolean(product, "historical", false),
        };
        if (product["baseRewards"] is JsonArray entries)
        {
            var context = "product_rewards " + productId;
            foreach (var node in entries)
                grant.BaseRewards.Add(ReadReward(node, rewards, context));
        }
        // Checked before the three writes below, so a repeated id cannot replace the earlier grant
        // or put a second one in the list.
        if (byId.ContainsKey(productId)) throw new HostDataException("duplicate productId: " + productId);
        byId[productId] = grant;
        staticKinds[productId] = ConsumableKind;
        currentProducts.Add(grant);
    }

    private static RewardEntry ReadReward(JsonNode? node, RewardCatalog rewards, string context)
    {
        if (node is not JsonObject entry) throw new HostDataException(context + ": reward entry is not an object");
        var itemId = HostJson.StringOf(entry["itemId"]) ?? throw new HostDataException(context + ": itemId must be a string");
        var amount = HostJson.Int32Of(entry["amount"]) ?? throw new HostDataException(context + ": amount must be an integer");
        if (!rewards.TryResolve(itemId, out var definition)) throw new HostDataException(context + ": unknown itemId " + itemId);
        if (!rewards.TryValidateAmount(definition, amount, out var error)) throw new HostDataException(context + ": " + error);
        // The id comes from the resolved definition, not from the text in the file.
        return new RewardEntry(definition.ItemId, amount);
    }
}
