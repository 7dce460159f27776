using System.Numerics;
using Corvane.Game.Art;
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
        var texture = PaintedArt.Start("ui focus ring", SIZE, SIZE, "UI Focus Ring", new PanelShader(ring: true));
        return Sprite.Create(texture, (0, 0, SIZE, SIZE), new Vector2(0.5f, 0.5f), 100f, new Vector4(34, 34, 34, 34), "UI Focus Ring");
    }

    internal static Sprite CreatePanel()
    {
        var texture = PaintedArt.Start("ui panel", SIZE, SIZE, "UI Panel", new PanelShader(ring: false));
        return Sprite.Create(texture, (0, 0, SIZE, SIZE), new Vector2(0.5f, 0.5f), 100f, new Vector4(34, 34, 34, 34), "UI Panel");
    }

    private const int SIZE = 96;

    /// <summary>A white rounded square, whole or as its outline.</summary>
    private readonly struct PanelShader(bool ring) : IPixelShader
    {
        private const float RADIUS = 30f;
        private const float THICKNESS = 7f;

        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel)
        {
            var p = pixel - new Vector2(SIZE / 2f, SIZE / 2f);
            var d = PixelPainter.RoundedRect(p, new Vector2(SIZE / 2f - 1f, SIZE / 2f - 1f), RADIUS);
            var coverage = ring ? PixelPainter.Coverage(d) * PixelPainter.Coverage(-(d + THICKNESS)) : PixelPainter.Coverage(d);
            return new Color(1f, 1f, 1f, coverage);
        }
    }
}
