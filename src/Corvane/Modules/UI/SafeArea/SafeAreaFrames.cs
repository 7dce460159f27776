using System.Numerics;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Modules.UI.SafeArea;

/// <summary>
/// The safe-area frames of this run: the rectangles kept inside the screen's safe area, the current scene's settings,
/// the last area and screen size applied and the top inset they gave. <see cref="NotchSaveArea"/>'s static members are
/// its front.
/// </summary>
public sealed class SafeAreaFrames
{
    private readonly List<RectTransform> registered = new();
    private NotchSaveArea? settings;
    private (float X, float Y, float Width, float Height) lastSafeArea;
    private (int Width, int Height) lastScreenSize;
    private Vector2 virtualResolution;

    /// <summary>The height of the top inset in reference units (0 without a notch).</summary>
    public float TopOffset { get; private set; }

    /// <summary>The rectangles kept in the safe area.</summary>
    public IReadOnlyList<RectTransform> Registered => registered;

    /// <summary>Makes <paramref name="sceneSettings"/> the current settings with the scene's reference-unit resolution and applies the safe area.</summary>
    public void Init(NotchSaveArea sceneSettings, Vector2 resolution)
    {
        settings = sceneSettings;
        virtualResolution = resolution;
        var panels = sceneSettings.safePanels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i] != null && !registered.Contains(panels[i])) registered.Add(panels[i]);
        }
        Refresh(false);
    }

    /// <summary>Keeps one more rectangle in the safe area (at once when the scene is set up).</summary>
    public void Register(RectTransform rectTransform)
    {
        if (!registered.Contains(rectTransform)) registered.Add(rectTransform);
        if (settings != null) Refresh(true);
    }

    /// <summary>Applies the safe area when it or the screen changed since the last time, or when forced.</summary>
    public void Refresh(bool forceRefresh)
    {
        if (settings == null) return;
        var area = Screen.SafeArea;
        var size = (Screen.Width, Screen.Height);
        if (!forceRefresh && area == lastSafeArea && size == lastScreenSize) return;
        lastScreenSize = size;
        Apply(settings, area);
    }

    private void Apply(NotchSaveArea conform, (float X, float Y, float Width, float Height) area)
    {
        lastSafeArea = area;
        float w = Screen.Width, h = Screen.Height;
        if (!conform.conformX) area = (0f, area.Y, w, area.Height);
        if (!conform.conformY) area = (area.X, 0f, area.Width, h);
        if (w < 1f || h < 1f) return;
        var min = new Vector2(area.X / w, area.Y / h);
        var max = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
        TopOffset = (1f - max.Y) * virtualResolution.Y;
        if (min.X < 0f || min.Y < 0f || max.X < 0f || max.Y < 0f) return;
        for (var i = registered.Count - 1; i >= 0; i--)
        {
            var rect = registered[i];
            if (rect == null || rect.GameObject.IsDestroyed)
            {
                registered.RemoveAt(i);
                continue;
            }
            rect.AnchorMin = min;
            rect.AnchorMax = max;
        }
    }
}
