using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// Registers a catalog's consumable products with the payment store through the SDK, each product id once. The store
/// service runs without one; a build whose payment store needs its products named first configures it.
/// </summary>
public sealed class StoreCatalogRegistrar : IStoreCatalogRegistrar
{
    public const string NotReadyError = "SDK is not initialized or the session is not signed in";

    private readonly ProductGrantCatalog? products;
    private readonly Func<bool> isReady;
    private readonly Action<string> register;

    public StoreCatalogRegistrar(ProductGrantCatalog? products)
        : this(products, static () => NuvaroSdkBootstrap.IsInitialized && HostAccountData.IsSignedIn(), NuvaroSdkLudix.RegisterConsumableProducts) { }

    public StoreCatalogRegistrar(ProductGrantCatalog? products, Func<bool> isReady, Action<string> register)
    {
        this.products = products;
        this.isReady = isReady ?? throw new ArgumentNullException(nameof(isReady));
        this.register = register ?? throw new ArgumentNullException(nameof(register));
    }

    /// <summary>The product grant catalog the registrar was built with (kept for the purchase side's lookups).</summary>
    public ProductGrantCatalog? Products => products;

    public RegistrarResult Register(StoreCatalog? catalog)
    {
        if (catalog == null) return new RegistrarResult { Outcome = RegistrarOutcome.Failed, Error = "catalog is null" };
        var ids = new List<string>();
        var array = new JsonArray();
        foreach (var product in catalog.RegistrationProducts())
        {
            ids.Add(product.ProductId);
            array.Add(new JsonObject { ["productId"] = product.ProductId, ["productKind"] = "consumable" });
        }
        var json = HostJson.Serialize(array, indented: false);
        if (!isReady())
        {
            return new RegistrarResult { Outcome = RegistrarOutcome.SkippedNotInitialized, Error = NotReadyError, ProductIdsJson = json, ProductIds = ids };
        }
        try
        {
            register(json);
        }
        catch (Exception e)
        {
            return new RegistrarResult { Outcome = RegistrarOutcome.Failed, Error = "registration call failed: " + e.GetType().Name, ProductIdsJson = json, ProductIds = ids };
        }
        return new RegistrarResult { Outcome = RegistrarOutcome.CallCompleted, ProductIdsJson = json, ProductIds = ids, CallReturned = true };
    }
}
