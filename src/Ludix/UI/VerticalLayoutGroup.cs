namespace Ludix.UI;

/// <summary>
/// Stacks the active children of its object from the top: padding around, spacing between, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>. With <see cref="LinearLayoutGroup.ChildControlWidth"/>/<see cref="LinearLayoutGroup.ChildControlHeight"/> it
/// sets the children's widths and heights (the content width; the preferred height from a <see cref="LayoutElement"/>
/// or a text); otherwise it keeps their sizes. With <see cref="FitHeightToContent"/> its own height follows the content.
/// </summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(vertical: true)
    {
    }

    /// <summary>Children with a flexible height share the space left over (when the group controls heights).</summary>
    public bool ChildForceExpandHeight
    {
        get => ChildForceExpand;
        set => ChildForceExpand = value;
    }

    public bool FitHeightToContent
    {
        get => FitToContent;
        set => FitToContent = value;
    }

    /// <summary>The height the children take with padding and spacing.</summary>
    public float ContentHeight => ContentSize.Y;
}
