using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.UI.Events;

namespace Ludix.UI;

/// <summary>
/// A clickable UI element: <see cref="OnClick"/> runs when the pointer goes down and up again over it while it is
/// interactable (its own flag and every canvas group above it). While pressed its graphic is tinted and scaled
/// down a little; when not interactable it is greyed.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private Graphic? tinted;

    public UIEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Whether keyboard focus stops on it; false for a button that only explains itself (a locked level).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The graphic that shows the button's state; the first graphic on its object by default.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GameObject.GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The scale of the button while it is held down (1: no change).</summary>
    public float PressedScale { get; set; } = 0.95f;

    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    /// <summary>Its own flag and the canvas groups above it allow a click.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable) IsPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable && IsActiveAndEnabled) OnClick.Invoke();
    }

    /// <summary>Presses the button from the keyboard: runs <see cref="OnClick"/> when a pointer click would; false when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    protected internal override void LateUpdate()
    {
        var interactable = IsInteractable;
        if (!interactable) IsPressed = false;
        var graphic = TargetGraphic;
        if (tinted != null && tinted != graphic) tinted.StateTint = Color.White;
        tinted = graphic;
        var tint = !interactable ? DisabledColor : IsPressed && IsHovered ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
        if (graphic != null) graphic.StateTint = tint;
        if (GameObject.Transform is RectTransform rect) rect.FeedbackScale = IsPressed && IsHovered ? new Vector2(PressedScale) : Vector2.One;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (tinted != null) tinted.StateTint = Color.White;
        if (GameObject.Transform is RectTransform rect) rect.FeedbackScale = Vector2.One;
    }
}
