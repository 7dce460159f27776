namespace Corvane.Game.Seams;

/// <summary>
/// The vibration service as the board and the combo call it. A desktop has no vibrator, so a play is only counted;
/// the settings switch and the save object arrive with the haptics module.
/// </summary>
public static class Haptic
{
    public static readonly HapticData HAPTIC_LIGHT = new(0.14f, 0.4f);
    public static readonly HapticData HAPTIC_MEDIUM = new(0.14f, 0.6f);
    public static readonly HapticData HAPTIC_HARD = new(0.14f, 0.8f);

    public static bool IsActive { get; set; } = true;

    /// <summary>Plays requested while active, for tests and diagnostics.</summary>
    public static int PlayCount { get; private set; }

    public static HapticData? LastPlayed { get; private set; }

    public static void Play(HapticData hapticData)
    {
        if (!IsActive) return;
        PlayCount++;
        LastPlayed = hapticData;
    }

    public static void ResetForColdStart()
    {
        IsActive = true;
        PlayCount = 0;
        LastPlayed = null;
    }
}
