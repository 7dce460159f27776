using System.Numerics;
using Ludix.Core;
using Ludix.Timing;
using Ludix.UI.Events;

namespace Ludix.UI;

/// <summary>
/// A scroll view: moves its <see cref="Content"/> inside its <see cref="Viewport"/> (give the viewport a
/// <see cref="RectMask2D"/> to clip it) by dragging, with a glide that slows down after the pointer lets go, and by the
/// mouse wheel. Past an edge the content stretches and springs back (<see cref="ScrollMovementType.Elastic"/>) or stops
/// (<see cref="ScrollMovementType.Clamped"/>). A drag that starts on a button inside scrolls instead of clicking it.
/// It runs on real time, so a list in a popup that pauses the game still scrolls. The content must be a child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastPosition;
    private Vector2 velocity;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside its edges.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed a glide keeps after one second (0: stops at once).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>The content's speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Where the view is along the content: (0, 1) at the top-left, (1, 0) at the bottom-right.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>1 with the content's top at the view's top, 0 with its bottom at the view's bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var content, out var view)) return 0f;
            var hidden = (content.Max.Y - content.Min.Y) - (view.Max.Y - view.Min.Y);
            if (hidden <= 0f) return content.Min.Y > view.Min.Y ? 1f : 0f;
            return (view.Min.Y - content.Min.Y) / hidden;
        }
        set
        {
            if (!Bounds(out var content, out var view)) return;
            var hidden = (content.Max.Y - content.Min.Y) - (view.Max.Y - view.Min.Y);
            var target = view.Min.Y - Math.Clamp(value, 0f, 1f) * Math.Max(0f, hidden);
            MoveContent(new Vector2(0f, target - content.Min.Y));
        }
    }

    /// <summary>0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var content, out var view)) return 0f;
            var hidden = (content.Max.X - content.Min.X) - (view.Max.X - view.Min.X);
            if (hidden <= 0f) return content.Min.X < view.Min.X ? 1f : 0f;
            return (view.Min.X - content.Min.X) / hidden;
        }
        set
        {
            if (!Bounds(out var content, out var view)) return;
            var hidden = (content.Max.X - content.Min.X) - (view.Max.X - view.Min.X);
            var target = view.Min.X - Math.Clamp(value, 0f, 1f) * Math.Max(0f, hidden);
            MoveContent(new Vector2(target - content.Min.X, 0f));
        }
    }

    /// <summary>Stops a glide or a spring where the content is.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnPointerDown(PointerEventData eventData) => StopMovement();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !LocalPointer(eventData.Position, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null || !LocalPointer(eventData.Position, out var pointer)) return;
        var wanted = contentStart + Axes(pointer - pointerStart);
        var delta = wanted - Content.AnchoredPosition;
        var offset = Offset(delta);
        if (MovementType == ScrollMovementType.Elastic)
        {
            var viewSize = ViewSize();
            // Past an edge the pointer pulls the content less and less far.
            if (offset.X != 0f) wanted.X += offset.X - RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) wanted.Y += offset.Y - RubberDelta(offset.Y, viewSize.Y);
        }
        else if (MovementType == ScrollMovementType.Clamped)
        {
            wanted += offset;
        }
        SetContentPosition(wanted);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var wheel = eventData.ScrollDelta;
        // A plain wheel scrolls a list that moves only sideways.
        if (!Vertical && Horizontal && wheel.X == 0f) wheel = new Vector2(-wheel.Y, 0f);
        // Turning the wheel away from the user shows what is above: the content moves down.
        var delta = Axes(new Vector2(-wheel.X, -wheel.Y) * ScrollSensitivity);
        StopMovement();
        var wanted = Content.AnchoredPosition + delta;
        if (MovementType != ScrollMovementType.Unrestricted) wanted += Offset(delta);
        SetContentPosition(wanted);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) (position.X, velocity.X) = (p, v);
                else (position.Y, velocity.Y) = (p, v);
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                var clamp = Offset(position - Content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0f) velocity.X = 0f;
                if (clamp.Y != 0f) velocity.Y = 0f;
            }
            SetContentPosition(position);
        }
        if (dragging && Inertia)
        {
            var speed = (Content.AnchoredPosition - lastPosition) / dt;
            velocity = Vector2.Lerp(velocity, speed, Math.Min(1f, dt * 10f));
        }
        lastPosition = Content.AnchoredPosition;
    }

    private void MoveContent(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) return;
        SetContentPosition(Content.AnchoredPosition + delta);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private RectTransform? View => Viewport ?? GameObject.RectTransform;

    private Vector2 ViewSize() => View?.Size ?? Vector2.One;

    private bool LocalPointer(Vector2 screen, out Vector2 local)
    {
        local = default;
        var view = View;
        return view != null && view.ScreenPointToLocalPoint(screen, out local);
    }

    /// <summary>The content's and the view's rectangles in the view's units.</summary>
    private bool Bounds(out (Vector2 Min, Vector2 Max) content, out (Vector2 Min, Vector2 Max) view)
    {
        content = default;
        view = default;
        var viewRect = View;
        if (Content == null || viewRect == null) return false;
        var (vMin, vSize) = viewRect.Rect;
        view = (vMin, vMin + vSize);
        var (cMin, cSize) = Content.Rect;
        // The content is a child of the view: its local position is its pivot in the view's units.
        var scale = new Vector2(Content.LocalScale.X, Content.LocalScale.Y);
        var origin = new Vector2(Content.LocalPosition.X, Content.LocalPosition.Y);
        content = (origin + cMin * scale, origin + (cMin + cSize) * scale);
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit inside its edges.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || !Bounds(out var content, out var view)) return Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (max.X - min.X <= view.Max.X - view.Min.X) offset.X = view.Min.X - min.X;
            else if (min.X > view.Min.X) offset.X = view.Min.X - min.X;
            else if (max.X < view.Max.X) offset.X = view.Max.X - max.X;
        }
        if (Vertical)
        {
            // Short content sits at the top of the view.
            if (max.Y - min.Y <= view.Max.Y - view.Min.Y) offset.Y = view.Max.Y - max.Y;
            else if (max.Y < view.Max.Y) offset.Y = view.Max.Y - max.Y;
            else if (min.Y > view.Min.Y) offset.Y = view.Min.Y - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / Math.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target that arrives in about <paramref name="smoothTime"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = 0f;
        }
        return output;
    }
}
