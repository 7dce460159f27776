namespace Ludix.Core;

/// <summary>
/// One engine's drawable surface: its size in pixels, the safe area, the refresh rate and full-screen state. Its host
/// reports the size; the static <see cref="Screen"/> reads the running engine's.
/// </summary>
public sealed class ScreenSurface
{
    private float topInset;
    private float bottomInset;
    private float insetReferenceHeight;

    public int Width { get; private set; } = Screen.DEFAULT_WIDTH;

    public int Height { get; private set; } = Screen.DEFAULT_HEIGHT;

    /// <summary>The part of the screen not covered by notches or system bars, in pixels from the bottom-left.</summary>
    public (float X, float Y, float Width, float Height) SafeArea { get; private set; } = (0, 0, Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT);

    public int RefreshRate { get; private set; } = Screen.DEFAULT_REFRESH_RATE;

    public bool FullScreen { get; set; }

    /// <summary>Seconds without input before the display may sleep; <see cref="Screen.NEVER_SLEEP"/> keeps it awake.</summary>
    public int SleepTimeout { get; set; } = Screen.SYSTEM_SETTING;

    /// <summary>Hosts report the surface size here.</summary>
    public void SetSize(int width, int height, int refreshRate = Screen.DEFAULT_REFRESH_RATE)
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
    public void SetSafeAreaInsets(float top, float bottom, float referenceHeight = 0f)
    {
        topInset = float.IsFinite(top) ? Math.Max(0f, top) : 0f;
        bottomInset = float.IsFinite(bottom) ? Math.Max(0f, bottom) : 0f;
        insetReferenceHeight = float.IsFinite(referenceHeight) ? Math.Max(0f, referenceHeight) : 0f;
        ApplyInsets();
    }

    private void ApplyInsets()
    {
        var scale = insetReferenceHeight > 0f ? Height / insetReferenceHeight : 1f;
        var bottom = Math.Min(bottomInset * scale, Height);
        var top = Math.Min(topInset * scale, Height - bottom);
        SafeArea = (0, bottom, Width, Height - top - bottom);
    }
}
