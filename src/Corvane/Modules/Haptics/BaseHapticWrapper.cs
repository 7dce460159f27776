namespace Corvane.Modules.Haptics;

/// <summary>
/// A platform's vibrator as <see cref="Haptic"/> drives it. A wrapper never lets a platform failure reach the game:
/// its calls go through <see cref="Try"/>, which logs the failure and carries on.
/// </summary>
public abstract class BaseHapticWrapper
{
    public abstract void Init();

    public abstract void Play(float duration, float intensity);

    public abstract void Play(string patternID);

    public abstract void RegisterPattern(HapticPattern pattern);

    /// <summary>Writes a line only while verbose logging is on.</summary>
    protected void Log(string message)
    {
        if (Haptic.VerboseLogging) Ludix.Diagnostics.Log.Info($"[Haptic]: {message}");
    }

    /// <summary>Runs a platform call; a failure is logged with the message and then the exception, and the game goes on.</summary>
    protected void Try(Action action, string errorMessage)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action();
        }
        catch (Exception e)
        {
            Ludix.Diagnostics.Log.Error($"[Haptic]: {errorMessage}");
            Ludix.Diagnostics.Log.Error(e.ToString());
        }
    }
}
