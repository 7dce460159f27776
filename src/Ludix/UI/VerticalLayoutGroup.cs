using System.Numerics;
using Ludix.Core;
using Ludix.Rendering.Text;

namespace Ludix.UI;

/// <summary>
/// Stacks the active children of its object from the top: padding around, spacing between, aligned by
/// <see cref="ChildAlignment"/>. With <see cref="ChildControlWidth"/>/<see cref="ChildControlHeight"/> it sets the
/// children's widths and heights (the content width; the preferred height from a <see cref="LayoutElement"/> or a
/// text); otherwise it keeps their sizes. With <see cref="FitHeightToContent"/> its own height follows the content.
/// The layout is applied before each UI ray cast and drawing.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    private float[] heights = new float[16];

    public float Spacing { get; set; }

    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; }

    /// <summary>Children with a flexible height share the space left over (when the group controls heights).</summary>
    public bool ChildForceExpandHeight { get; set; }

    public bool FitHeightToContent { get; set; }

    /// <summary>The height the children take with padding and spacing.</summary>
    public float ContentHeight { get; private set; }

    internal void Apply(RectTransform self)
    {
        var children = self.Children;
        var n = 0;
        var total = Padding.Vertical;
        var flexible = 0f;
        if (heights.Length < children.Count) heights = new float[Math.Max(children.Count, heights.Length * 2)];
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out var element)) continue;
            var h = ChildControlHeight ? PreferredHeightOf(rect, element) : rect.Size.Y;
            heights[i] = h;
            if (element != null) flexible += Math.Max(0f, element.FlexibleHeight);
            total += h + (n > 0 ? Spacing : 0f);
            n++;
        }
        ContentHeight = total;
        if (FitHeightToContent && Math.Abs(self.Size.Y - total) > 0.001f) self.SetSize(new Vector2(self.Size.X, total));
        var size = self.Size;
        var contentWidth = size.X - Padding.Horizontal;
        var spare = size.Y - total;
        var vertical = (int)ChildAlignment / 3;
        var horizontal = (int)ChildAlignment % 3;
        var expand = ChildControlHeight && ChildForceExpandHeight && flexible > 0f && spare > 0f;
        var y = -Padding.Top - (expand ? 0f : vertical switch { 0 => 0f, 1 => Math.Max(0f, spare) * 0.5f, _ => Math.Max(0f, spare) });
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out var element)) continue;
            var h = heights[i];
            if (expand && element != null && element.FlexibleHeight > 0f) h += spare * element.FlexibleHeight / flexible;
            var w = ChildControlWidth ? contentWidth : rect.Size.X;
            var x = horizontal switch
            {
                0 => Padding.Left,
                1 => Padding.Left + (contentWidth - w) * 0.5f,
                _ => Padding.Left + contentWidth - w,
            };
            var anchor = new Vector2(0f, 1f);
            if (rect.AnchorMin != anchor) rect.AnchorMin = anchor;
            if (rect.AnchorMax != anchor) rect.AnchorMax = anchor;
            var sizeDelta = new Vector2(w, h);
            if (rect.SizeDelta != sizeDelta) rect.SizeDelta = sizeDelta;
            var pivot = rect.Pivot;
            var anchored = new Vector2(x + w * pivot.X, y - h * (1f - pivot.Y));
            if (rect.AnchoredPosition != anchored) rect.AnchoredPosition = anchored;
            y -= h + Spacing;
        }
    }

    private static bool Takes(Transform child, out RectTransform rect, out LayoutElement? element)
    {
        rect = (child as RectTransform)!;
        element = null;
        if (rect == null || !child.GameObject.ActiveSelf) return false;
        element = child.GameObject.GetComponent<LayoutElement>();
        if (element != null && !element.Enabled) element = null;
        return element == null || !element.IgnoreLayout;
    }

    private static float PreferredHeightOf(RectTransform rect, LayoutElement? element)
    {
        if (element != null && element.PreferredHeight >= 0f) return element.PreferredHeight;
        var text = rect.GameObject.GetComponent<Text>();
        if (text != null) return text.PreferredHeight;
        var group = rect.GameObject.GetComponent<VerticalLayoutGroup>();
        if (group != null && group.Enabled) return group.ContentHeight;
        return rect.Size.Y;
    }
}
