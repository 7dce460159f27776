namespace NuvaroSDK.Host;

/// <summary>Registers a catalog's products with the payment store before the catalog is shown.</summary>
public interface IStoreCatalogRegistrar
{
    RegistrarResult Register(StoreCatalog? catalog);
}
