/*
 * Parse turns catalog text into an immutable document by walking it top down: Read checks the
 * header, ReadProduct each slot, ReadRewards and Bound the nested values. A failed check at any
 * depth throws CatalogFault, which Parse catches and turns into its error text, so the first fault
 * ends the walk and no partial document gets out. The result carries the catalog in two forms, the
 * whole object as compact JSON and a list of StoreOffer records, which OfferFor searches by
 * product and time.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using HostServices.Rewards;

namespace HostServices.Store;

/// <summary>
/// A store catalog data object checked before it is published: the shape the game reads ({"schemaVersion": 1,
/// "revision": N, "products": [...]}) with every product sellable as written. The server is stricter than the game,
/// which only hides a faulty slot: a slot that could never be delivered (no rewards, an unknown item, a bad price or
/// window) refuses the whole publish, with a message naming the product, so a player can never pay for it.
/// </summary>
public sealed partial class StoreCatalogDocument
{
    /// <summary>The largest catalog text the server accepts.</summary>
    public const int MAXIMUM_BYTES = 256 * 1024;

    /// <summary>
    /// Reached only at the end of Read, so holding an instance means that every check passed.
    /// </summary>
    private StoreCatalogDocument(int revision, string dataJson, List<StoreOffer> offers)
    {
        Revision = revision;
        DataJson = dataJson;
        Offers = offers;
    }

    public int Revision { get; }

    /// <summary>The data object as compact JSON, members in their written order; two texts differing only in spacing are equal.</summary>
    public string DataJson { get; }

    /// <summary>
    /// In the order of the products array, with unique slot ids. Disabled slots and those outside
    /// their window are kept too, which is why OfferFor tests IsOnSale.
    /// </summary>
    public IReadOnlyList<StoreOffer> Offers { get; }

    /// <summary>The first slot of <paramref name="productId"/> that is on sale at <paramref name="nowMs"/>, or null.</summary>
    public StoreOffer? OfferFor(string productId, long nowMs)
    {
        // Several slots may share a product id, for example at different prices in successive
        // windows. If two are on sale at once, the one written earlier in the catalog wins.
        foreach (var offer in Offers)
        {
            if (offer.ProductId == productId && offer.IsOnSale(nowMs)) return offer;
        }
        return null;
    }

    /// <summary>
    /// The checked document, or null with the first fault in <paramref name="error"/>. With a reward catalog every
    /// reward must name one of its items with an amount it accepts; without one, only the shape is checked.
    /// </summary>
    public static StoreCatalogDocument? Parse(string? json, RewardCatalog? rewards, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "The catalog is empty.";
            return null;
        }
        // The limit is in UTF-8 bytes, not characters, so text with many non-ASCII letters reaches
        // it at a lower string length.
        if (Encoding.UTF8.GetByteCount(json) > MAXIMUM_BYTES)
        {
            error = $"The catalog is larger than {MAXIMUM_BYTES} bytes.";
            return null;
        }
        try
        {
            // Nesting beyond 32 levels raises JsonException and is reported as invalid JSON. The
            // elements die with this document when the method returns, so Read must copy out
            // everything it keeps as strings and numbers.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
            // A reward catalog that is not valid counts as none: item ids then go unchecked and
            // are kept as written.
            return Read(document.RootElement, rewards is { IsValid: true } ? rewards : null);
        }
        catch (JsonException)
        {
            error = "The catalog is not valid JSON.";
        }
        catch (CatalogFault fault)
        {
            error = fault.Message;
        }
        return null;
    }

    private static StoreCatalogDocument Read(JsonElement root, RewardCatalog? rewards)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new CatalogFault("The catalog must be a JSON object.");
        // A missing schemaVersion is accepted; a present one must be exactly 1.
        if (root.TryGetProperty("schemaVersion", out var schema) && (!TryInt(schema, out var version) || version != 1))
        {
            throw new CatalogFault("schemaVersion must be the integer 1.");
        }
        if (!root.TryGetProperty("revision", out var revisionValue)) throw new CatalogFault("revision is required: a non-negative integer.");
        if (!TryInt(revisionValue, out var revision) || revision < 0) throw new CatalogFault("revision must be a non-negative integer.");
        if (!root.TryGetProperty("products", out var products) || products.ValueKind != JsonValueKind.Array) throw new CatalogFault("products must be an array.");

        var offers = new List<StoreOffer>();
        var slots = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var product in products.EnumerateArray())
        {
            var offer = ReadProduct(product, index, rewards);
            if (!slots.Add(offer.SlotId)) throw new CatalogFault($"products[{index}]: duplicate slotId {offer.SlotId}.");
            offers.Add(offer);
            index++;
        }
        return new StoreCatalogDocument(revision, Compact(root), offers);
    }

    private static StoreOffer ReadProduct(JsonElement product, int index, RewardCatalog? rewards)
    {
        var at = $"products[{index}]";
        if (product.ValueKind != JsonValueKind.Object) throw new CatalogFault($"{at} is not an object.");
        var productId = String(product, "productId");
        if (string.IsNullOrWhiteSpace(productId)) throw new CatalogFault($"{at}: productId must be a non-empty string.");
        at = $"{at} ({productId})";
        // Without a slotId the product id serves as one, so two entries for the same product that
        // both omit it collide, and Read refuses the second as a duplicate.
        var slotId = product.TryGetProperty("slotId", out var slot) ? slot.ValueKind == JsonValueKind.String ? slot.GetString()! : throw new CatalogFault($"{at}: slotId must be a string.") : productId;
        if (product.TryGetProperty("productKind", out var kind) && (kind.ValueKind != JsonValueKind.String || kind.GetString() != "consumable"))
        {
            throw new CatalogFault($"{at}: only consumable products are supported.");
        }
        // A missing flag means enabled, whereas an explicit null is a fault.
        var enabled = !product.TryGetProperty("enabled", out var flag) || (flag.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new CatalogFault($"{at}: enabled must be a boolean."),
        });
        // Checked only: the value does not enter the offer and reaches readers through DataJson.
        if (product.TryGetProperty("sortOrder", out var sort) && !TryInt(sort, out _)) throw new CatalogFault($"{at}: sortOrder must be an integer.");
        // displayPriceUsd takes precedence by being present, not by being valid: a malformed one
        // is a fault even beside a good priceUsd. With neither, price stays Undefined and fails
        // the next check.
        var price = product.TryGetProperty("displayPriceUsd", out var display) ? display : product.TryGetProperty("priceUsd", out var plain) ? plain : default;
        if (price.ValueKind != JsonValueKind.String || !IsPrice(price.GetString()!)) throw new CatalogFault($"{at}: the price must be a two-decimal string greater than zero, such as \"4.99\".");

        var list = product.TryGetProperty("rewards", out var rewardsValue) ? rewardsValue : product.TryGetProperty("grantRewards", out var grant) ? grant : default;
        // Undefined means neither member name was present. A null value passes here and is refused
        // by ReadRewards as not being an array.
        if (list.ValueKind == JsonValueKind.Undefined) throw new CatalogFault($"{at}: rewards are required for a product that is sold.");
        var (rewardJson, summary) = ReadRewards(list, at, rewards);

        var ui = product.TryGetProperty("ui", out var uiValue) ? uiValue : default;
        if (ui.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object)) throw new CatalogFault($"{at}: ui must be an object.");
        if (ui.ValueKind == JsonValueKind.Object && ui.TryGetProperty("featured", out var featured) && featured.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new CatalogFault($"{at}: ui.featured must be a boolean.");
        }
        var start = Bound(ui, "startAt", at);
        var end = Bound(ui, "endAt", at);
        // IsOnSale treats the end as exclusive, so with equal bounds no moment would ever be
        // inside the window. A single bound leaves the other side open.
        if (start != null && end != null && end <= start) throw new CatalogFault($"{at}: ui.endAt must be later than ui.startAt.");
        // A blank or non-string title is passed over rather than refused. The summary is a sure
        // last resort, since ReadRewards rejects an empty list.
        var title = FirstText(ui.ValueKind == JsonValueKind.Object ? String(ui, "title") : null, String(product, "title")) ?? summary;
        return new StoreOffer(slotId, productId, title, price.GetString()!, enabled, start, end, rewardJson);
    }

    /// <summary>The rewards as canonical compact JSON and a summary such as "Coins x800".</summary>
    private static (string Json, string Summary) ReadRewards(JsonElement list, string at, RewardCatalog? rewards)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new CatalogFault($"{at}: rewards must be an array.");
        if (list.GetArrayLength() == 0) throw new CatalogFault($"{at}: rewards must not be empty.");
        var summary = new StringBuilder();
        using var buffer = new MemoryStream();
        // The writer buffers its output, so this block must close, flushing it, before the buffer
        // is read below.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) throw new CatalogFault($"{at}: a reward entry is not an object.");
                var id = entry.TryGetProperty("itemId", out var itemId) ? itemId : entry.TryGetProperty("item_id", out var alt) ? alt : default;
                // Ids may be strings or whole numbers: 12 becomes "12", while 1.5, null or a
                // missing id becomes empty text and is refused next.
                var text = id.ValueKind switch
                {
                    JsonValueKind.String => id.GetString()!,
                    JsonValueKind.Number when id.TryGetInt64(out var number) => number.ToString(CultureInfo.InvariantCulture),
                    _ => string.Empty,
                };
                if (text.Length == 0) throw new CatalogFault($"{at}: a reward has no itemId.");
                var amountValue = entry.TryGetProperty("amount", out var amountMember) ? amountMember : entry.TryGetProperty("item_count", out var count) ? count : default;
                if (!TryInt(amountValue, out var amount) || amount <= 0) throw new CatalogFault($"{at}: the amount of item {text} must be a positive integer.");
                var name = "Item " + text;
                if (rewards != null)
                {
                    if (!rewards.TryResolve(text, out var item)) throw new CatalogFault($"{at}: unknown reward item {text}.");
                    if (RewardCatalog.AmountProblem(item, amount) is { } problem) throw new CatalogFault($"{at}: item {text}: {problem}.");
                    // From here on the catalog's own id replaces the one written, so the stored
                    // reward JSON uses a single spelling per item.
                    text = item.ItemId;
                    name = item.Name;
                }
                writer.WriteStartObject();
                writer.WriteString("itemId", text);
                writer.WriteNumber("amount", amount);
                writer.WriteEndObject();
                if (summary.Length > 0) summary.Append(", ");
                summary.Append(name).Append(" x").Append(amount.ToString(CultureInfo.InvariantCulture));
            }
            writer.WriteEndArray();
        }
        return (Encoding.UTF8.GetString(buffer.ToArray()), summary.ToString());
    }

    /// <summary>A window bound in Unix milliseconds; absent or blank is none, and a time without an offset is UTC.</summary>
    private static long? Bound(JsonElement ui, string name, string at)
    {
        if (ui.ValueKind != JsonValueKind.Object || !ui.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind != JsonValueKind.String) throw new CatalogFault($"{at}: ui.{name} must be a date string.");
        var text = value.GetString()!;
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Worked example: "1970-01-02" is read as UTC and gives 86400000, while
        // "1970-01-02T00:00:00+01:00" keeps its offset and gives 82800000.
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var moment)) throw new CatalogFault($"{at}: ui.{name} is not a readable date.");
        return moment.ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// The pattern alone would let "0.00" through, so some digit must also be non-zero. "0.99"
    /// passes; "4.9", "-1.00" and "12345678.00" (eight digits before the point) do not.
    /// </summary>
    public static bool IsPrice(string text) => PriceRule().IsMatch(text) && text.Any(c => c is >= '1' and <= '9');

    private static string? FirstText(params string?[] candidates)
    {
        foreach (var candidate in candidates)
        {
            if (!string.IsNullOrWhiteSpace(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// A member of another type reads as null, the same as a missing one. The element itself must
    /// be an object, because TryGetProperty throws on other kinds; callers check that first.
    /// </summary>
    private static string? String(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>A JSON integer that fits 32 bits ("1.0" and "1e0" are not integers).</summary>
    private static bool TryInt(JsonElement value, out int number)
    {
        number = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        // The raw text is tested because it shows how the number was written. A digits-only value
        // such as 2147483648 passes that test and then fails TryGetInt32.
        var raw = value.GetRawText();
        return raw.All(c => c is '-' or (>= '0' and <= '9')) && value.TryGetInt32(out number);
    }

    /// <summary>
    /// Writes the whole root, including members that no check here looks at, so they survive into
    /// DataJson.
    /// </summary>
    private static string Compact(JsonElement root)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) root.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // \z, not $: $ also matches before a final line feed.
    [GeneratedRegex("^[0-9]{1,7}\\.[0-9]{2}\\z")]
    private static partial Regex PriceRule();

    /// <summary>
    /// Private to this class and caught in Parse; its message is handed to the caller verbatim, so
    /// it should name the product at fault.
    /// </summary>
    private sealed class CatalogFault(string message) : Exception(message);
}
