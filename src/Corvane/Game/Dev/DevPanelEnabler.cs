using Ludix.Diagnostics;

namespace Corvane.Game.Dev;

/// <summary>
/// Whether the developer panel is on: the linked settings' flag, copied into <see cref="IsActive"/>; false without
/// settings. <see cref="UpdateState"/> picks up a change of the flag and tells the panel through <see cref="StateChanged"/>.
/// </summary>
public static class DevPanelEnabler
{
    public const string MISSING_SETTINGS_MESSAGE = "Dev Panel settings is not set!";

    private static DevPanelSettings? settings;

    /// <summary>Raised with the new state when <see cref="UpdateState"/> finds the flag changed.</summary>
    public static event Action<bool>? StateChanged;

    public static bool IsActive { get; private set; }

    public static DevPanelSettings? Settings => settings;

    /// <summary>Links the start-up's settings; without them the panel stays off and the error is logged.</summary>
    public static void LinkSettings(DevPanelSettings? devPanelSettings)
    {
        settings = devPanelSettings;
        if (settings == null) Log.Error(MISSING_SETTINGS_MESSAGE);
        IsActive = settings?.isEnabled ?? false;
    }

    public static void UpdateState()
    {
        var enabled = settings?.isEnabled ?? false;
        if (enabled == IsActive) return;
        IsActive = enabled;
        StateChanged?.Invoke(enabled);
    }

    /// <summary>Flips the settings' flag and applies it (the settings' toggle key).</summary>
    public static void Toggle()
    {
        if (settings == null) return;
        settings.isEnabled = !settings.isEnabled;
        UpdateState();
    }

    public static void ResetForColdStart()
    {
        settings = null;
        IsActive = false;
        StateChanged = null;
    }
}
