namespace Ludix.Rendering;

/// <summary>
/// Fits the portrait play area into a window: the largest rectangle of the reference aspect that fits,
/// centred, with bars on the two free sides.
/// </summary>
public static class Letterbox
{
    public const int REFERENCE_WIDTH = 1080;
    public const int REFERENCE_HEIGHT = 1920;

    /// <summary>The play area inside a window of the given pixel size (never smaller than 1 × 1).</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, int referenceWidth = REFERENCE_WIDTH, int referenceHeight = REFERENCE_HEIGHT)
    {
        if (referenceWidth <= 0 || referenceHeight <= 0) throw new ArgumentOutOfRangeException(nameof(referenceWidth), "The reference size must be positive.");
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Compare in 64-bit integers so the choice of the limiting side is exact (no float ties).
        int width, height;
        if ((long)windowWidth * referenceHeight <= (long)windowHeight * referenceWidth)
        {
            width = windowWidth;
            height = (int)Math.Round((double)windowWidth * referenceHeight / referenceWidth, MidpointRounding.AwayFromZero);
        }
        else
        {
            height = windowHeight;
            width = (int)Math.Round((double)windowHeight * referenceWidth / referenceHeight, MidpointRounding.AwayFromZero);
        }
        width = Math.Clamp(width, 1, windowWidth);
        height = Math.Clamp(height, 1, windowHeight);
        return new PixelRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
