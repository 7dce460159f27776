using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;

namespace Ludix.UI;

/// <summary>
/// What a custom UI graphic draws into: shapes given in the element's local units (the rectangle from
/// <see cref="Min"/> to <see cref="Max"/>, y up), tinted by the element's state and faded by its canvas groups.
/// It is handed to <see cref="Graphic"/>'s OnPopulate and is valid only during that call.
/// </summary>
public readonly struct UIDrawContext
{
    private readonly DrawList list;
    private readonly Matrix3x2 toPixels;
    private readonly Color tint;

    internal UIDrawContext(DrawList list, in Matrix3x2 toPixels, Vector2 min, Vector2 max, float alpha, Color tint)
    {
        this.list = list;
        this.toPixels = toPixels;
        this.tint = tint;
        Min = min;
        Max = max;
        Alpha = alpha;
    }

    /// <summary>The element's bottom-left corner in local units.</summary>
    public Vector2 Min { get; }

    /// <summary>The element's top-right corner in local units.</summary>
    public Vector2 Max { get; }

    public Vector2 Size => Max - Min;

    /// <summary>The product of the canvas groups' alphas above the element.</summary>
    public float Alpha { get; }

    /// <summary>A rectangle of plain colour.</summary>
    public void AddRect(Vector2 min, Vector2 max, Color color) =>
        list.AddQuad(toPixels, min, max, Vector2.Zero, Vector2.One, Final(color), null);

    /// <summary>A sprite stretched over a rectangle, tinted by the colour.</summary>
    public void AddSprite(Sprite sprite, Vector2 min, Vector2 max, Color color)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        SpriteGeometry.Simple(list, toPixels, sprite, min, max, Final(color));
    }

    /// <summary>One triangle of plain colour.</summary>
    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var final = Final(color);
        list.AddTriangle(null, Vertex(a, final), Vertex(b, final), Vertex(c, final));
    }

    private DrawVertex Vertex(Vector2 local, Color32 color) => new() { Position = Vector2.Transform(local, toPixels), UV = Vector2.Zero, Color = color };

    private Color32 Final(Color color)
    {
        var c = color * tint;
        return Color32.FromColor(c with { A = c.A * Alpha });
    }
}
