using Ludix.Diagnostics;

namespace Corvane.Game.Dev;

/// <summary>
/// Whether this run's developer panel is on: the linked settings, the state last applied from their flag, and the
/// listeners told when <see cref="UpdateState"/> finds the flag changed. <see cref="DevPanelEnabler"/> is its front.
/// </summary>
public sealed class DevPanelSwitch
{
    public DevPanelSettings? Settings { get; private set; }

    public bool IsActive { get; private set; }

    public event Action<bool>? StateChanged;

    /// <summary>Links the start-up's settings; without them the panel stays off and the error is logged.</summary>
    public void LinkSettings(DevPanelSettings? devPanelSettings)
    {
        Settings = devPanelSettings;
        if (Settings == null) Log.Error(DevPanelEnabler.MISSING_SETTINGS_MESSAGE);
        IsActive = Settings?.isEnabled ?? false;
    }

    public void UpdateState()
    {
        var enabled = Settings?.isEnabled ?? false;
        if (enabled == IsActive) return;
        IsActive = enabled;
        StateChanged?.Invoke(enabled);
    }

    /// <summary>Flips the settings' flag and applies it.</summary>
    public void Toggle()
    {
        if (Settings == null) return;
        Settings.isEnabled = !Settings.isEnabled;
        UpdateState();
    }
}
