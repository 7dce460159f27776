namespace Corvane.Modules.Haptics;

/// <summary>The "Haptic" start-up module: starts the vibration service; it runs after the save store.</summary>
[RegisterModule(MODULE_NAME)]
public sealed class HapticInitModule : InitModule
{
    public const string MODULE_NAME = "Haptic";

    /// <summary>Logs every state change and the wrapper's own lines.</summary>
    public bool verboseLogging;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent()
    {
        if (verboseLogging) Haptic.EnableVerboseLogging();
        Haptic.Init();
    }
}
