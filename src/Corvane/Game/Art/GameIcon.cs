using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// The game's application icon: a small board on a rounded dark tile, a few bevelled blocks placed on it in the
/// skins' colours, drawn with the same block shading the board uses. Large sizes are painted directly; small ones are
/// painted at four times their size and averaged down, so their edges stay smooth where one pixel is a whole bevel.
/// </summary>
public static class GameIcon
{
    private const int GRID = 3;

    // Which cells hold a block, and its colour index; -1 is an empty cell. Row 0 is the top row.
    private static readonly int[,] layout =
    {
        { 0, 0, -1 },
        { 5, 2, 2 },
        { 5, 3, -1 },
    };

    private static readonly Color[] colors =
    {
        Color.FromBytes(0xE5, 0x48, 0x4D),
        Color.FromBytes(0xF2, 0x88, 0x3A),
        Color.FromBytes(0xF5, 0xC5, 0x42),
        Color.FromBytes(0x46, 0xB9, 0x6B),
        Color.FromBytes(0x3C, 0xC4, 0xD8),
        Color.FromBytes(0x3F, 0x7B, 0xE0),
    };

    /// <summary>The icon as <paramref name="size"/> by <paramref name="size"/> straight-alpha pixels, top row first.</summary>
    public static Color32[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var scale = size < 256 ? 4 : 1;
        var big = size * scale;
        var painted = new Color[big * big];
        for (var y = 0; y < big; y++)
        {
            for (var x = 0; x < big; x++) painted[y * big + x] = Shade(new Vector2(x + 0.5f, y + 0.5f), big);
        }
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) pixels[y * size + x] = Color32.FromColor(Average(painted, big, x * scale, y * scale, scale));
        }
        return pixels;
    }

    private static Color Average(Color[] pixels, int width, int x0, int y0, int n)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (var y = y0; y < y0 + n; y++)
        {
            for (var x = x0; x < x0 + n; x++)
            {
                var c = pixels[y * width + x];
                r += c.R * c.A;
                g += c.G * c.A;
                b += c.B * c.A;
                a += c.A;
            }
        }
        return a > 0f ? new Color(r / a, g / a, b / a, a / (n * n)) : Color.Clear;
    }

    // One pixel of the icon at a given size; p is in pixels from the top left, y down.
    private static Color Shade(Vector2 p, int size)
    {
        var half = size / 2f;
        var centred = p - new Vector2(half, half);
        // A small margin keeps the tile off the edge, as desktop icons are drawn.
        var tileHalf = half * 0.92f;
        var tile = PixelPainter.RoundedRect(centred, new Vector2(tileHalf, tileHalf), size * 0.2f);
        var coverage = PixelPainter.Coverage(tile);
        if (coverage <= 0f) return Color.Clear;

        var depth = (centred.Y + tileHalf) / (2f * tileHalf);
        var background = Color.LerpUnclamped(Color.FromBytes(0x24, 0x29, 0x4A), GeneratedArt.BOARD_BACKGROUND_COLOR, depth);
        var rim = PixelPainter.SmoothStep(-size * 0.02f, 0f, tile);
        var color = Color.LerpUnclamped(background, GeneratedArt.BOARD_OUTLINE_COLOR, 0.8f * rim);

        // The board: three by three cells inside the tile.
        var boardHalf = tileHalf * 0.78f;
        var cell = 2f * boardHalf / GRID;
        var local = centred + new Vector2(boardHalf, boardHalf);
        var column = (int)MathF.Floor(local.X / cell);
        var row = (int)MathF.Floor(local.Y / cell);
        if (column >= 0 && row >= 0 && column < GRID && row < GRID)
        {
            var inCell = new Vector2(local.X - column * cell, local.Y - row * cell);
            var index = layout[row, column];
            if (index < 0)
            {
                var emptyHalf = cell * 0.42f;
                var empty = PixelPainter.RoundedRect(inCell - new Vector2(cell / 2f, cell / 2f), new Vector2(emptyHalf, emptyHalf), cell * 0.12f);
                color = Color.LerpUnclamped(color, GeneratedArt.EMPTY_CELL_COLOR, PixelPainter.Coverage(empty));
            }
            else
            {
                // The block's own painter works on its square of pixels with y up.
                var blockPixels = BlockSpriteFactory.BLOCK_PIXELS;
                var at = new Vector2(inCell.X / cell * blockPixels, (1f - inCell.Y / cell) * blockPixels);
                color = PixelPainter.Over(BlockSpriteFactory.Shade(at, colors[index]), color);
            }
        }
        return color with { A = coverage };
    }
}
