/*
 * Hands the configured database to the static currency controller and throws if the database is
 * missing or the controller did not start.
 */
namespace Corvane.Modules.Currency;

/// <summary>The "Currencies" start-up module: starts the currency controller with the configured database.</summary>
[RegisterModule(MODULE_NAME)]
public sealed class CurrencyInitModule : InitModule
{
    public const string MODULE_NAME = "Currencies";

    public CurrencyDatabase? currenciesDatabase;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent()
    {
        var database = currenciesDatabase ?? throw new InvalidOperationException("The currencies module has no currency database.");
        CurrencyController.Init(database);
        // The save store's module has to come earlier in the module list, or start-up ends here.
        if (!CurrencyController.IsInitialized) throw new InvalidOperationException("The currencies could not start: the save store is not loaded.");
    }
}
