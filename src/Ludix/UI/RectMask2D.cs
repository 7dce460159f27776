using Ludix.Core;

namespace Ludix.UI;

/// <summary>
/// Clips its object's subtree to the object's rectangle: nothing below draws outside it, and nothing below takes the
/// pointer outside it (a scroll view's viewport). Clips nest: a mask inside another draws only where both allow.
/// </summary>
public sealed class RectMask2D : Component
{
    protected internal override void OnEnable() => UILayout.Changed();

    protected internal override void OnDisable() => UILayout.Changed();
}
