using Ludix.Core;
namespace Ludix.UI;

/// <summary>Tells a layout group the size a child wants (negative: not given), or that it stays out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>A share of the height left over when the group expands its children (0: none).</summary>
    public float FlexibleHeight { get; set; }
}
