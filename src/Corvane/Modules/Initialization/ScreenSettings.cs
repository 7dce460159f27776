using Ludix.Core;

namespace Corvane.Modules.Initialization;

/// <summary>
/// The "Screen Settings" module: the display's sleep time-out and the frame rate the game aims for (the display's
/// refresh rate when asked to follow it and it is known, otherwise the default rate).
/// </summary>
[RegisterModule(MODULE_NAME)]
public sealed class ScreenSettings : InitModule
{
    public const string MODULE_NAME = "Screen Settings";

    public bool setFrameRateAutomatically;

    public AllowedFrameRates defaultFrameRate = AllowedFrameRates.Rate60;

    /// <summary>The rate for a battery-saving mode (the desktop has none, so it is not applied).</summary>
    public AllowedFrameRates batterySaveFrameRate = AllowedFrameRates.Rate30;

    /// <summary>Seconds before the display may sleep; <see cref="Screen.NEVER_SLEEP"/> keeps it awake.</summary>
    public int sleepTimeout = Screen.NEVER_SLEEP;

    public override string ModuleName => MODULE_NAME;

    public override void CreateComponent()
    {
        Screen.SleepTimeout = sleepTimeout;
        Application.TargetFrameRate = TargetFrameRate(setFrameRateAutomatically, defaultFrameRate, Screen.RefreshRate, 1);
    }

    /// <summary>The rate to aim for: the refresh rate (numerator / denominator, rounded half to even) when followed and known, else the default.</summary>
    public static int TargetFrameRate(bool followRefreshRate, AllowedFrameRates defaultRate, long refreshNumerator, long refreshDenominator)
    {
        if (followRefreshRate && refreshNumerator > 0 && refreshDenominator > 0)
        {
            return (int)Math.Round(refreshNumerator / (double)refreshDenominator, MidpointRounding.ToEven);
        }
        return (int)defaultRate;
    }
}
