using System.Numerics;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.UI.Events;

namespace Ludix.UI;

/// <summary>
/// Delivers pointer events to the UI: each frame it ray casts the UI at the "Point" action and sends enter and exit,
/// down and up, click (down and up over the same handler), drag, the mouse wheel, and selection to the components on the hit object
/// or its nearest ancestor that handle them. One lives in every engine that has a canvas; it is created on demand and
/// survives scene loads.
/// </summary>
public sealed class EventSystem : Component
{
    public const string OBJECT_NAME = "EventSystem";

    private readonly PointerEventData data = new();
    private readonly List<IPointerEnterHandler> hovered = new();
    private readonly List<IPointerEnterHandler> hovering = new();
    private IPointerDownHandler? pressed;
    private GameObject? pressObject;
    private IPointerClickHandler? clickTarget;
    private IDragHandler? dragTarget;
    private Vector2 lastPosition;
    private bool held;

    /// <summary>The event system of the running engine, or null.</summary>
    public static EventSystem? Current => Engine.CurrentOrNull?.EventSystem is { IsDestroyed: false } current ? current : null;

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object (an input field being edited), or null.</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>Creates the event system of the running engine if it has none.</summary>
    public static EventSystem EnsureExists()
    {
        var existing = Current;
        if (existing != null) return existing;
        var host = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(host);
        return host.AddComponent<EventSystem>();
    }

    protected internal override void Awake() => Engine.Current.EventSystem = this;

    protected internal override void OnDestroy()
    {
        var engine = Engine.Current;
        if (engine.EventSystem == this) engine.EventSystem = null;
    }

    /// <summary>Selects an object (null clears), telling the old selection it lost it and the new one it has it.</summary>
    public void SetSelected(GameObject? selected)
    {
        if (Selected == selected) return;
        var old = Selected;
        Selected = selected;
        if (old != null && !old.IsDestroyed) Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (selected != null) Send<ISelectHandler>(selected, static h => h.OnSelect());
    }

    protected internal override void Update()
    {
        var position = Input.PointerPosition;
        data.Delta = position - lastPosition;
        lastPosition = position;
        data.Position = position;
        var hits = UIPass.Current.Raycast(position);
        var top = hits.Count > 0 ? hits[0].GameObject : null;
        data.Hovered = top;
        UpdateHover(top);

        data.ScrollDelta = Input.ScrollDelta;
        if (data.ScrollDelta != Vector2.Zero && Find<IScrollHandler>(top, out _) is { } scroll) Call(scroll, static (h, d) => h.OnScroll(d));

        var click = Input.Click;
        if (click.WasPressedThisFrame) Press(top, position);
        if (held && click.IsPressed) Drag(position);
        if (held && !click.IsPressed) Release(top);
    }

    private void UpdateHover(GameObject? top)
    {
        hovering.Clear();
        for (var go = top; go != null; go = go.Transform.Parent?.GameObject)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerEnterHandler h && components[i].IsActiveAndEnabled) hovering.Add(h);
            }
        }
        for (var i = 0; i < hovered.Count; i++)
        {
            if (!hovering.Contains(hovered[i]) && hovered[i] is IPointerExitHandler exit) Call(exit, static (h, d) => h.OnPointerExit(d));
        }
        for (var i = 0; i < hovering.Count; i++)
        {
            if (!hovered.Contains(hovering[i])) Call(hovering[i], static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(hovering);
    }

    private void Press(GameObject? top, Vector2 position)
    {
        held = true;
        data.PressPosition = position;
        data.IsDragging = false;
        pressed = Find<IPointerDownHandler>(top, out var downObject);
        clickTarget = Find<IPointerClickHandler>(top, out var clickObject);
        dragTarget = Find<IDragHandler>(top, out _);
        pressObject = downObject ?? clickObject;
        data.PressTarget = pressObject;
        if (pressed != null) Call(pressed, static (h, d) => h.OnPointerDown(d));
        Find<ISelectHandler>(top, out var selectable);
        SetSelected(selectable);
    }

    private void Drag(Vector2 position)
    {
        if (dragTarget == null) return;
        if (!data.IsDragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;
            if (dragTarget is IBeginDragHandler begin) Call(begin, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.IsDragging && data.Delta != Vector2.Zero) Call(dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? top)
    {
        held = false;
        var up = Find<IPointerUpHandler>(pressObject, out _);
        if (up != null) Call(up, static (h, d) => h.OnPointerUp(d));
        var dragged = data.IsDragging;
        if (dragged && dragTarget is IEndDragHandler end) Call(end, static (h, d) => h.OnEndDrag(d));
        var under = Find<IPointerClickHandler>(top, out _);
        // A drag of something else (a scrolling list under a button) takes the click away.
        var dragStole = dragged && !ReferenceEquals(dragTarget, clickTarget);
        if (clickTarget != null && ReferenceEquals(under, clickTarget) && !dragStole) Call(clickTarget, static (h, d) => h.OnPointerClick(d));
        pressed = null;
        pressObject = null;
        clickTarget = null;
        dragTarget = null;
        data.IsDragging = false;
        data.PressTarget = null;
    }

    private static T? Find<T>(GameObject? from, out GameObject? owner) where T : class
    {
        for (var go = from; go != null; go = go.Transform.Parent?.GameObject)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    owner = go;
                    return handler;
                }
            }
        }
        owner = null;
        return null;
    }

    private void Call<T>(T handler, Action<T, PointerEventData> call)
    {
        if (handler is Component c && !c.IsActiveAndEnabled) return;
        try
        {
            call(handler, data);
        }
        catch (Exception e)
        {
            Log.Error($"{handler!.GetType().Name} threw {e.GetType().Name} handling a pointer event: {e.Message}\n{e.StackTrace}");
        }
    }

    private static void Send<T>(GameObject target, Action<T> call) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Error($"{handler.GetType().Name} threw {e.GetType().Name} handling a selection: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
