using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;

namespace Ludix.Rendering;

/// <summary>Draws a sprite at its object's transform with a colour tint: whole, stretched or nine-sliced to <see cref="Size"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Size in world units for the sliced and stretched modes.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The drawn rectangle in local units, around the sprite's pivot.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            if (Sprite == null) return (Vector2.Zero, Vector2.Zero);
            var size = DrawMode == SpriteDrawMode.Simple ? Sprite.Size : Size;
            var min = -Sprite.Pivot * size;
            return (min, min + size);
        }
    }

    internal override void Draw(DrawList list, in Matrix3x2 worldToPixels)
    {
        var sprite = Sprite;
        if (sprite == null) return;
        var m = Transform.WorldMatrix * worldToPixels;
        var (min, max) = LocalBounds;
        var color = Color32.FromColor(Color);
        if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            SpriteGeometry.Sliced(list, m, sprite, min, max, 1f / sprite.PixelsPerUnit, color);
            return;
        }
        SpriteGeometry.Simple(list, m, sprite, min, max, color, FlipX, FlipY);
    }
}
