using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Draws the menu's icons in white (tinted per use): the settings gear, the store bag, the gift box, the back arrow,
/// the lock of a closed level, the store's no-ads sign, and the two looks of a settings switch (on and off, in colour).
/// </summary>
public static class MenuIconFactory
{
    /// <summary>
    /// Cover also scales by this, so shapes keep their proportions if it changes while the soft
    /// edge stays the same in pixels.
    /// </summary>
    public const int ICON_PIXELS = 128;

    public static readonly Color SWITCH_ON_COLOR = Color.FromBytes(70, 190, 110);
    public static readonly Color SWITCH_OFF_COLOR = Color.FromBytes(96, 104, 140);

    public static Sprite CreateGear() => Create("Icon Gear", Icon.Gear);

    public static Sprite CreateBag() => Create("Icon Store", Icon.Bag);

    public static Sprite CreateGift() => Create("Icon Gift", Icon.Gift);

    public static Sprite CreateBack() => Create("Icon Back", Icon.Back);

    public static Sprite CreateLock() => Create("Icon Lock", Icon.Lock);

    private enum Icon
    {
        Gear,
        Bag,
        Gift,
        Back,
        Lock,
        NoAds,
    }

    /// <summary>A screen struck through by a ring and a bar: the store's no-ads offer.</summary>
    public static Sprite CreateNoAds() => Create("Icon No Ads", Icon.NoAds);

    /// <summary>A switch: a pill with its knob on the right (on, green) or the left (off, grey).</summary>
    public static Sprite CreateSwitch(bool on)
    {
        const int width = 176, height = 96;
        var name = on ? "Switch On" : "Switch Off";
        var texture = PaintedArt.Start(on ? "menu switch|on" : "menu switch|off", width, height, name, new SwitchShader(on, width, height));
        return Sprite.Create(texture, (0, 0, width, height), new Vector2(0.5f, 0.5f), 100f, default, name);
    }

    private static Sprite Create(string name, Icon icon)
    {
        var texture = PaintedArt.Start("menu icon|" + icon, ICON_PIXELS, ICON_PIXELS, name, new IconShader(icon));
        return Sprite.Create(texture, (0, 0, ICON_PIXELS, ICON_PIXELS), new Vector2(0.5f, 0.5f), 100f, default, name);
    }

    private readonly struct IconShader(Icon icon) : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel)
        {
            // Shape space: -1..1 across the icon, y up; distances are turned back into pixels for the edge.
            var p = (pixel - new Vector2(ICON_PIXELS / 2f)) / (ICON_PIXELS / 2f);
            var coverage = icon switch
            {
                Icon.Gear => ShadeGear(p),
                Icon.Bag => ShadeBag(p),
                Icon.Gift => ShadeGift(p),
                Icon.Back => ShadeBack(p),
                Icon.NoAds => ShadeNoAds(p),
                _ => ShadeLock(p),
            };
            return new Color(1f, 1f, 1f, Math.Clamp(coverage, 0f, 1f));
        }
    }

    private readonly struct SwitchShader(bool on, int width, int height) : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel)
        {
            var p = pixel - new Vector2(width / 2f, height / 2f);
            var pill = PixelPainter.Coverage(PixelPainter.RoundedRect(p, new Vector2(width / 2f - 2f, height / 2f - 2f), height / 2f - 2f));
            if (pill <= 0f) return Color.Clear;
            var body = on ? SWITCH_ON_COLOR : SWITCH_OFF_COLOR;
            body = p.Y > 0 ? PixelPainter.Lighten(body, 0.08f) : body;
            var knobCentre = new Vector2(on ? width / 2f - height / 2f : -width / 2f + height / 2f, 0f);
            var shadow = PixelPainter.Coverage(PixelPainter.Circle(p, knobCentre + new Vector2(0f, -3f), height / 2f - 9f)) * 0.35f;
            var knob = PixelPainter.Coverage(PixelPainter.Circle(p, knobCentre, height / 2f - 10f));
            var color = PixelPainter.Over(new Color(0f, 0f, 0f, shadow), body);
            color = PixelPainter.Over(new Color(1f, 1f, 1f, knob), color);
            return color with { A = color.A * pill };
        }
    }

    /// <summary>
    /// Turns a shape-space distance into pixels (1 unit is 64 pixels) before asking for coverage;
    /// unscaled, the edge would blur across much of the icon.
    /// </summary>
    private static float Cover(float shapeDistance) => PixelPainter.Coverage(shapeDistance * ICON_PIXELS / 2f);

    private static float ShadeGear(Vector2 p)
    {
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        // Eight teeth: the outline steps out where the angle's cosine wave is high.
        var tooth = PixelPainter.SmoothStep(0.2f, 0.45f, MathF.Cos(angle * 8f));
        // The radius runs from 0.68 between teeth to 0.9 on them. A whole number of teeth also
        // makes the wave meet itself where Atan2 jumps from pi to -pi.
        var outer = 0.68f + 0.22f * tooth;
        var body = Cover(r - outer);
        var hole = Cover(r - 0.3f);
        return body * (1f - hole);
    }

    private static float ShadeBag(Vector2 p)
    {
        var body = Cover(PixelPainter.RoundedRect(p - new Vector2(0f, -0.22f), new Vector2(0.72f, 0.58f), 0.16f));
        var handleRing = MathF.Abs(PixelPainter.Circle(p, new Vector2(0f, 0.36f), 0.34f)) - 0.09f;
        // Keeps only the ring's upper part. The cut at 0.3 lies below the body's top edge (-0.22 +
        // 0.58 = 0.36), so the body hides it.
        var handle = Cover(handleRing) * (p.Y > 0.3f ? 1f : 0f);
        return MathF.Max(body, handle);
    }

    private static float ShadeGift(Vector2 p)
    {
        var box = Cover(PixelPainter.RoundedRect(p - new Vector2(0f, -0.3f), new Vector2(0.68f, 0.5f), 0.08f));
        var lid = Cover(PixelPainter.RoundedRect(p - new Vector2(0f, 0.3f), new Vector2(0.8f, 0.16f), 0.06f));
        var ribbon = Cover(MathF.Abs(p.X) - 0.1f);
        // The ribbon dims box and lid to 45% alpha instead of cutting through; the bows are joined
        // afterwards and keep full strength.
        var shape = MathF.Max(box, lid) * (1f - ribbon * 0.55f);
        var bowLeft = Cover(MathF.Abs(PixelPainter.Circle(p, new Vector2(-0.25f, 0.62f), 0.2f)) - 0.07f);
        var bowRight = Cover(MathF.Abs(PixelPainter.Circle(p, new Vector2(0.25f, 0.62f), 0.2f)) - 0.07f);
        return MathF.Max(shape, MathF.Max(bowLeft, bowRight) * (p.Y > 0.5f ? 1f : 0f));
    }

    private static float ShadeBack(Vector2 p)
    {
        // A chevron of two thick strokes meeting at the left.
        var upper = SegmentDistance(p, new Vector2(-0.35f, 0f), new Vector2(0.3f, 0.6f)) - 0.14f;
        var lower = SegmentDistance(p, new Vector2(-0.35f, 0f), new Vector2(0.3f, -0.6f)) - 0.14f;
        return Cover(MathF.Min(upper, lower));
    }

    private static float ShadeLock(Vector2 p)
    {
        var body = Cover(PixelPainter.RoundedRect(p - new Vector2(0f, -0.3f), new Vector2(0.6f, 0.46f), 0.12f));
        // As with the bag's handle, the cut at 0.1 is hidden because the body reaches up to 0.16.
        var shackle = Cover(MathF.Abs(PixelPainter.Circle(p, new Vector2(0f, 0.2f), 0.36f)) - 0.1f) * (p.Y > 0.1f ? 1f : 0f);
        var keyhole = Cover(PixelPainter.Circle(p, new Vector2(0f, -0.25f), 0.12f));
        return MathF.Max(body * (1f - keyhole), shackle);
    }

    private static float ShadeNoAds(Vector2 p)
    {
        var screen = Cover(MathF.Abs(PixelPainter.RoundedRect(p, new Vector2(0.42f, 0.28f), 0.08f)) - 0.07f);
        var ring = Cover(MathF.Abs(p.Length() - 0.8f) - 0.11f);
        var bar = SegmentDistance(p, new Vector2(-0.57f, 0.57f), new Vector2(0.57f, -0.57f));
        // A clear gap either side of the bar keeps the screen and the bar apart at small sizes.
        var gap = Cover(bar - 0.2f);
        return MathF.Max(MathF.Max(screen * (1f - gap), ring), Cover(bar - 0.11f));
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends, which rounds the stroke's tips. For p (-1,
    /// 0) and the upper stroke, t clamps to 0 and the distance is 0.65. The two ends must differ,
    /// or the division is 0 / 0.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
