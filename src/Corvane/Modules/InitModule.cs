namespace Corvane.Modules;

/// <summary>
/// One configured start-up step of the project (the save store, the tween driver, audio, the game's content, ...).
/// The initializer runs the modules of <c>ProjectInitSettings.modules</c> in list order, each through <see cref="CreateComponent"/>.
/// </summary>
public abstract class InitModule
{
    /// <summary>The module's name as the project's module list shows it ("Save Controller", "Tween", ...).</summary>
    public abstract string ModuleName { get; }

    /// <summary>Starts the service this module configures.</summary>
    public abstract void CreateComponent();
}
