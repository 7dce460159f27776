/*
 * Turns rows of text into a LevelFigure, filling its size, points, block count and name; the first
 * row sets the width.
 */
using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;

namespace Corvane.Tests;

/// <summary>Builds figures for tests from rows of 'X' (a block) and '.' (a gap), top row first.</summary>
internal static class FigureText
{
    public static LevelFigure Parse(int minimumScore, params string[] rows)
    {
        var height = rows.Length;
        var width = rows[0].Length;
        var points = new PointData[width * height];
        var count = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Text runs top down while y grows upward, so y = 0 reads the last row: "X.", "XX"
                // gives X, X, X, gap.
                var active = rows[height - 1 - y][x] == 'X';
                if (active) count++;
                points[y * width + x] = new PointData(active);
            }
        }
        return new LevelFigure { size = new Vector2Int(width, height), points = points, activePoints = count, minimumScore = minimumScore, name = string.Join("/", rows) };
    }
}
