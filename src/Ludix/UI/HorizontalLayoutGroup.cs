using System.Numerics;

namespace Ludix.UI;

/// <summary>
/// Lines the active children of its object up from the left: padding around, spacing between, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>. With <see cref="ChildControlHeight"/>/<see cref="ChildControlWidth"/> it
/// sets the children's heights (the content height) and widths (the preferred width from a <see cref="LayoutElement"/>
/// or a text); otherwise it keeps their sizes. With <see cref="FitWidthToContent"/> its own width follows the content.
/// </summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private float[] widths = new float[16];
    private float spacing;
    private bool childControlWidth;
    private bool childControlHeight = true;
    private bool childForceExpandWidth;
    private bool fitWidthToContent;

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

    /// <summary>Children with a flexible width share the space left over (when the group controls widths).</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => UILayout.Set(ref childForceExpandWidth, value);
    }

    public bool FitWidthToContent
    {
        get => fitWidthToContent;
        set => UILayout.Set(ref fitWidthToContent, value);
    }

    internal override void Apply(RectTransform self)
    {
        var children = self.Children;
        var n = 0;
        var total = Padding.Horizontal;
        var flexible = 0f;
        if (widths.Length < children.Count) widths = new float[Math.Max(children.Count, widths.Length * 2)];
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out var element)) continue;
            var w = ChildControlWidth ? PreferredWidthOf(rect, element) : rect.Size.X;
            widths[i] = w;
            if (element != null) flexible += Math.Max(0f, element.FlexibleWidth);
            total += w + (n > 0 ? Spacing : 0f);
            n++;
        }
        ContentSize = new Vector2(total, self.Size.Y);
        if (FitWidthToContent && Math.Abs(self.Size.X - total) > 0.001f) self.SetSize(new Vector2(total, self.Size.Y));
        var size = self.Size;
        var contentHeight = size.Y - Padding.Vertical;
        var spare = size.X - total;
        var vertical = (int)ChildAlignment / 3;
        var horizontal = (int)ChildAlignment % 3;
        var expand = ChildControlWidth && ChildForceExpandWidth && flexible > 0f && spare > 0f;
        var x = Padding.Left + (expand ? 0f : Align(horizontal, spare));
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out var element)) continue;
            var w = widths[i];
            if (expand && element != null && element.FlexibleWidth > 0f) w += spare * element.FlexibleWidth / flexible;
            var h = ChildControlHeight ? contentHeight : rect.Size.Y;
            Place(rect, x, Padding.Top + Align(vertical, contentHeight - h), w, h);
            x += w + Spacing;
        }
    }
}
