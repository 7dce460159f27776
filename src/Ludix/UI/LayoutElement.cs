using Ludix.Core;
namespace Ludix.UI;

/// <summary>Tells a layout group the size a child wants (negative: not given), or that it stays out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private bool ignoreLayout;
    private float preferredWidth = -1f;
    private float preferredHeight = -1f;
    private float flexibleWidth;
    private float flexibleHeight;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => UILayout.Set(ref ignoreLayout, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => UILayout.Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => UILayout.Set(ref preferredHeight, value);
    }

    /// <summary>A share of the width left over when a horizontal group expands its children (0: none).</summary>
    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => UILayout.Set(ref flexibleWidth, value);
    }

    /// <summary>A share of the height left over when the group expands its children (0: none).</summary>
    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => UILayout.Set(ref flexibleHeight, value);
    }

    protected internal override void OnEnable() => UILayout.Changed();

    protected internal override void OnDisable() => UILayout.Changed();
}
