using Corvane.Modules.Session;

namespace Corvane.Game.Dev;

/// <summary>
/// Whether the developer panel is on: the linked settings' flag, copied into <see cref="IsActive"/>; false without
/// settings. <see cref="UpdateState"/> picks up a change of the flag and tells the panel through <see cref="StateChanged"/>.
/// The state is the session's <see cref="DevPanelSwitch"/>.
/// </summary>
public static class DevPanelEnabler
{
    public const string MISSING_SETTINGS_MESSAGE = "Dev Panel settings is not set!";

    /// <summary>Raised with the new state when <see cref="UpdateState"/> finds the flag changed.</summary>
    public static event Action<bool>? StateChanged
    {
        add => Switch.StateChanged += value;
        remove
        {
            // A panel destroyed after the cold start has nothing to leave and must not begin a new run.
            if (Found is { } found) found.StateChanged -= value;
        }
    }

    public static bool IsActive => Found?.IsActive ?? false;

    public static DevPanelSettings? Settings => Found?.Settings;

    private static DevPanelSwitch Switch => GameSession.Current.Get<DevPanelSwitch>();

    // Without linked settings there is nothing to read or flip, so these never begin a run.
    private static DevPanelSwitch? Found => GameSession.FindCurrent<DevPanelSwitch>();

    /// <summary>Links the start-up's settings; without them the panel stays off and the error is logged.</summary>
    public static void LinkSettings(DevPanelSettings? devPanelSettings) => Switch.LinkSettings(devPanelSettings);

    public static void UpdateState() => Found?.UpdateState();

    /// <summary>Flips the settings' flag and applies it (the settings' toggle key).</summary>
    public static void Toggle() => Found?.Toggle();

    public static void ResetForColdStart() => GameSession.ForgetCurrent<DevPanelSwitch>();
}
