namespace Ludix.UI;

/// <summary>
/// Lines the active children of its object up from the left: padding around, spacing between, aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>. With <see cref="LinearLayoutGroup.ChildControlHeight"/>/<see cref="LinearLayoutGroup.ChildControlWidth"/> it
/// sets the children's heights (the content height) and widths (the preferred width from a <see cref="LayoutElement"/>
/// or a text); otherwise it keeps their sizes. With <see cref="FitWidthToContent"/> its own width follows the content.
/// </summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(vertical: false)
    {
    }

    /// <summary>Children with a flexible width share the space left over (when the group controls widths).</summary>
    public bool ChildForceExpandWidth
    {
        get => ChildForceExpand;
        set => ChildForceExpand = value;
    }

    public bool FitWidthToContent
    {
        get => FitToContent;
        set => FitToContent = value;
    }
}
