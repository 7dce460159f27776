using System.Numerics;
using Corvane.Modules.Session;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Modules.UI;

/// <summary>
/// The screen services' own art, drawn in code: a white rounded panel that slices to any size and is tinted per use.
/// The sprites are painted on first use in a run and kept by its <see cref="UIArtSprites"/>, so a cold start paints
/// them again for the engine that comes next.
/// </summary>
public static class UIArt
{
    public static Sprite Panel => Sprites.Panel;

    /// <summary>The keyboard focus ring: a white rounded outline that slices to any button's size.</summary>
    public static Sprite FocusRing => Sprites.FocusRing;

    public static void ResetForColdStart() => GameSession.ForgetCurrent<UIArtSprites>();

    private static UIArtSprites Sprites => GameSession.Current.Get<UIArtSprites>();

    internal static Sprite CreateFocusRing()
    {
        const int size = 96;
        const float radius = 30f;
        const float thickness = 7f;
        var texture = PixelPainter.Paint(size, size, "UI Focus Ring", pixel =>
        {
            var p = pixel - new Vector2(size / 2f, size / 2f);
            var d = PixelPainter.RoundedRect(p, new Vector2(size / 2f - 1f, size / 2f - 1f), radius);
            var coverage = PixelPainter.Coverage(d) * PixelPainter.Coverage(-(d + thickness));
            return new Color(1f, 1f, 1f, coverage);
        });
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(34, 34, 34, 34), "UI Focus Ring");
    }

    internal static Sprite CreatePanel()
    {
        const int size = 96;
        const float radius = 30f;
        var texture = PixelPainter.Paint(size, size, "UI Panel", pixel =>
        {
            var p = pixel - new Vector2(size / 2f, size / 2f);
            var coverage = PixelPainter.Coverage(PixelPainter.RoundedRect(p, new Vector2(size / 2f - 1f, size / 2f - 1f), radius));
            return new Color(1f, 1f, 1f, coverage);
        });
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(34, 34, 34, 34), "UI Panel");
    }
}
