/*
 * Turns catalog JSON into a StoreCatalog that is either usable or carries fatal errors. Fallback
 * text enters through ParseLocalFallback, already parsed objects through ParseData, and both run
 * the private Parse. For each slot, Parse calls ReadCore, whose errors reject the catalog, and
 * then ReadSellable, which reads grants before display data and records errors that only hide the
 * slot. No state is kept between calls: the clock, icon lookup and reward catalog are passed in,
 * so visibility holds for the given time only. Callers must check IsValid before using the result.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// Validates a store catalog data object against the reward catalog. A fatal error rejects the whole catalog; a slot
/// error only hides that slot (recorded in its diagnostics) while the rest stays usable. A parse never throws.
/// </summary>
public static class StoreCatalogParser
{
    public const string FallbackContextLabel = "store_fallback";

    /// <summary>Reads the fallback file strictly, then parses it without a required revision; it may carry the free gift.</summary>
    public static StoreCatalog? ParseLocalFallback(string? json, long now, Func<string, bool> iconResolver, RewardCatalog? rewards, out string error)
    {
        // Text that cannot be read as an object gives null, while readable data that breaks a
        // catalog rule gives a catalog with IsValid false, so a caller has to handle both.
        JsonObject data;
        try
        {
            data = HostJson.ParseObject(json, FallbackContextLabel);
        }
        catch (HostDataException e)
        {
            error = e.GetType().Name + ": " + e.Message;
            return null;
        }
        return ParseData(data, requireRevision: false, now, iconResolver, rewards, StoreCatalogSource.LocalFallback, out error);
    }

    /// <summary>
    /// Runs Parse and turns what it throws into fatal errors, so the caller gets a catalog object
    /// even for null data. The error is the first fatal one, or empty on success.
    /// </summary>
    public static StoreCatalog ParseData(JsonObject? data, bool requireRevision, long now, Func<string, bool> iconResolver,
        RewardCatalog? rewards, StoreCatalogSource source, out string error)
    {
        var catalog = new StoreCatalog { Source = source };
        try
        {
            Parse(catalog, data, requireRevision, now, iconResolver, rewards);
        }
        catch (HostDataException e)
        {
            catalog.FatalErrors.Add(e.Message);
        }
        catch (Exception e)
        {
            // Overflowing numbers inside a slot, such as a reward amount beyond 32 bits, also end
            // here and reject the whole catalog rather than hide that slot.
            catalog.FatalErrors.Add("catalog value invalid: " + e.GetType().Name);
        }
        if (catalog.FatalErrors.Count > 0)
        {
            // Slots read before the failure can still be in Products, so a rejected catalog must
            // be judged by IsValid and not by its product count.
            catalog.DataObject = null;
            catalog.Error = catalog.FatalErrors[0];
        }
        error = catalog.Error;
        return catalog;
    }

    private static void Parse(StoreCatalog catalog, JsonObject? data, bool requireRevision, long now, Func<string, bool> iconResolver,
        RewardCatalog? rewards)
    {
        if (data == null) throw new HostDataException("catalog data is missing");
        // The version may be absent, but when the key is present its value has to be 1.
        if (data.TryGetPropertyValue("schemaVersion", out var version) && HostJson.Int32Of(version) != 1)
            throw new HostDataException("schemaVersion must be the implemented integer 1");
        // A missing revision stays 0 where it is optional; a revision that is present is checked
        // in either mode.
        if (data.TryGetPropertyValue("revision", out var revisionNode))
        {
            var revision = HostJson.Int32Of(revisionNode);
            if (revision is null or < 0) throw new HostDataException("revision must be a non-negative integer");
            catalog.Revision = revision.Value;
        }
        else if (requireRevision)
        {
            throw new HostDataException("revision is required");
        }
        if (data["products"] is not JsonArray list) throw new HostDataException("products must be an array");

        // Slot ids are compared by exact case. Because a slot without a slotId takes its product
        // id, two entries for product "p1" without slot ids collide as "duplicate slotId: p1".
        var slots = new HashSet<string>(StringComparer.Ordinal);
        for (var index = 0; index < list.Count; index++)
        {
            var at = index.ToString(CultureInfo.InvariantCulture);
            if (list[index] is not JsonObject item)
            {
                // The loop goes on after a bad entry so that FatalErrors gathers the problems of
                // later entries too.
                catalog.FatalErrors.Add("products[" + at + "] is not an object");
                continue;
            }
            var product = new StoreProduct { RawJson = HostJson.Serialize(item, indented: false) };
            var coreError = ReadCore(item, index, product);
            if (coreError != null)
            {
                catalog.FatalErrors.Add("products[" + at + "]: " + coreError);
                continue;
            }
            if (!slots.Add(product.SlotId)) catalog.FatalErrors.Add("duplicate slotId: " + product.SlotId);
            ReadSellable(item, product, now, iconResolver, rewards);
            catalog.Products.Add(product);
        }
        // The data object is attached only below this point, after every slot has passed its core
        // rules.
        if (catalog.FatalErrors.Count > 0) return;

        catalog.SchemaVersion = 1;
        // The caller's object is kept, not copied, so it must not be changed afterwards; the cache
        // hands in a deep clone for this reason.
        catalog.DataObject = data;
        catalog.DataJson = HostJson.Serialize(data, indented: false);
        // A free gift is read only from the local fallback; in remote or cached data the key is
        // ignored.
        if (catalog.Source == StoreCatalogSource.LocalFallback && rewards != null)
            catalog.FreeGift = TryReadFreeGift(data["freeGift"] as JsonObject, iconResolver, rewards);
        // This state is provisional: ReadyRemote is set whatever the source, and the cache and the
        // pipeline replace it with one that fits the source. Hidden slots count as products here.
        catalog.State = catalog.Products.Count > 0 ? StoreReadyState.ReadyRemote : StoreReadyState.Empty;
    }

    /// <summary>
    /// Returns null when the slot passes, otherwise the message that Parse turns into a fatal
    /// error. The half-filled product is then dropped.
    /// </summary>
    private static string? ReadCore(JsonObject item, int index, StoreProduct product)
    {
        var productId = HostJson.StringOf(item["productId"]);
        if (string.IsNullOrWhiteSpace(productId)) return "productId must be a non-empty string";
        product.ProductId = productId;
        product.SlotId = HostJson.StringOf(item["slotId"]) ?? productId;
        if (item.TryGetPropertyValue("productKind", out var kind) && HostJson.StringOf(kind) != "consumable")
            return "only consumable products are supported";
        product.ProductKind = "consumable";
        if (item.TryGetPropertyValue("enabled", out var enabled))
        {
            var value = HostJson.BooleanOf(enabled);
            if (value == null) return "enabled must be a boolean";
            product.Enabled = value.Value;
        }
        // The position in the array is the default order. If entry 0 has no sortOrder and entry 2
        // says 0, both hold 0 and VisibleProducts separates them by product id.
        product.SortOrder = index;
        if (item.TryGetPropertyValue("sortOrder", out var sortOrder))
        {
            // An integer beyond 32 bits throws here and rejects the catalog as a whole.
            var value = HostJson.Int32Of(sortOrder);
            if (value == null) return "sortOrder must be an integer";
            product.SortOrder = value.Value;
        }
        // The presence of displayPriceUsd decides, not its validity: a bad value there fails the
        // slot even if priceUsd is good.
        var price = item.TryGetPropertyValue("displayPriceUsd", out var display) ? display : item["priceUsd"];
        var priceText = HostJson.StringOf(price);
        if (!HostJson.TryParseUsdPrice(priceText, out _)) return "priceUsd must be a two-decimal string greater than zero";
        product.DisplayPriceUsd = priceText!;
        // Set last, once all core rules have passed. RegistrationProducts relies on this flag and
        // not on visibility, so a slot hidden later still has its product registered.
        product.CoreValid = true;
        return null;
    }

    /// <summary>
    /// Sets Sellable and Visible from the grants and the display part. Grants come first because
    /// ReadDisplay may build the title from them.
    /// </summary>
    private static void ReadSellable(JsonObject item, StoreProduct product, long now, Func<string, bool> iconResolver, RewardCatalog? rewards)
    {
        var grantsPassed = false;
        // The key "rewards" wins whenever it is present. With "rewards" set to null and a filled
        // "grantRewards", the list reads as empty and the slot is hidden.
        var grantNode = item.TryGetPropertyValue("rewards", out var direct) ? direct : item["grantRewards"];
        var hasGrantList = item.ContainsKey("rewards") || item.ContainsKey("grantRewards");
        if (!hasGrantList)
        {
            product.Diagnostics.Add("grantRewards is required for a sellable slot");
        }
        else if (!TryReadRewards(grantNode, rewards, out var grants, out var listError))
        {
            product.Diagnostics.Add("grantRewards invalid: " + listError);
        }
        else if (grants.Count == 0)
        {
            product.Diagnostics.Add("grantRewards must not be empty");
        }
        else
        {
            product.GrantRewards = grants;
            grantsPassed = true;
        }

        // Runs even when the grants failed, so the diagnostics can name both problems.
        var displayError = ReadDisplay(item, product, now, iconResolver, rewards);
        if (displayError != null) product.Diagnostics.Add(displayError);
        product.Sellable = grantsPassed && displayError == null && product.ProductKind == "consumable";
        // A disabled slot can still be Sellable; only Visible takes Enabled into account.
        product.Visible = product.Enabled && product.Sellable;
    }

    /// <summary>The display part of a slot; the first failure hides the slot and is its message.</summary>
    private static string? ReadDisplay(JsonObject item, StoreProduct product, long now, Func<string, bool> iconResolver, RewardCatalog? rewards)
    {
        var ui = item["ui"] as JsonObject ?? new JsonObject();
        var title = HostJson.StringOf(ui["title"]) ?? HostJson.StringOf(item["title"]);
        // The title falls back in order to the localized titleKey and then a summary of the
        // grants. If all are empty the slot keeps an empty title, which is not an error.
        if (string.IsNullOrEmpty(title)) title = StoreLocalization.Get(HostJson.StringOf(ui["titleKey"]));
        if (string.IsNullOrEmpty(title)) title = Summary(rewards, product.GrantRewards);
        product.Title = title;
        product.Tag = HostJson.StringOf(ui["tag"]) ?? HostJson.StringOf(ui["activityTag"]) ?? string.Empty;
        product.IconKey = HostJson.StringOf(ui["iconKey"]) ?? string.Empty;
        product.Category = HostJson.StringOf(ui["category"]) ?? "coins";
        if (ui.TryGetPropertyValue("featured", out var featured))
        {
            var value = HostJson.BooleanOf(featured);
            if (value == null) return "ui.featured must be a boolean; slot hidden";
            product.Featured = value.Value;
        }
        // An empty key skips the resolver, so a slot without an icon can still be shown.
        if (product.IconKey.Length > 0 && !iconResolver(product.IconKey)) return "ui.iconKey is not resolvable; slot hidden";
        var startError = ReadTime(ui, "startAt", out var start);
        if (startError != null) return startError;
        var endError = ReadTime(ui, "endAt", out var end);
        if (endError != null) return endError;
        product.StartAtUnixMs = start;
        product.EndAtUnixMs = end;
        // The window includes its start and excludes its end: with start 1000 and end 2000, a slot
        // passes at 1000 and 1999 but not at 2000. Equal bounds are refused because no moment
        // would fit.
        if (start != null && end != null && end <= start) return "endAt must be later than startAt; slot hidden";
        if (start != null && start > now) return "slot is not inside its start window";
        if (end != null && end <= now) return "slot is past its end window";

        // Without displayRewards the granted list is shown. If that list is invalid, the slot gets
        // a second diagnostic under the displayRewards name.
        var displayKey = item.ContainsKey("displayRewards") ? "displayRewards" : item.ContainsKey("rewards") ? "rewards" : "grantRewards";
        if (!item.TryGetPropertyValue(displayKey, out var displayNode)) return null;
        if (!TryReadRewards(displayNode, rewards, out var shown, out var listError)) return "displayRewards invalid: " + listError;
        product.DisplayRewards = shown;
        return null;
    }

    /// <summary>
    /// An absent, null or blank time means no bound on that side and is no error; a value that is
    /// not text or not a date returns a message that hides the slot.
    /// </summary>
    private static string? ReadTime(JsonObject ui, string key, out long? unixMs)
    {
        unixMs = null;
        if (!ui.TryGetPropertyValue(key, out var node) || node == null) return null;
        var text = HostJson.StringOf(node);
        if (text == null) return key + " is not a string; slot hidden";
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Text without an offset is taken as UTC, so the device's time zone does not shift the
        // window.
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            return key + " is not parseable; slot hidden";
        unixMs = time.ToUnixTimeMilliseconds();
        return null;
    }

    /// <summary>The reward-list rules shared by grant rewards, display rewards and the free gift.</summary>
    internal static bool TryReadRewards(JsonNode? node, RewardCatalog? rewards, out List<StoreReward> result, out string error)
    {
        result = new List<StoreReward>();
        error = string.Empty;
        // A null list succeeds as empty; callers that need a grant check the count themselves.
        // After a failure the result may hold the entries read so far, so it must not be used.
        if (node == null) return true;
        if (node is not JsonArray list)
        {
            error = "reward list must be an array";
            return false;
        }
        foreach (var element in list)
        {
            if (element is not JsonObject entry)
            {
                error = "reward entry is not an object";
                return false;
            }
            var idNode = entry.ContainsKey("itemId") ? entry["itemId"] : entry["item_id"];
            // Numeric ids are accepted as well: 7 becomes "7" before the lookup.
            var itemId = HostJson.StringOf(idNode) ?? HostJson.Int64Of(idNode)?.ToString(CultureInfo.InvariantCulture);
            if (string.IsNullOrEmpty(itemId))
            {
                error = "reward itemId is missing";
                return false;
            }
            var amountNode = entry.ContainsKey("amount") ? entry["amount"] : entry["item_count"];
            var amount = HostJson.Int32Of(amountNode);
            if (amount == null)
            {
                error = "reward amount is not an integer";
                return false;
            }
            // Without a reward catalog no entry can be resolved, and since empty grants are
            // refused too, no slot becomes sellable.
            if (rewards == null || !rewards.TryResolve(itemId, out var definition))
            {
                error = "unknown itemId " + itemId;
                return false;
            }
            if (!rewards.TryValidateAmount(definition, amount.Value, out var amountError))
            {
                error = amountError;
                return false;
            }
            // Stores the id of the resolved definition, not the text from the data.
            result.Add(new StoreReward(definition.ItemId, amount.Value));
        }
        return true;
    }

    /// <summary>
    /// An overflowing number in the gift costs only the gift. Without this catch it would reach
    /// ParseData and reject the whole fallback catalog.
    /// </summary>
    private static StoreFreeGift? TryReadFreeGift(JsonObject? gift, Func<string, bool> iconResolver, RewardCatalog rewards)
    {
        try
        {
            return ReadFreeGift(gift, iconResolver, rewards);
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>The free gift; any failed rule gives none, silently.</summary>
    private static StoreFreeGift? ReadFreeGift(JsonObject? gift, Func<string, bool> iconResolver, RewardCatalog rewards)
    {
        if (gift == null) return null;
        // A gift without the key counts as enabled; one set to false is still returned, with
        // Enabled false.
        var enabled = true;
        if (gift.TryGetPropertyValue("enabled", out var enabledNode))
        {
            var value = HostJson.BooleanOf(enabledNode);
            if (value == null) return null;
            enabled = value.Value;
        }
        var cooldown = HostJson.TryInt32Of(gift["cooldownMinutes"]);
        if (cooldown is null or <= 0) return null;
        if (gift["ui"] is not JsonObject ui) return null;
        var title = HostJson.StringOf(ui["title"]);
        if (string.IsNullOrEmpty(title)) title = StoreLocalization.Get(HostJson.StringOf(ui["titleKey"]));
        if (string.IsNullOrEmpty(title)) return null;
        // Grants must exist and be non-empty, whereas a missing displayRewards below passes as an
        // empty list.
        if (!gift.ContainsKey("grantRewards") || !TryReadRewards(gift["grantRewards"], rewards, out var grants, out _) || grants.Count == 0)
            return null;
        if (!TryReadRewards(gift["displayRewards"], rewards, out var shown, out _)) return null;
        var icon = HostJson.StringOf(ui["iconKey"]) ?? string.Empty;
        // Unlike in a slot, an unresolvable icon is dropped and the gift is kept.
        if (icon.Length > 0 && !iconResolver(icon)) icon = string.Empty;
        return new StoreFreeGift
        {
            SlotId = HostJson.StringOf(gift["slotId"]) ?? "free_gift",
            Enabled = enabled,
            CooldownMinutes = cooldown.Value,
            Title = title,
            Tag = HostJson.StringOf(ui["tag"]) ?? string.Empty,
            IconKey = icon,
            GrantRewards = grants,
            DisplayRewards = shown,
        };
    }

    private static string Summary(RewardCatalog? rewards, List<StoreReward> grants)
    {
        // Returning empty text here is what leaves a slot without any title source untitled.
        if (rewards == null || grants.Count == 0) return string.Empty;
        var entries = new List<RewardEntry?>(grants.Count);
        foreach (var grant in grants) entries.Add(grant.ToEntry());
        return rewards.Summary(entries);
    }
}
