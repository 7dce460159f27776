namespace Ludix.Core;

/// <summary>
/// The running engine's drawable surface (<see cref="Engine.Screen"/>): its size in pixels, the safe area, the refresh
/// rate and full-screen state. With no engine it reads as a new engine's surface (the 1080 × 1920 reference, no
/// insets) and changes to it are not kept: there is no surface to change.
/// </summary>
public static class Screen
{
    /// <summary>A sleep time-out that keeps the display awake.</summary>
    public const int NEVER_SLEEP = -1;

    /// <summary>A sleep time-out that leaves the system's own setting.</summary>
    public const int SYSTEM_SETTING = -2;

    /// <summary>The size of a surface before its host reports one: the portrait reference.</summary>
    public const int DEFAULT_WIDTH = 1080;

    public const int DEFAULT_HEIGHT = 1920;

    public const int DEFAULT_REFRESH_RATE = 60;

    private static ScreenSurface? Surface => Engine.CurrentOrNull?.Screen;

    public static int Width => Surface?.Width ?? DEFAULT_WIDTH;

    public static int Height => Surface?.Height ?? DEFAULT_HEIGHT;

    /// <summary>The part of the screen not covered by notches or system bars, in pixels from the bottom-left.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea => Surface?.SafeArea ?? (0, 0, DEFAULT_WIDTH, DEFAULT_HEIGHT);

    public static int RefreshRate => Surface?.RefreshRate ?? DEFAULT_REFRESH_RATE;

    public static bool FullScreen
    {
        get => Surface?.FullScreen ?? false;
        set
        {
            if (Surface is { } surface) surface.FullScreen = value;
        }
    }

    /// <summary>Seconds without input before the display may sleep; <see cref="NEVER_SLEEP"/> keeps it awake.</summary>
    public static int SleepTimeout
    {
        get => Surface?.SleepTimeout ?? SYSTEM_SETTING;
        set
        {
            if (Surface is { } surface) surface.SleepTimeout = value;
        }
    }

    /// <summary>Hosts report the surface size here.</summary>
    public static void SetSize(int width, int height, int refreshRate = DEFAULT_REFRESH_RATE) => Surface?.SetSize(width, height, refreshRate);

    /// <inheritdoc cref="ScreenSurface.SetSafeAreaInsets"/>
    public static void SetSafeAreaInsets(float top, float bottom, float referenceHeight = 0f) => Surface?.SetSafeAreaInsets(top, bottom, referenceHeight);
}
