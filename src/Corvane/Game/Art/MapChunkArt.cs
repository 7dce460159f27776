using System.Globalization;
using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Paints a map chunk's landscape: its theme's ground with soft rolling shades, a trail along its level path, scattered
/// trees, rocks or pines kept off the trail, and a stream at both edges, so that chunks of any theme join seamlessly.
/// Painted at a third of the reference size; the smooth shapes scale up cleanly.
/// </summary>
public static class MapChunkArt
{
    /// <summary>
    /// Reference units per painted pixel, so a chunk 900 units high gets 300 rows. Shade divides
    /// distances by it before calling Coverage, which keeps soft edges measured in pixels.
    /// </summary>
    public const float PIXEL_UNITS = 3f;
    /// <summary>
    /// Compared with the distance from the trail's centre line, so the painted trail is about 92
    /// units across.
    /// </summary>
    public const float TRAIL_WIDTH = 46f;
    public const float STREAM_HALF_WIDTH = 42f;

    private static readonly Color STREAM_COLOR = Color.FromBytes(86, 168, 222);
    private static readonly Color SHORE_COLOR = Color.FromBytes(232, 220, 170);

    internal readonly record struct Palette(Color Ground, Color Shade, Color Trail, Color Decor, Color DecorLight, Color DecorDark);

    internal readonly record struct Decor(Vector2 Centre, float Radius);

    /// <summary>The chunk's background sprite, painted once per template.</summary>
    public static Sprite Background(MapChunkData chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        // The sprite stays on the chunk, so later changes to its levels, height or theme do not
        // show while background is set.
        return chunk.background ??= Paint(chunk);
    }

    /// <summary>The plain ground colour of a theme (what the start ground below the first chunk is filled with).</summary>
    public static Color GroundColor(MapTheme theme) => PaletteOf(theme).Ground;

    /// <summary>The trail's points: in from the bottom edge's centre, through every level, out at the top edge's centre.</summary>
    public static Vector2[] TrailPoints(MapChunkData chunk)
    {
        // The order of levels is the order of the trail. Both ends lie at x = 0, so the trails of
        // stacked chunks meet; without levels the trail is one straight vertical line.
        var points = new Vector2[chunk.levels.Length + 2];
        points[0] = new Vector2(0f, 0f);
        for (var i = 0; i < chunk.levels.Length; i++) points[i + 1] = chunk.levels[i];
        points[^1] = new Vector2(0f, chunk.height);
        return points;
    }

    /// <summary>
    /// Any theme other than Desert and Snow falls through to the green palette.
    /// </summary>
    private static Palette PaletteOf(MapTheme theme) => theme switch
    {
        MapTheme.Desert => new Palette(Color.FromBytes(236, 198, 124), Color.FromBytes(218, 172, 98), Color.FromBytes(248, 226, 176), Color.FromBytes(86, 156, 92), Color.FromBytes(120, 190, 110), Color.FromBytes(150, 110, 70)),
        MapTheme.Snow => new Palette(Color.FromBytes(226, 238, 250), Color.FromBytes(198, 218, 240), Color.FromBytes(250, 252, 255), Color.FromBytes(46, 112, 110), Color.FromBytes(72, 146, 138), Color.FromBytes(30, 80, 84)),
        _ => new Palette(Color.FromBytes(108, 186, 96), Color.FromBytes(88, 166, 86), Color.FromBytes(222, 204, 150), Color.FromBytes(52, 128, 70), Color.FromBytes(86, 166, 90), Color.FromBytes(34, 96, 54)),
    };

    /// <summary>The picture's size in pixels.</summary>
    public static (int Width, int Height) PixelSize(MapChunkData chunk) =>
        ((int)MathF.Round(MapChunkData.REFERENCE_WIDTH / PIXEL_UNITS), Math.Max(1, (int)MathF.Round(chunk.height / PIXEL_UNITS)));

    /// <summary>Everything the picture depends on besides the painter's code, for the art cache.</summary>
    internal static string CacheKey(MapChunkData chunk)
    {
        var key = new System.Text.StringBuilder("map chunk|").Append(chunk.name).Append('|').Append(chunk.theme).Append('|').Append(chunk.height.ToString("R", CultureInfo.InvariantCulture));
        foreach (var level in chunk.levels) key.Append('|').Append(level.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(level.Y.ToString("R", CultureInfo.InvariantCulture));
        return key.ToString();
    }

    internal static ChunkShader ShaderOf(MapChunkData chunk)
    {
        var trail = TrailPoints(chunk);
        return new ChunkShader(chunk.height, PaletteOf(chunk.theme), trail, PlaceDecor(chunk, trail), Hash(chunk.name));
    }

    private static Sprite Paint(MapChunkData chunk)
    {
        var (width, height) = PixelSize(chunk);
        var name = "Map " + chunk.name;
        // Until its pixels are there the chunk shows as its plain ground, which the scroll hardly shows as a change.
        var texture = PaintedArt.Start(CacheKey(chunk), width, height, name, ShaderOf(chunk), Color32.FromColor(GroundColor(chunk.theme)));
        return Sprite.Create(texture, (0, 0, width, height), new Vector2(0.5f, 0.5f), 100f, default, name);
    }

    /// <summary>
    /// The landscape at a pixel. Before each row it keeps the decor whose box the row crosses, so a pixel looks at a
    /// handful of trees instead of all of them (the box test per pixel stays, so the picture is the same).
    /// </summary>
    internal struct ChunkShader : IPixelShader
    {
        private readonly float height;
        private readonly Palette palette;
        private readonly Vector2[] trail;
        private readonly Decor[] decor;
        private readonly int seed;
        private readonly Decor[] rowDecor;
        private int rowDecorCount;

        public ChunkShader(float height, Palette palette, Vector2[] trail, Decor[] decor, int seed)
        {
            this.height = height;
            this.palette = palette;
            this.trail = trail;
            this.decor = decor;
            this.seed = seed;
            rowDecor = new Decor[decor.Length];
            rowDecorCount = 0;
        }

        public void BeginRow(float y)
        {
            var py = y * PIXEL_UNITS;
            rowDecorCount = 0;
            for (var i = 0; i < decor.Length; i++)
            {
                if (MathF.Abs(py - decor[i].Centre.Y) <= decor[i].Radius + 24f) rowDecor[rowDecorCount++] = decor[i];
            }
        }

        public readonly Color Shade(Vector2 pixel)
        {
            // Reference units: x from the centre, y from the bottom.
            var p = new Vector2(pixel.X * PIXEL_UNITS - MapChunkData.REFERENCE_WIDTH / 2f, pixel.Y * PIXEL_UNITS);
            return MapChunkArt.Shade(p, height, palette, trail, rowDecor.AsSpan(0, rowDecorCount), seed);
        }
    }

    private static Color Shade(Vector2 p, float height, Palette palette, Vector2[] trail, ReadOnlySpan<Decor> decor, int seed)
    {
        // Rolling shades: two slow waves across the ground.
        var wave = MathF.Sin(p.X * 0.0045f + p.Y * 0.0021f + seed) + MathF.Sin(p.Y * 0.0063f - p.X * 0.0017f + seed * 0.5f);
        var shade = PixelPainter.SmoothStep(0.55f, 0.75f, wave * 0.5f);
        var color = Color.LerpUnclamped(palette.Ground, palette.Shade, shade * 0.8f);

        var trailDistance = PolylineDistance(p, trail);
        var trailCover = PixelPainter.Coverage((trailDistance - TRAIL_WIDTH) / PIXEL_UNITS);
        var trailEdge = PixelPainter.Coverage((trailDistance - TRAIL_WIDTH - 8f) / PIXEL_UNITS);
        color = Color.LerpUnclamped(color, PixelPainter.Darken(palette.Shade, 0.12f), trailEdge);
        color = Color.LerpUnclamped(color, palette.Trail, trailCover);

        for (var i = 0; i < decor.Length; i++)
        {
            var d = decor[i];
            var offset = p - d.Centre;
            if (MathF.Abs(offset.X) > d.Radius + 24f || MathF.Abs(offset.Y) > d.Radius + 24f) continue;
            var shadow = PixelPainter.Coverage(PixelPainter.Circle(p, d.Centre + new Vector2(10f, -12f), d.Radius) / PIXEL_UNITS) * 0.25f;
            color = PixelPainter.Over(new Color(0f, 0f, 0f, shadow), color);
            var body = PixelPainter.Coverage(PixelPainter.Circle(p, d.Centre, d.Radius) / PIXEL_UNITS);
            var rim = PixelPainter.Coverage(PixelPainter.Circle(p, d.Centre, d.Radius - 7f) / PIXEL_UNITS);
            var light = PixelPainter.Coverage(PixelPainter.Circle(p, d.Centre + new Vector2(-d.Radius * 0.3f, d.Radius * 0.3f), d.Radius * 0.45f) / PIXEL_UNITS);
            var decorColor = Color.LerpUnclamped(palette.DecorDark, palette.Decor, rim);
            decorColor = Color.LerpUnclamped(decorColor, palette.DecorLight, light * 0.8f);
            color = Color.LerpUnclamped(color, decorColor, body);
        }

        // A stream along both edges: the same water whatever the themes above and below.
        var edge = MathF.Min(p.Y, height - p.Y);
        var meander = MathF.Sin(p.X * 0.011f) * 8f;
        var shore = PixelPainter.Coverage((edge + meander - STREAM_HALF_WIDTH - 12f) / PIXEL_UNITS);
        var water = PixelPainter.Coverage((edge + meander - STREAM_HALF_WIDTH) / PIXEL_UNITS);
        color = Color.LerpUnclamped(color, SHORE_COLOR, shore);
        var ripple = 0.06f * MathF.Sin(p.X * 0.05f + edge * 0.2f);
        color = Color.LerpUnclamped(color, PixelPainter.Lighten(STREAM_COLOR, ripple), water);
        // The trail crosses the stream on stepping stones.
        if (water > 0f && trailCover > 0f)
        {
            var stone = PixelPainter.Coverage((MathF.Abs((p.Y + 1000f) % 28f - 14f) - 8f) / PIXEL_UNITS) * trailCover;
            color = Color.LerpUnclamped(color, palette.Trail, stone * water);
        }
        return color;
    }

    private static Decor[] PlaceDecor(MapChunkData chunk, Vector2[] trail)
    {
        var list = new List<Decor>();
        // The seed makes the layout repeatable. Each attempt draws radius, x and y in that order,
        // so an added or reordered draw changes the layouts.
        var random = new Random(Hash(chunk.name));
        var wanted = (int)(chunk.height / 90f);
        // A height of 900 asks for 10 pieces in at most 60 attempts; a crowded chunk simply ends
        // up with fewer.
        for (var attempt = 0; attempt < wanted * 6 && list.Count < wanted; attempt++)
        {
            var radius = 26f + (float)random.NextDouble() * 34f;
            // Keeps the body 30 units clear of STREAM_HALF_WIDTH at both ends. In a chunk too
            // short for that the range reverses and y can drop below zero, which the next check
            // rejects.
            var centre = new Vector2(((float)random.NextDouble() - 0.5f) * (MapChunkData.REFERENCE_WIDTH - 60f), STREAM_HALF_WIDTH + radius + 30f + (float)random.NextDouble() * (chunk.height - 2f * (STREAM_HALF_WIDTH + radius + 30f)));
            if (centre.Y <= 0f || PolylineDistance(centre, trail) < TRAIL_WIDTH + radius + 70f) continue;
            var free = true;
            foreach (var other in list)
            {
                if (Vector2.Distance(other.Centre, centre) < other.Radius + radius + 14f) free = false;
            }
            if (free) list.Add(new Decor(centre, radius));
        }
        return list.ToArray();
    }

    private static float PolylineDistance(Vector2 p, Vector2[] points)
    {
        var best = float.MaxValue;
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            // Projects p onto the segment and clamps to its ends. For a segment from (0, 0) to (0,
            // 100) and p = (30, 50), t is 0.5 and the distance 30. The lower bound avoids dividing
            // by zero when two points coincide.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(Vector2.Dot(ab, ab), 1e-4f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// A hash of its own because string.GetHashCode varies between processes in .NET, which would
    /// redraw the map differently on each run. The mask keeps it within 0 to 32767; "a" gives 17 *
    /// 31 + 97 = 624.
    /// </summary>
    private static int Hash(string text)
    {
        var hash = 17;
        foreach (var c in text) hash = unchecked(hash * 31 + c);
        return hash & 0x7FFF;
    }
}
