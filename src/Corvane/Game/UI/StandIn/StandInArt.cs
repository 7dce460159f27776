using System.Numerics;
using Corvane.Game.Art;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.UI.StandIn;

/// <summary>The few sprites the stand-in screens draw with: a white rounded panel for slicing and a white ring for the revive timer.</summary>
public static class StandInArt
{
    private static Sprite? panel;
    private static Sprite? ring;
    private static Sprite? disc;

    /// <summary>A white rounded rectangle, sliced to any size and tinted per use.</summary>
    public static Sprite Panel => panel ??= CreatePanel();

    /// <summary>A white ring, drawn radially filled as a countdown.</summary>
    public static Sprite Ring => ring ??= CreateRing(12f);

    /// <summary>A white disc.</summary>
    public static Sprite Disc => disc ??= CreateRing(64f);

    /// <summary>Forgets the drawn sprites; the next use paints them again.</summary>
    public static void Reset()
    {
        panel = null;
        ring = null;
        disc = null;
    }

    private static Sprite CreatePanel()
    {
        const int size = 96;
        const float radius = 30f;
        var texture = PixelPainter.Paint(size, size, "Stand-in Panel", pixel =>
        {
            var p = pixel - new Vector2(size / 2f, size / 2f);
            var coverage = PixelPainter.Coverage(PixelPainter.RoundedRect(p, new Vector2(size / 2f - 1f, size / 2f - 1f), radius));
            return new Color(1f, 1f, 1f, coverage);
        });
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(34, 34, 34, 34), "Stand-in Panel");
    }

    private static Sprite CreateRing(float thickness)
    {
        const int size = 128;
        var texture = PixelPainter.Paint(size, size, "Stand-in Ring", pixel =>
        {
            var d = PixelPainter.Circle(pixel, new Vector2(size / 2f, size / 2f), size / 2f - 1f);
            var coverage = PixelPainter.Coverage(d) * PixelPainter.Coverage(-(d + thickness));
            return new Color(1f, 1f, 1f, coverage);
        });
        return Sprite.FromTexture(texture, 100f);
    }
}
