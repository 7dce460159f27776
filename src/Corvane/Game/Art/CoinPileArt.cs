using System.Globalization;
using System.Numerics;
using Corvane.Modules.Session;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Draws the store slots' coin art: piles of gold coins seen from a little above, growing with the tier (a short stack
/// for the smallest offers, two stacks, then three tall stacks with loose coins and a warm glow for the largest).
/// Every edge is anti-aliased from its distance, so the art stays crisp at the slot's size. A tier is drawn on first use
/// in a run and kept by its <see cref="CoinPileSprites"/>, so a cold start draws it again for the engine that comes next.
/// </summary>
public static class CoinPileArt
{
    public const int PIXELS = 256;
    public const int TIER_COUNT = 3;
    public const float PIXELS_PER_UNIT = 100f;

    private const float COIN_RADIUS = 0.34f;
    private const float COIN_SQUASH = 0.42f;
    private const float COIN_THICKNESS = 0.1f;

    // The share of the box each tier's pile takes along its longer side: bigger offers look bigger.
    private static readonly float[] fill = [0.68f, 0.78f, 0.88f];

    private static readonly Color FACE = Color.FromBytes(0xF8, 0xC8, 0x3E);
    private static readonly Color SIDE = Color.FromBytes(0xC9, 0x8A, 0x1E);
    private static readonly Color GLOW = Color.FromBytes(0xFF, 0xE0, 0x7A);

    // Each pile: stacks as (centre x, base y, coins), listed back to front; loose coins are stacks of one.
    private static readonly (float X, float Y, int Count)[][] piles =
    [
        [(0.12f, -0.38f, 3), (-0.36f, -0.62f, 1)],
        [(-0.3f, -0.22f, 4), (0.3f, -0.3f, 3), (0f, -0.66f, 1)],
        [(0f, -0.04f, 6), (-0.52f, -0.24f, 4), (0.52f, -0.28f, 5), (-0.24f, -0.7f, 1), (0.3f, -0.72f, 2)],
    ];

    /// <summary>The art of a tier (0 to 2; others are clamped), drawn once and kept.</summary>
    public static Sprite Tier(int tier)
    {
        tier = Math.Clamp(tier, 0, TIER_COUNT - 1);
        return GameSession.Current.Get<CoinPileSprites>().Tier(tier);
    }

    /// <summary>Forgets the drawn art (the cold restart draws it again).</summary>
    public static void Reset() => GameSession.ForgetCurrent<CoinPileSprites>();

    internal static Sprite Create(int tier)
    {
        var name = "Store Coins " + (tier + 1);
        var pile = piles[tier];
        var glow = 0.25f + 0.2f * tier;
        var (centre, scale) = Framing(pile, fill[tier]);
        var texture = PaintedArt.Start("coin pile|" + tier.ToString(CultureInfo.InvariantCulture), PIXELS, PIXELS, name, new PileShader(pile, glow, centre, scale));
        return Sprite.Create(texture, (0, 0, PIXELS, PIXELS), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT, default, name);
    }

    /// <summary>Starts the art of every tier, so the first store open finds it painted.</summary>
    public static void PaintAhead()
    {
        for (var tier = 0; tier < TIER_COUNT; tier++) Tier(tier);
    }

    private readonly struct PileShader : IPixelShader
    {
        private readonly (float X, float Y, int Count)[] pile;
        private readonly float glow;
        private readonly Vector2 centre;
        private readonly float scale;

        public PileShader((float X, float Y, int Count)[] pile, float glow, Vector2 centre, float scale)
        {
            this.pile = pile;
            this.glow = glow;
            this.centre = centre;
            this.scale = scale;
        }

        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel) => CoinPileArt.Shade(centre + (pixel - new Vector2(PIXELS / 2f)) / (PIXELS / 2f) * scale, pile, glow, centre, scale);
    }

    /// <summary>Where the pile's middle is and how far it reaches, so every tier fills the same box.</summary>
    private static (Vector2 Centre, float Scale) Framing((float X, float Y, int Count)[] pile, float share)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var ry = COIN_RADIUS * COIN_SQUASH;
        foreach (var (x, y, count) in pile)
        {
            min = Vector2.Min(min, new Vector2(x - COIN_RADIUS, y - COIN_THICKNESS - ry));
            max = Vector2.Max(max, new Vector2(x + COIN_RADIUS, y + (count - 1) * COIN_THICKNESS + ry));
        }
        var half = (max - min) / 2f;
        var scale = MathF.Max(half.X, half.Y) / share;
        // A little low in the box: the slot's light falls from above and the pile sits on the card's floor.
        return ((min + max) / 2f + new Vector2(0f, 0.06f * scale), scale);
    }

    private static Color Shade(Vector2 p, (float X, float Y, int Count)[] pile, float glowStrength, Vector2 centre, float scale)
    {
        var glow = Math.Clamp(1f - Vector2.Distance(p, centre) / (0.95f * scale), 0f, 1f);
        var color = new Color(GLOW.R, GLOW.G, GLOW.B, glow * glow * glowStrength);
        for (var s = 0; s < pile.Length; s++)
        {
            var (x, y, count) = pile[s];
            for (var i = 0; i < count; i++) color = PixelPainter.Over(Coin(p, new Vector2(x + Wobble(s, i), y + i * COIN_THICKNESS), PIXELS / 2f / scale), color);
        }
        return color;
    }

    /// <summary>A small sideways offset per coin so a stack looks piled by hand, not machined.</summary>
    private static float Wobble(int stack, int index) => index == 0 ? 0f : 0.018f * MathF.Sin(stack * 2.3f + index * 1.7f);

    /// <summary>One coin lying flat, its top face centred at <paramref name="c"/>: the edge band below, then the face (<paramref name="scale"/>: pixels per shape unit).</summary>
    private static Color Coin(Vector2 p, Vector2 c, float scale)
    {
        var radii = new Vector2(COIN_RADIUS, COIN_RADIUS * COIN_SQUASH);
        var top = Ellipse(p, c, radii) * scale;
        var bottomCentre = c - new Vector2(0f, COIN_THICKNESS);
        var band = MathF.Max(MathF.Abs(p.X - c.X) - radii.X, MathF.Max(p.Y - c.Y, bottomCentre.Y - p.Y)) * scale;
        var edge = MathF.Min(MathF.Min(band, Ellipse(p, bottomCentre, radii) * scale), top);
        var coverage = PixelPainter.Coverage(edge);
        if (coverage <= 0f) return Color.Clear;

        // The edge: darker towards the sides, with fine milling.
        var across = Math.Clamp((p.X - c.X) / radii.X, -1f, 1f);
        var side = PixelPainter.Darken(SIDE, 0.35f * across * across);
        var milling = 0.5f + 0.5f * MathF.Sin((p.X - c.X) * 90f);
        side = PixelPainter.Darken(side, 0.12f * milling);
        var outline = PixelPainter.Darken(SIDE, 0.45f);
        side = Color.LerpUnclamped(outline, side, PixelPainter.Coverage(edge + 1.6f));

        // The face: a lit rim around a slightly sunk centre with a soft glint at the top left.
        var faceCoverage = PixelPainter.Coverage(top);
        var inner = Ellipse(p, c + new Vector2(0f, -0.006f), radii * 0.74f) * scale;
        var light = Math.Clamp(((c.X - p.X) / radii.X + (p.Y - c.Y) / radii.Y) * 0.5f, -1f, 1f);
        var rim = light >= 0 ? PixelPainter.Lighten(FACE, 0.3f * light) : PixelPainter.Darken(FACE, 0.18f * -light);
        var centre = light >= 0 ? PixelPainter.Darken(FACE, 0.1f * light) : PixelPainter.Lighten(FACE, 0.08f * -light);
        var face = Color.LerpUnclamped(rim, centre, PixelPainter.Coverage(inner));
        var ring = PixelPainter.Coverage(MathF.Abs(inner) - 0.9f);
        face = PixelPainter.Darken(face, 0.22f * ring);
        var glint = Math.Clamp(1f - Vector2.Distance(p, c + new Vector2(-radii.X * 0.38f, radii.Y * 0.32f)) / (radii.Y * 0.55f), 0f, 1f);
        face = PixelPainter.Lighten(face, 0.45f * glint * glint);
        face = Color.LerpUnclamped(PixelPainter.Darken(FACE, 0.3f), face, PixelPainter.Coverage(top + 1.4f));

        var color = Color.LerpUnclamped(side, face, faceCoverage);
        return new Color(color.R, color.G, color.B, coverage);
    }

    /// <summary>An approximate signed distance to an axis-aligned ellipse (in shape units, negative inside).</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        var length = q.Length();
        if (length < 1e-5f) return -MathF.Min(radii.X, radii.Y);
        // Scaled by the gradient's length so the distance stays close to true near the edge.
        var gradient = new Vector2(q.X / radii.X, q.Y / radii.Y).Length() / length;
        return (length - 1f) / gradient;
    }
}
