using System.Numerics;
using Corvane.Modules.Session;
using Ludix.UI;

namespace Corvane.Modules.UI.SafeArea;

/// <summary>
/// Keeps registered rectangles (a page's safe-area frame) inside the screen's safe area by setting their anchors.
/// The settings belong to the scene's page controller; the registered rectangles and the last applied area are the
/// run's <see cref="SafeAreaFrames"/>. A desktop window has no notch, so its safe area is the whole play area unless the
/// command line asks for insets to show and test the frames.
/// </summary>
[Serializable]
public sealed class NotchSaveArea
{
    /// <summary>Rectangles registered when the scene sets up.</summary>
    public List<RectTransform> safePanels = new();

    /// <summary>Keep the rectangles inside the safe area horizontally (false: the whole width).</summary>
    public bool conformX = true;

    /// <summary>Keep the rectangles inside the safe area vertically (false: the whole height).</summary>
    public bool conformY = true;

    /// <summary>The height of the top inset in reference units (0 without a notch).</summary>
    public static float TopOffset => Found?.TopOffset ?? 0f;

    /// <summary>The rectangles kept in the safe area.</summary>
    public static IReadOnlyList<RectTransform> RegisteredTransforms => Found?.Registered ?? Array.Empty<RectTransform>();

    private static SafeAreaFrames Frames => GameSession.Current.Get<SafeAreaFrames>();

    private static SafeAreaFrames? Found => GameSession.FindCurrent<SafeAreaFrames>();

    /// <summary>Makes these the current settings with the scene's reference-unit resolution and applies the safe area.</summary>
    public void Init(Vector2 virtualResolution) => Frames.Init(this, virtualResolution);

    /// <summary>Keeps one more rectangle in the safe area (at once when the scene is set up).</summary>
    public static void RegisterRectTransform(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        Frames.Register(rectTransform);
    }

    /// <summary>Applies the safe area when it or the screen changed since the last time, or when forced.</summary>
    public static void Refresh(bool forceRefresh) => Found?.Refresh(forceRefresh);

    public static void ResetForColdStart() => GameSession.ForgetCurrent<SafeAreaFrames>();
}
