using System.Numerics;

namespace Ludix.UI;

/// <summary>
/// The layout shared by <see cref="HorizontalLayoutGroup"/> and <see cref="VerticalLayoutGroup"/>: lines the active
/// children up along one axis from its start (the left or the top), padding around, spacing between, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>. Along the axis the group may set each child's size (its preferred size from a
/// <see cref="LayoutElement"/> or a text), share the space left over among flexible children and fit its own size to the
/// content; across the axis it may stretch the children to the content's breadth. Otherwise the children keep their sizes.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly bool vertical;
    private float[] sizes = new float[16];
    private float spacing;
    private bool childControlWidth;
    private bool childControlHeight;
    private bool childForceExpand;
    private bool fitToContent;

    /// <param name="vertical">Whether the children stack from the top (otherwise they line up from the left).</param>
    private protected LinearLayoutGroup(bool vertical)
    {
        this.vertical = vertical;
        // By default the group sets the children's breadth across its axis and leaves their lengths along it alone.
        childControlWidth = vertical;
        childControlHeight = !vertical;
    }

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

    /// <summary>Children with a flexible size along the axis share the space left over (when the group controls that size).</summary>
    private protected bool ChildForceExpand
    {
        get => childForceExpand;
        set => UILayout.Set(ref childForceExpand, value);
    }

    /// <summary>The group's own size along the axis follows the content.</summary>
    private protected bool FitToContent
    {
        get => fitToContent;
        set => UILayout.Set(ref fitToContent, value);
    }

    internal override void Apply(RectTransform self)
    {
        var children = self.Children;
        var controlLength = vertical ? childControlHeight : childControlWidth;
        var controlBreadth = vertical ? childControlWidth : childControlHeight;
        var n = 0;
        var total = vertical ? Padding.Vertical : Padding.Horizontal;
        var flexible = 0f;
        if (sizes.Length < children.Count) sizes = new float[Math.Max(children.Count, sizes.Length * 2)];
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out var element)) continue;
            var length = controlLength ? PreferredLengthOf(rect, element) : Along(rect.Size);
            sizes[i] = length;
            if (element != null) flexible += Math.Max(0f, FlexibleLengthOf(element));
            total += length + (n > 0 ? spacing : 0f);
            n++;
        }
        ContentSize = vertical ? new Vector2(self.Size.X, total) : new Vector2(total, self.Size.Y);
        if (fitToContent && Math.Abs(Along(self.Size) - total) > 0.001f) self.SetSize(ContentSize);
        var size = self.Size;
        var breadth = vertical ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        var spare = Along(size) - total;
        var rowAlignment = (int)ChildAlignment / 3;
        var columnAlignment = (int)ChildAlignment % 3;
        var alongAlignment = vertical ? rowAlignment : columnAlignment;
        var acrossAlignment = vertical ? columnAlignment : rowAlignment;
        var acrossStart = vertical ? Padding.Left : Padding.Top;
        var expand = controlLength && childForceExpand && flexible > 0f && spare > 0f;
        var at = (vertical ? Padding.Top : Padding.Left) + (expand ? 0f : Align(alongAlignment, spare));
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out var element)) continue;
            var length = sizes[i];
            if (expand && element != null && FlexibleLengthOf(element) > 0f) length += spare * FlexibleLengthOf(element) / flexible;
            var across = controlBreadth ? breadth : Across(rect.Size);
            var acrossAt = acrossStart + Align(acrossAlignment, breadth - across);
            if (vertical) Place(rect, acrossAt, at, across, length);
            else Place(rect, at, acrossAt, length, across);
            at += length + spacing;
        }
    }

    private float Along(Vector2 size) => vertical ? size.Y : size.X;

    private float Across(Vector2 size) => vertical ? size.X : size.Y;

    private float PreferredLengthOf(RectTransform rect, LayoutElement? element) =>
        vertical ? PreferredHeightOf(rect, element) : PreferredWidthOf(rect, element);

    private float FlexibleLengthOf(LayoutElement element) => vertical ? element.FlexibleHeight : element.FlexibleWidth;
}
