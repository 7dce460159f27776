using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;

namespace Ludix.UI;

/// <summary>Base of UI elements that draw: a colour (with alpha) and whether it catches pointer ray casts.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>Multiplies the colour when drawn: a button's pressed or disabled tint.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour to draw with under a canvas-group alpha.</summary>
    internal Color32 DrawColor(float alpha)
    {
        var c = Color * StateTint;
        return Color32.FromColor(c with { A = c.A * alpha });
    }

    /// <summary>Adds this element's geometry; <paramref name="toPixels"/> maps its local units to play-area pixels.</summary>
    internal virtual void Populate(DrawList list, in Matrix3x2 toPixels, Vector2 min, Vector2 max, float alpha) =>
        OnPopulate(new UIDrawContext(list, toPixels, min, max, alpha, StateTint));

    /// <summary>Draws a custom widget: add its shapes to the context, in the element's local units.</summary>
    protected virtual void OnPopulate(in UIDrawContext context) { }

    /// <summary>Whether a point in local units hits the element (its rectangle by default).</summary>
    internal virtual bool HitTest(Vector2 local, Vector2 min, Vector2 max) => ContainsLocalPoint(local, min, max);

    /// <summary>Whether a point in local units hits a custom widget (the rectangle <paramref name="min"/>..<paramref name="max"/> unless overridden).</summary>
    protected virtual bool ContainsLocalPoint(Vector2 local, Vector2 min, Vector2 max) =>
        local.X >= min.X && local.Y >= min.Y && local.X <= max.X && local.Y <= max.Y;
}
