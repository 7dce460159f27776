using System.Numerics;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Modules.UI.SafeArea;

/// <summary>
/// Keeps registered rectangles (a page's safe-area frame) inside the screen's safe area by setting their anchors.
/// The settings belong to the scene's page controller; the registered rectangles and the last applied area are
/// process-wide. A desktop window has no notch, so its safe area is the whole play area unless the command line asks
/// for insets to show and test the frames.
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

    private static readonly List<RectTransform> registeredTransforms = new();
    private static NotchSaveArea? current;
    private static (float X, float Y, float Width, float Height) lastSafeArea;
    private static (int Width, int Height) lastScreenSize;
    private static Vector2 virtualResolution;

    /// <summary>The height of the top inset in reference units (0 without a notch).</summary>
    public static float TopOffset { get; private set; }

    /// <summary>The rectangles kept in the safe area.</summary>
    public static IReadOnlyList<RectTransform> RegisteredTransforms => registeredTransforms;

    /// <summary>Makes these the current settings with the scene's reference-unit resolution and applies the safe area.</summary>
    public void Init(Vector2 virtualResolution)
    {
        current = this;
        NotchSaveArea.virtualResolution = virtualResolution;
        for (var i = 0; i < safePanels.Count; i++)
        {
            if (safePanels[i] != null && !registeredTransforms.Contains(safePanels[i])) registeredTransforms.Add(safePanels[i]);
        }
        Refresh(false);
    }

    /// <summary>Keeps one more rectangle in the safe area (at once when the scene is set up).</summary>
    public static void RegisterRectTransform(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        if (!registeredTransforms.Contains(rectTransform)) registeredTransforms.Add(rectTransform);
        if (current != null) Refresh(true);
    }

    /// <summary>Applies the safe area when it or the screen changed since the last time, or when forced.</summary>
    public static void Refresh(bool forceRefresh)
    {
        var settings = current;
        if (settings == null) return;
        var area = Screen.SafeArea;
        var size = (Screen.Width, Screen.Height);
        if (!forceRefresh && area == lastSafeArea && size == lastScreenSize) return;
        lastScreenSize = size;
        settings.Apply(area);
    }

    public static void ResetForColdStart()
    {
        registeredTransforms.Clear();
        current = null;
        lastSafeArea = default;
        lastScreenSize = default;
        virtualResolution = default;
        TopOffset = 0f;
    }

    private void Apply((float X, float Y, float Width, float Height) area)
    {
        lastSafeArea = area;
        float w = Screen.Width, h = Screen.Height;
        if (!conformX) area = (0f, area.Y, w, area.Height);
        if (!conformY) area = (area.X, 0f, area.Width, h);
        if (w < 1f || h < 1f) return;
        var min = new Vector2(area.X / w, area.Y / h);
        var max = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
        TopOffset = (1f - max.Y) * virtualResolution.Y;
        if (min.X < 0f || min.Y < 0f || max.X < 0f || max.Y < 0f) return;
        for (var i = registeredTransforms.Count - 1; i >= 0; i--)
        {
            var rect = registeredTransforms[i];
            if (rect == null || rect.GameObject.IsDestroyed)
            {
                registeredTransforms.RemoveAt(i);
                continue;
            }
            rect.AnchorMin = min;
            rect.AnchorMax = max;
        }
    }
}
