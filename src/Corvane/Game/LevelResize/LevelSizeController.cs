using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Rendering;

namespace Corvane.Game.LevelResize;

/// <summary>
/// The game scene's list of screen layouts and the choice among them: the layout whose reference screen best matches
/// the main camera's pixel size in orientation, size and aspect ratio.
/// </summary>
public sealed class LevelSizeController : Component
{
    /// <summary>Two sides closer than this many pixels count as the same size.</summary>
    public const float SIZE_TOLERANCE = 100f;

    public const int ORIENTATION_SCORE = 3;

    public const int SIZE_SCORE = 1;

    /// <summary>The authored layouts, earliest first; on equal scores the earliest wins.</summary>
    public ScreenSize[] screenSizes = Array.Empty<ScreenSize>();

    /// <summary>The scene's instance, while it exists.</summary>
    public static LevelSizeController? Instance => SceneSlot<LevelSizeController>.Current;

    /// <summary>The index of the best layout for the main camera's viewport, or -1 with no layouts.</summary>
    public int GetRecommendedScreenSizeIndex()
    {
        if (screenSizes.Length == 0) return -1;
        var camera = Camera.Main;
        var screenWidth = camera?.PixelWidth ?? Screen.Width;
        var screenHeight = camera?.PixelHeight ?? Screen.Height;

        var best = -1;
        var bestScore = int.MinValue;
        for (var i = 0; i < screenSizes.Length; i++)
        {
            var layout = screenSizes[i];
            if (layout == null) continue;
            var score = GetScore(layout, screenWidth, screenHeight);
            if (score > bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The best layout for the main camera's viewport; null, with a warning, when there is none.</summary>
    public ScreenSize? GetRecommendedScreenSize()
    {
        var index = GetRecommendedScreenSizeIndex();
        if (index < 0)
        {
            Log.Warning("No recommended screen size found.");
            return null;
        }
        return screenSizes[index];
    }

    /// <summary>
    /// How well a layout matches a screen of the given pixel size: 3 when both are portrait or both landscape (a square
    /// never matches), 1 when both sides are within 100 pixels, and 3, 2 or 1 as the aspect ratios lie within 0.06,
    /// 0.12 or 0.18 of each other.
    /// </summary>
    public static int GetScore(ScreenSize layout, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var score = 0;
        if ((screenWidth > screenHeight && layout.width > layout.height) || (screenWidth < screenHeight && layout.width < layout.height)) score += ORIENTATION_SCORE;
        if (MathF.Abs(layout.width - screenWidth) < SIZE_TOLERANCE && MathF.Abs(layout.height - screenHeight) < SIZE_TOLERANCE) score += SIZE_SCORE;

        var error = MathF.Abs(layout.aspectRatio - ScreenSize.AspectRatioOf(screenWidth, screenHeight));
        if (error < 0.06f) score += 3;
        else if (error < 0.12f) score += 2;
        else if (error < 0.18f) score += 1;
        return score;
    }

    /// <summary>Forgets the scene's instance.</summary>
    public static void UnloadStatic() => SceneSlot<LevelSizeController>.Forget();

    public static void ResetForColdStart() => UnloadStatic();

    protected override void Awake() => SceneSlot<LevelSizeController>.Set(this);

    protected override void OnDestroy()
    {
        SceneSlot<LevelSizeController>.Clear(this);
    }
}
