using System.Numerics;

namespace Ludix;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent rectangle by anchors (fractions of the
/// parent, 0..1 from the bottom-left), a pivot (fraction of its own size), an anchored position and a size delta.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject gameObject) : base(gameObject) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span, in canvas units (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in parent units, given the parent's size: (x, y) of the bottom-left corner relative to the parent's bottom-left, and the size.</summary>
    public (Vector2 Min, Vector2 Size) ComputeRect(Vector2 parentSize)
    {
        var anchorMinPos = AnchorMin * parentSize;
        var anchorMaxPos = AnchorMax * parentSize;
        var size = anchorMaxPos - anchorMinPos + SizeDelta;
        var anchorRef = anchorMinPos + (anchorMaxPos - anchorMinPos) * Pivot;
        var pivotPos = anchorRef + AnchoredPosition;
        return (pivotPos - size * Pivot, size);
    }
}
