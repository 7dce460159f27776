namespace Ludix.Core;

/// <summary>The drawable surface: its size in pixels, the safe area, the refresh rate and full-screen state.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    /// <summary>The part of the screen not covered by notches or system bars, in pixels from the bottom-left.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; private set; } = (0, 0, 1080, 1920);

    public static int RefreshRate { get; private set; } = 60;

    public static bool FullScreen { get; set; }

    /// <summary>Seconds without input before the display may sleep; <see cref="NEVER_SLEEP"/> keeps it awake.</summary>
    public static int SleepTimeout { get; set; } = SYSTEM_SETTING;

    /// <summary>A sleep time-out that keeps the display awake.</summary>
    public const int NEVER_SLEEP = -1;

    /// <summary>A sleep time-out that leaves the system's own setting.</summary>
    public const int SYSTEM_SETTING = -2;

    private static float topInset;
    private static float bottomInset;
    private static float insetReferenceHeight;

    /// <summary>Hosts report the surface size here.</summary>
    public static void SetSize(int width, int height, int refreshRate = 60)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        RefreshRate = refreshRate;
        ApplyInsets();
    }

    /// <summary>
    /// Covers the top and bottom of the surface with insets in pixels, as a phone's notch and home bar would; a desktop
    /// window has none unless asked to show them (the safe area keeps them across size changes). With a
    /// <paramref name="referenceHeight"/> the insets are in units of that height and scale with the surface. Negative values count as 0.
    /// </summary>
    public static void SetSafeAreaInsets(float top, float bottom, float referenceHeight = 0f)
    {
        topInset = float.IsFinite(top) ? Math.Max(0f, top) : 0f;
        bottomInset = float.IsFinite(bottom) ? Math.Max(0f, bottom) : 0f;
        insetReferenceHeight = float.IsFinite(referenceHeight) ? Math.Max(0f, referenceHeight) : 0f;
        ApplyInsets();
    }

    private static void ApplyInsets()
    {
        var scale = insetReferenceHeight > 0f ? Height / insetReferenceHeight : 1f;
        var bottom = Math.Min(bottomInset * scale, Height);
        var top = Math.Min(topInset * scale, Height - bottom);
        SafeArea = (0, bottom, Width, Height - top - bottom);
    }
}
