using System.Globalization;
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Modules.Session;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.UI;

/// <summary>
/// The sprites the game's pages are drawn with, painted in code: white shapes tinted per use (panels, rings, ribbons,
/// glossy buttons, sparkles). Each is painted on first use in a run and kept by its <see cref="UIKitSprites"/>, so a cold
/// start paints them again for the engine that comes next.
/// </summary>
public static class UIKitArt
{
    /// <summary>A white rounded rectangle, sliced to any size and tinted per use.</summary>
    public static Sprite Panel => Sprites.Panel;

    /// <summary>A white ring, drawn radially filled as a countdown.</summary>
    public static Sprite Ring => Sprites.Ring;

    /// <summary>A white disc.</summary>
    public static Sprite Disc => Sprites.Disc;

    /// <summary>A white glossy button face: lighter on top, a darker lip along the bottom; sliced and tinted per use.</summary>
    public static Sprite Button => Sprites.Button;

    /// <summary>A white banner with notched ends, for page titles; sliced horizontally.</summary>
    public static Sprite Ribbon => Sprites.Ribbon;

    /// <summary>A white four-pointed sparkle.</summary>
    public static Sprite Sparkle => Sprites.Sparkle;

    /// <summary>A white five-pointed star.</summary>
    public static Sprite Star => Sprites.Star;

    /// <summary>A white gear with a hole, for the settings button.</summary>
    public static Sprite Gear => Sprites.Gear;

    /// <summary>A soft white glow that fades to nothing at its edge.</summary>
    public static Sprite Glow => Sprites.Glow;

    /// <summary>Forgets the drawn sprites; the next use paints them again.</summary>
    public static void Reset() => GameSession.ForgetCurrent<UIKitSprites>();

    private static UIKitSprites Sprites => GameSession.Current.Get<UIKitSprites>();

    internal static Sprite CreateButton()
    {
        const int size = ButtonShader.SIZE;
        var texture = PaintedArt.Start("kit button", size, size, "Kit Button", new ButtonShader());
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(36, 36, 36, 36), "Kit Button");
    }

    internal static Sprite CreateRibbon()
    {
        const int width = RibbonShader.WIDTH;
        const int height = RibbonShader.HEIGHT;
        var texture = PaintedArt.Start("kit ribbon", width, height, "Kit Ribbon", new RibbonShader());
        return Sprite.Create(texture, (0, 0, width, height), new Vector2(0.5f, 0.5f), 100f, new Vector4(48, 0, 48, 0), "Kit Ribbon");
    }

    internal static Sprite CreateStar(string name, int points, float innerRatio)
    {
        const int size = 128;
        var corners = new Vector2[points * 2];
        var centre = new Vector2(size / 2f, size / 2f);
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = MathF.PI * i / points - MathF.PI / 2f;
            var r = (i % 2 == 0 ? 1f : innerRatio) * (size / 2f - 2f);
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        var key = string.Create(CultureInfo.InvariantCulture, $"kit star|{points}|{innerRatio:R}");
        var texture = PaintedArt.Start(key, size, size, name, new PolygonShader(corners));
        return Sprite.FromTexture(texture, 100f);
    }

    internal static Sprite CreateGear()
    {
        const int size = 128;
        return Sprite.FromTexture(PaintedArt.Start("kit gear", size, size, "Kit Gear", new RoundShader(RoundShader.Kind.Gear, size, 0f)), 100f);
    }

    internal static Sprite CreateGlow()
    {
        const int size = 128;
        return Sprite.FromTexture(PaintedArt.Start("kit glow", size, size, "Kit Glow", new RoundShader(RoundShader.Kind.Glow, size, 0f)), 100f);
    }

    internal static Sprite CreatePanel()
    {
        const int size = 96;
        var texture = PaintedArt.Start("kit panel", size, size, "Kit Panel", new RoundShader(RoundShader.Kind.Panel, size, 0f));
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(34, 34, 34, 34), "Kit Panel");
    }

    internal static Sprite CreateRing(float thickness)
    {
        const int size = 128;
        var key = string.Create(CultureInfo.InvariantCulture, $"kit ring|{thickness:R}");
        return Sprite.FromTexture(PaintedArt.Start(key, size, size, "Kit Ring", new RoundShader(RoundShader.Kind.Ring, size, thickness)), 100f);
    }

    private readonly struct ButtonShader : IPixelShader
    {
        public const int SIZE = 96;
        private const float RADIUS = 34f;
        private const float LIP = 10f;

        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel)
        {
            const int size = SIZE;
            var centre = new Vector2(size / 2f, size / 2f);
            var outer = PixelPainter.Coverage(PixelPainter.RoundedRect(pixel - centre, new Vector2(size / 2f - 1f, size / 2f - 1f), RADIUS));
            // The face sits above the lip; rows grow downwards in the painter, so the lip is at the larger y.
            var faceCentre = centre - new Vector2(0f, LIP / 2f);
            var face = PixelPainter.Coverage(PixelPainter.RoundedRect(pixel - faceCentre, new Vector2(size / 2f - 1f, size / 2f - 1f - LIP / 2f), RADIUS));
            var t = Math.Clamp(pixel.Y / size, 0f, 1f);
            var faceColor = PixelPainter.Lighten(new Color(0.86f, 0.86f, 0.86f, 1f), 0.35f * (1f - t));
            var gloss = pixel.Y < size * 0.42f ? 0.12f : 0f;
            faceColor = PixelPainter.Lighten(faceColor, gloss);
            var lipColor = new Color(0.58f, 0.58f, 0.58f, 1f);
            var c = Color.LerpUnclamped(lipColor, faceColor, face);
            return c with { A = outer };
        }
    }

    private readonly struct RibbonShader : IPixelShader
    {
        public const int WIDTH = 160;
        public const int HEIGHT = 80;
        private const float NOTCH = 22f;

        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel)
        {
            // Notched ends: the cut grows towards the vertical middle of each end.
            var fromMiddle = MathF.Abs(pixel.Y - HEIGHT / 2f) / (HEIGHT / 2f);
            var cut = NOTCH * (1f - fromMiddle);
            var inside = pixel.X >= cut && pixel.X <= WIDTH - cut && pixel.Y >= 1f && pixel.Y <= HEIGHT - 1f;
            if (!inside) return new Color(1f, 1f, 1f, 0f);
            var shade = pixel.Y > HEIGHT - 12f ? 0.72f : pixel.Y < 12f ? 1f : 0.9f;
            return new Color(shade, shade, shade, 1f);
        }
    }

    private readonly struct PolygonShader(Vector2[] corners) : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel) => new(1f, 1f, 1f, PixelPainter.Coverage(PixelPainter.Polygon(pixel, corners)));
    }

    /// <summary>The white shapes around the texture's centre: a gear, a glow, a rounded panel and a ring.</summary>
    private readonly struct RoundShader(RoundShader.Kind kind, int size, float thickness) : IPixelShader
    {
        public enum Kind
        {
            Gear,
            Glow,
            Panel,
            Ring,
        }

        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel)
        {
            switch (kind)
            {
                case Kind.Gear:
                    {
                        const int teeth = 8;
                        var p = pixel - new Vector2(size / 2f, size / 2f);
                        var distance = p.Length();
                        var angle = MathF.Atan2(p.Y, p.X);
                        // A tooth where the cosine of the tooth phase is high, with soft flanks.
                        var tooth = PixelPainter.SmoothStep(-0.2f, 0.25f, MathF.Cos(angle * teeth));
                        var radius = 44f + 16f * tooth;
                        var body = PixelPainter.Coverage(distance - radius);
                        var hole = PixelPainter.Coverage(distance - 20f);
                        return new Color(1f, 1f, 1f, body * (1f - hole));
                    }
                case Kind.Glow:
                    {
                        var d = Vector2.Distance(pixel, new Vector2(size / 2f, size / 2f)) / (size / 2f);
                        var a = Math.Clamp(1f - d, 0f, 1f);
                        return new Color(1f, 1f, 1f, a * a);
                    }
                case Kind.Panel:
                    {
                        const float radius = 30f;
                        var p = pixel - new Vector2(size / 2f, size / 2f);
                        var coverage = PixelPainter.Coverage(PixelPainter.RoundedRect(p, new Vector2(size / 2f - 1f, size / 2f - 1f), radius));
                        return new Color(1f, 1f, 1f, coverage);
                    }
                default:
                    {
                        var d = PixelPainter.Circle(pixel, new Vector2(size / 2f, size / 2f), size / 2f - 1f);
                        var coverage = PixelPainter.Coverage(d) * PixelPainter.Coverage(-(d + thickness));
                        return new Color(1f, 1f, 1f, coverage);
                    }
            }
        }
    }
}
