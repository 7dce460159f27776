namespace Ludix;

/// <summary>Base of UI elements that draw: a colour (with alpha) and whether it catches pointer ray casts.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException($"'{GameObject.Name}' is not a UI element.");
}
