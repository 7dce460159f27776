using System.Numerics;

namespace Ludix.UI;

/// <summary>
/// Stacks the active children of its object from the top: padding around, spacing between, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>. With <see cref="ChildControlWidth"/>/<see cref="ChildControlHeight"/> it
/// sets the children's widths and heights (the content width; the preferred height from a <see cref="LayoutElement"/>
/// or a text); otherwise it keeps their sizes. With <see cref="FitHeightToContent"/> its own height follows the content.
/// </summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private float[] heights = new float[16];
    private float spacing;
    private bool childControlWidth = true;
    private bool childControlHeight;
    private bool childForceExpandHeight;
    private bool fitHeightToContent;

    public float Spacing
    {
        get => spacing;
        set => UILayout.Set(ref spacing, value);
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => UILayout.Set(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => UILayout.Set(ref childControlHeight, value);
    }

    /// <summary>Children with a flexible height share the space left over (when the group controls heights).</summary>
    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => UILayout.Set(ref childForceExpandHeight, value);
    }

    public bool FitHeightToContent
    {
        get => fitHeightToContent;
        set => UILayout.Set(ref fitHeightToContent, value);
    }

    /// <summary>The height the children take with padding and spacing.</summary>
    public float ContentHeight => ContentSize.Y;

    internal override void Apply(RectTransform self)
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
        ContentSize = new Vector2(self.Size.X, total);
        if (FitHeightToContent && Math.Abs(self.Size.Y - total) > 0.001f) self.SetSize(new Vector2(self.Size.X, total));
        var size = self.Size;
        var contentWidth = size.X - Padding.Horizontal;
        var spare = size.Y - total;
        var vertical = (int)ChildAlignment / 3;
        var horizontal = (int)ChildAlignment % 3;
        var expand = ChildControlHeight && ChildForceExpandHeight && flexible > 0f && spare > 0f;
        var y = Padding.Top + (expand ? 0f : Align(vertical, spare));
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out var element)) continue;
            var h = heights[i];
            if (expand && element != null && element.FlexibleHeight > 0f) h += spare * element.FlexibleHeight / flexible;
            var w = ChildControlWidth ? contentWidth : rect.Size.X;
            Place(rect, Padding.Left + Align(horizontal, contentWidth - w), y, w, h);
            y += h + Spacing;
        }
    }
}
