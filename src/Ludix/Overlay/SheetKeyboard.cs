using System.Numerics;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Mathematics;
using Ludix.UI;

namespace Ludix.Overlay;

/// <summary>
/// The keys on an open sheet: Tab, Shift+Tab and the up and down arrows walk its document, fields and buttons in order
/// (a field takes the typing while it has the focus), Enter presses the focused button, moves on from a field, and from
/// the last field submits the sheet. Page Up, Page Down, Home and End scroll the document, and the arrows do while it
/// has the focus. An outline shows where the focus is; it follows the caret when a field is pressed with the pointer.
/// Nothing is outlined until the first key or the first field pressed, so buttons pressed with the pointer never see it.
/// </summary>
internal sealed class SheetKeyboard
{
    private const float RING_GAP = 8f;
    private const float RING_WIDTH = 6f;
    private const float LINE_STEP = 60f;

    private readonly List<GameObject> order = new();
    private int focused = -1;
    private int lastField = -1;
    private bool stepPending;
    private RectTransform? ring;
    private Color ringColor = SurfaceLook.Plain.FocusColor;
    private ScrollRect? document;
    private GameObject? documentFrame;
    private Button? submit;

    /// <summary>The focused document, field or button, or null.</summary>
    public GameObject? Focused => focused >= 0 && focused < order.Count ? order[focused] : null;

    /// <summary>
    /// A new sheet: its focusables in the order they are drawn (the document's frame first when there is one), the
    /// button Enter in its last field presses, and the ring's colour.
    /// </summary>
    public void Reset(IReadOnlyList<GameObject> focusables, ScrollRect? scroll, Button? submitButton, Color color)
    {
        order.Clear();
        order.AddRange(focusables);
        focused = -1;
        stepPending = false;
        ring = null;
        ringColor = color;
        document = scroll;
        documentFrame = scroll?.Transform.Parent?.GameObject;
        submit = submitButton;
        lastField = -1;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].GetComponent<InputField>() != null) lastField = i;
        }
    }

    public void Clear() => Reset(Array.Empty<GameObject>(), null, null, ringColor);

    public void Update()
    {
        if (order.Count == 0) return;
        // A step asked for by Enter in a field waits a frame, or the next field would take the same Enter as its own.
        if (stepPending)
        {
            stepPending = false;
            Step(1);
        }
        FollowSelection();
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Tab)) Step(shift ? -1 : 1);
        else if (Input.GetKeyDown(Key.PageDown)) Scroll(-Page());
        else if (Input.GetKeyDown(Key.PageUp)) Scroll(Page());
        else if (Input.GetKeyDown(Key.Home) && document != null && !FieldFocused()) document.VerticalNormalizedPosition = 1f;
        else if (Input.GetKeyDown(Key.End) && document != null && !FieldFocused()) document.VerticalNormalizedPosition = 0f;
        else if (Input.GetKeyDown(Key.Down)) Arrow(-1);
        else if (Input.GetKeyDown(Key.Up)) Arrow(1);
        else if (Input.GetKeyDown(Key.Enter)) Enter();
    }

    /// <summary>A field the pointer gave the caret takes the focus, so the outline is where the typing goes.</summary>
    private void FollowSelection()
    {
        var selected = EventSystem.Current?.Selected;
        if (selected == null || selected.GetComponent<InputField>() == null) return;
        var index = order.IndexOf(selected);
        if (index < 0 || index == focused) return;
        focused = index;
        PlaceRing(selected);
    }

    private bool FieldFocused() => Focused?.GetComponent<InputField>() != null;

    private void Arrow(int up)
    {
        if (Focused != null && Focused == documentFrame) Scroll(up * LINE_STEP);
        else Step(-up);
    }

    private void Enter()
    {
        var target = Focused;
        if (target == null)
        {
            Step(1);
            return;
        }
        if (target.GetComponent<Button>() is { } button)
        {
            button.Press();
            return;
        }
        if (target.GetComponent<InputField>() != null)
        {
            // The field ends its editing on Enter itself; from the last one the sheet is submitted, from another the
            // focus moves on to the next.
            if (focused == lastField && submit != null) submit.Press();
            else stepPending = true;
            return;
        }
        Step(1);
    }

    private float Page() => document?.Viewport is { } view ? view.Rect.Size.Y * 0.85f : 0f;

    /// <summary>Moves the document's text by canvas units: positive shows what is above.</summary>
    private void Scroll(float units)
    {
        if (document?.Content is not { } content || document.Viewport is not { } view) return;
        var hidden = content.Rect.Size.Y - view.Rect.Size.Y;
        if (hidden <= 0f) return;
        document.StopMovement();
        document.VerticalNormalizedPosition = Math.Clamp(document.VerticalNormalizedPosition + units / hidden, 0f, 1f);
    }

    private void Step(int direction)
    {
        var next = focused < 0 ? (direction > 0 ? 0 : order.Count - 1) : (focused + direction + order.Count) % order.Count;
        focused = next;
        var target = order[next];
        var events = EventSystem.Current;
        if (events != null) events.SetSelected(target.GetComponent<InputField>() != null ? target : null);
        PlaceRing(target);
    }

    private void PlaceRing(GameObject target)
    {
        if (ring == null || ring.GameObject.IsDestroyed) ring = BuildRing(target.Transform, ringColor);
        else ring.SetParent(target.Transform);
        ring.Stretch();
        ring.SizeDelta = new Vector2(RING_GAP * 2f, RING_GAP * 2f);
    }

    /// <summary>Four bars just outside the focused rectangle.</summary>
    private static RectTransform BuildRing(Transform parent, Color color)
    {
        var rect = GameObject.CreateUI("Focus Ring", parent).RectTransform!;
        Bar(rect, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, RING_WIDTH), color);
        Bar(rect, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, RING_WIDTH), color);
        Bar(rect, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(RING_WIDTH, 0f), color);
        Bar(rect, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(RING_WIDTH, 0f), color);
        return rect;
    }

    private static void Bar(RectTransform ring, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Color color)
    {
        var bar = GameObject.CreateUI("Bar", ring).RectTransform!;
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.Pivot = pivot;
        bar.SizeDelta = size;
        bar.AnchoredPosition = Vector2.Zero;
        var image = bar.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}
