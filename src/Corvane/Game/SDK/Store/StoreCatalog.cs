using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>A parsed store catalog: its slots in data order, the free gift when the source carries one, and how it was accepted.</summary>
public sealed class StoreCatalog
{
    public const string EmptyDataJson = "{\"schemaVersion\":1,\"revision\":0,\"products\":[]}";

    public int SchemaVersion { get; set; } = 1;

    public int Revision { get; set; }

    public List<StoreProduct> Products { get; set; } = new();

    public StoreFreeGift? FreeGift { get; set; }

    public JsonObject? DataObject { get; set; }

    public string DataJson { get; set; } = string.Empty;

    public StoreCatalogSource Source { get; set; }

    public StoreReadyState State { get; set; }

    public long SavedAtUnixMs { get; set; }

    public bool Stale { get; set; }

    public string Error { get; set; } = string.Empty;

    public List<string> FatalErrors { get; set; } = new();

    public bool IsValid => FatalErrors.Count == 0 && DataObject != null;

    /// <summary>The visible slots by sort order, then product id, then slot id.</summary>
    public List<StoreProduct> VisibleProducts()
    {
        var visible = new List<StoreProduct>();
        foreach (var product in Products)
            if (product.Visible) visible.Add(product);
        visible.Sort(static (a, b) =>
        {
            var order = a.SortOrder.CompareTo(b.SortOrder);
            if (order != 0) return order;
            order = string.CompareOrdinal(a.ProductId, b.ProductId);
            return order != 0 ? order : string.CompareOrdinal(a.SlotId, b.SlotId);
        });
        return visible;
    }

    /// <summary>The product ids to register with the payment store: core-valid consumables, each once, first slot wins.</summary>
    public List<StoreProduct> RegistrationProducts()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<StoreProduct>();
        foreach (var product in Products)
        {
            if (!product.CoreValid || product.ProductKind != "consumable" || string.IsNullOrEmpty(product.ProductId)) continue;
            if (seen.Add(product.ProductId)) result.Add(product);
        }
        return result;
    }

    /// <summary>A valid catalog with nothing in it.</summary>
    public static StoreCatalog Empty(string? reason) => new()
    {
        SchemaVersion = 1,
        Revision = 0,
        DataObject = HostJson.ParseObject(EmptyDataJson, "store_empty"),
        DataJson = EmptyDataJson,
        Source = StoreCatalogSource.Empty,
        State = StoreReadyState.Empty,
        Error = reason ?? string.Empty,
    };

    public StoreCatalog Clone()
    {
        var copy = (StoreCatalog)MemberwiseClone();
        copy.DataObject = DataObject?.DeepClone().AsObject();
        copy.Products = new List<StoreProduct>(Products.Count);
        foreach (var product in Products) copy.Products.Add(product.Clone());
        copy.FreeGift = FreeGift?.Clone();
        copy.FatalErrors = new List<string>(FatalErrors);
        return copy;
    }
}
