namespace Corvane.Modules.Save;

/// <summary>
/// Settings of the save store's start-up module ("Save Controller"); it runs before every module that reads saved state.
/// </summary>
[RegisterModule(MODULE_NAME, core: true, order: ORDER)]
public sealed class SaveInitModule : InitModule
{
    public const string MODULE_NAME = "Save Controller";
    public const int ORDER = 900;

    /// <summary>Seconds of game time between automatic saves; 0 or less turns the timer off.</summary>
    public float autoSaveDelay = 30f;

    /// <summary>Start from an empty save instead of loading the file.</summary>
    public bool cleanSaveStart;

    /// <summary>Only for a web storage backend, which this game does not have.</summary>
    public string webGLPrefix = "gameName";

    public override string ModuleName => MODULE_NAME;

    /// <summary>Starts the save store with these settings.</summary>
    public override void CreateComponent() => SaveController.Init(this);
}
