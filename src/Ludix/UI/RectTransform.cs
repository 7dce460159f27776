using System.Numerics;
using Ludix.Core;
using Ludix.Rendering;

namespace Ludix.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent rectangle by anchors (fractions of the
/// parent, 0..1 from the bottom-left), a pivot (fraction of its own size), an anchored position and a size delta.
/// The element's local position is its pivot relative to the parent's pivot, kept in step with the anchors, so
/// <see cref="Transform.Position"/> of a UI element under a screen-space canvas is in play-area pixels from the
/// bottom-left; moving the transform directly moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Local position minus anchored position: where the anchors put the pivot before the offset.</summary>
    private Vector2 layoutOffset;

    internal RectTransform(GameObject gameObject) : base(gameObject) { }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value) return;
            anchorMin = value;
            UILayout.Changed();
            Relayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value) return;
            anchorMax = value;
            UILayout.Changed();
            Relayout();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            UILayout.Changed();
            Relayout();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => new Vector2(LocalPosition.X, LocalPosition.Y) - layoutOffset;
        set
        {
            var p = value + layoutOffset;
            LocalPosition = new Vector3(p.X, p.Y, LocalPosition.Z);
        }
    }

    /// <summary>Size minus the anchors' span, in canvas units (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            UILayout.Changed();
            Relayout();
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size => (anchorMax - anchorMin) * ParentSize + sizeDelta;

    /// <summary>The rectangle in its own local units: the bottom-left corner relative to the pivot, and the size.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var size = Size;
            return (-pivot * size, size);
        }
    }

    /// <summary>Feedback scale around the pivot that buttons apply while pressed; drawing and hit tests use it.</summary>
    internal Vector2 FeedbackScale { get; set; } = Vector2.One;

    private Vector2 ParentSize => Parent is RectTransform parent ? parent.Size : Vector2.Zero;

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

    /// <summary>Sets the size along the anchors (keeps the anchors, changes the size delta).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (anchorMax - anchorMin) * ParentSize;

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

    /// <summary>The four corners in world space (for screen-space UI: play-area pixels from the bottom-left), counter-clockwise from the bottom-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var (min, size) = Rect;
        var m = WorldMatrix;
        corners[0] = new Vector3(Vector2.Transform(min, m), 0f);
        corners[1] = new Vector3(Vector2.Transform(min + new Vector2(0f, size.Y), m), 0f);
        corners[2] = new Vector3(Vector2.Transform(min + size, m), 0f);
        corners[3] = new Vector3(Vector2.Transform(min + new Vector2(size.X, 0f), m), 0f);
    }

    /// <summary>A window point (pixels from the top-left) in this rectangle's local units; false when the transform cannot be inverted.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(PlayArea.WindowToUI(screenPoint), inverse);
        return true;
    }

    /// <summary>Whether a window point (pixels from the top-left) lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPoint(screenPoint, out var local)) return false;
        var (min, size) = Rect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>Moves the local position to where the anchors put it in a parent of the given size and pivot, keeping the anchored position.</summary>
    internal void ApplyLayout(Vector2 parentSize, Vector2 parentPivot)
    {
        var span = (anchorMax - anchorMin) * parentSize;
        var offset = -parentPivot * parentSize + anchorMin * parentSize + span * pivot;
        if (offset == layoutOffset) return;
        var anchored = AnchoredPosition;
        layoutOffset = offset;
        AnchoredPosition = anchored;
    }

    /// <summary>Drives a root canvas's rectangle: centred on the play area at the canvas scale.</summary>
    internal void DriveAsCanvas(Vector2 size, float scale, int screenWidth, int screenHeight)
    {
        anchorMin = new Vector2(0.5f, 0.5f);
        anchorMax = anchorMin;
        pivot = anchorMin;
        sizeDelta = size;
        layoutOffset = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        LocalPosition = new Vector3(layoutOffset, LocalPosition.Z);
        LocalScale = new Vector3(scale, scale, 1f);
    }

    private void Relayout()
    {
        if (Parent is RectTransform parent) ApplyLayout(parent.Size, parent.Pivot);
    }
}
