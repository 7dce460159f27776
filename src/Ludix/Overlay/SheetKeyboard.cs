using System.Numerics;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Mathematics;
using Ludix.UI;

namespace Ludix.Overlay;

/// <summary>
/// The keys on an open sheet: Tab, Shift+Tab and the up and down arrows walk its fields and buttons in order (a field
/// takes the typing while it has the focus), Enter presses the focused button or moves on from a field, and a gold
/// outline shows where the focus is. Nothing is focused until the first key, so pointer use never sees the outline.
/// </summary>
internal sealed class SheetKeyboard
{
    private const float RING_GAP = 8f;
    private const float RING_WIDTH = 6f;

    private static readonly Color ringColor = Color.FromBytes(255, 214, 92);

    private readonly List<GameObject> order = new();
    private int focused = -1;
    private RectTransform? ring;

    /// <summary>The focused field or button, or null.</summary>
    public GameObject? Focused => focused >= 0 && focused < order.Count ? order[focused] : null;

    /// <summary>A new sheet: its fields, then its buttons, in the order they are drawn.</summary>
    public void Reset(IReadOnlyList<GameObject> focusables)
    {
        order.Clear();
        order.AddRange(focusables);
        focused = -1;
        ring = null;
    }

    public void Clear() => Reset(Array.Empty<GameObject>());

    public void Update()
    {
        if (order.Count == 0) return;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Tab)) Step(shift ? -1 : 1);
        else if (Input.GetKeyDown(Key.Down)) Step(1);
        else if (Input.GetKeyDown(Key.Up)) Step(-1);
        else if (Input.GetKeyDown(Key.Enter)) Enter();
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
        // The field ends its editing on Enter itself; the focus moves on to what follows it.
        Step(1);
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
        if (ring == null || ring.GameObject.IsDestroyed) ring = BuildRing(target.Transform);
        else ring.SetParent(target.Transform);
        ring.Stretch();
        ring.SizeDelta = new Vector2(RING_GAP * 2f, RING_GAP * 2f);
    }

    /// <summary>Four bars just outside the focused rectangle.</summary>
    private static RectTransform BuildRing(Transform parent)
    {
        var rect = GameObject.CreateUI("Focus Ring", parent).RectTransform!;
        Bar(rect, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, RING_WIDTH));
        Bar(rect, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, RING_WIDTH));
        Bar(rect, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(RING_WIDTH, 0f));
        Bar(rect, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(RING_WIDTH, 0f));
        return rect;
    }

    private static void Bar(RectTransform ring, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = GameObject.CreateUI("Bar", ring).RectTransform!;
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.Pivot = pivot;
        bar.SizeDelta = size;
        bar.AnchoredPosition = Vector2.Zero;
        var image = bar.GameObject.AddComponent<Image>();
        image.Color = ringColor;
        image.RaycastTarget = false;
    }
}
