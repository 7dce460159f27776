using System.Numerics;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;

namespace Ludix.UI;

/// <summary>
/// A UI image: a sprite (or plain colour without one) over the element's rectangle, whole, nine-sliced, or filled
/// horizontally, vertically or radially, optionally keeping the sprite's aspect ratio.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>
    /// Where filling starts: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top;
    /// radial 0 = bottom, 1 = right, 2 = top, 3 = left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle at its own aspect ratio (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the centre of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Scales the sliced borders (1: one sprite pixel per canvas unit at 100 pixels per unit).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SetSize(new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * (100f / Sprite.PixelsPerUnit));
    }

    internal override void Populate(DrawList list, in Matrix3x2 toPixels, Vector2 min, Vector2 max, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A == 0) return;
        var sprite = Sprite;
        if (Type == ImageType.Sliced && sprite != null && sprite.HasBorder)
        {
            var unitsPerPixel = 100f / (sprite.PixelsPerUnit * Math.Max(0.0001f, PixelsPerUnitMultiplier));
            SpriteGeometry.Sliced(list, toPixels, sprite, min, max, unitsPerPixel, color, FillCenter);
            return;
        }
        if (PreserveAspect && sprite != null && Type != ImageType.Sliced) Fit(sprite, ref min, ref max);
        if (Type != ImageType.Filled)
        {
            SpriteGeometry.Simple(list, toPixels, sprite, min, max, color);
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                SpriteGeometry.LinearFill(list, toPixels, sprite, min, max, FillAmount, vertical: false, fromEnd: FillOrigin == 1, color);
                break;
            case FillMethod.Vertical:
                SpriteGeometry.LinearFill(list, toPixels, sprite, min, max, FillAmount, vertical: true, fromEnd: FillOrigin == 1, color);
                break;
            default:
                var start = (FillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                SpriteGeometry.RadialFill(list, toPixels, sprite, min, max, FillAmount, start, FillClockwise, color);
                break;
        }
    }

    private static void Fit(Sprite sprite, ref Vector2 min, ref Vector2 max)
    {
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f) return;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var centre = (min + max) * 0.5f;
        min = centre - fitted * 0.5f;
        max = centre + fitted * 0.5f;
    }
}
