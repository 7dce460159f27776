/*
 * Turns the parsed catalogue into a list of LevelFigure objects. Read checks the root and passes
 * the "figures" array to ContentReader.ReadRecords, which calls ReadFigure for each item.
 * ReadFigure reads the plain fields and then has ReadShape check the rows and fill in the size,
 * cells and block count. A null from ReadFigure drops that figure alone, and the reasons go to the
 * reader's messages.
 */
using System.Text.Json;
using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;

namespace Corvane.Game.Content;

/// <summary>
/// Reads the figure catalogue. A shape is written as rows of 'X' (a block) and '.' (empty), top row first, as it is
/// drawn; the reader turns it into the bounding box, the cells from the bottom row up and the block count.
/// </summary>
public static class FigureCatalogReader
{
    /// <summary>
    /// The result is never null; an unusable root gives an empty list with the error in the reader.
    /// </summary>
    public static List<LevelFigure> Read(JsonElement root, ContentReader reader)
    {
        var figures = new List<LevelFigure>();
        if (!reader.ExpectObject(root, "")) return figures;
        reader.CheckKnownFields(root, "", "figures");
        if (!reader.TryArray(root, "", "figures", out var array, required: true)) return figures;
        reader.ReadRecords(array, "figures", "figure", figures, (element, path) => ReadFigure(element, path, reader));
        return figures;
    }

    private static LevelFigure? ReadFigure(JsonElement element, string path, ContentReader reader)
    {
        if (!reader.ExpectObject(element, path)) return null;
        reader.CheckKnownFields(element, path, "name", "shape", "activePoints", "minimumScore", "minimumLevel", "defaultWeight");
        var figure = new LevelFigure();
        // No shape can have -1 blocks, so the value marks an absent field.
        var activePoints = -1;
        // The single | evaluates each operand, so a wrong name and a negative minimumScore are
        // both reported in one load; || would stop at the first.
        if (!reader.TryString(element, path, "name", ref figure.name)
            | !reader.TryInt(element, path, "activePoints", ref activePoints)
            | !reader.TryInt(element, path, "minimumScore", ref figure.minimumScore, min: 0)
            | !reader.TryInt(element, path, "minimumLevel", ref figure.minimumLevel, min: 0)
            | !reader.TryInt(element, path, "defaultWeight", ref figure.defaultWeight)
            | !reader.TryArray(element, path, "shape", out var shape, required: true))
        {
            return null;
        }
        // Has to run before the comparison below, because it sets figure.activePoints from the
        // shape.
        if (!ReadShape(shape, ContentReader.Join(path, "shape"), reader, figure)) return null;
        // The field is only a cross-check on the drawing: rows "XX" and "X." have 3 blocks, so 3
        // or no field passes and 4 drops the figure.
        if (activePoints != -1 && activePoints != figure.activePoints)
        {
            reader.Error(ContentReader.Join(path, "activePoints"), $"is {activePoints} but the shape has {figure.activePoints} blocks.");
            return null;
        }
        return figure;
    }

    /// <summary>
    /// Expects an array element, which the required TryArray in ReadFigure ensures. The figure is
    /// changed only once all checks have passed.
    /// </summary>
    private static bool ReadShape(JsonElement shape, string path, ContentReader reader, LevelFigure figure)
    {
        var rows = new List<string>();
        var index = 0;
        foreach (var row in shape.EnumerateArray())
        {
            var rowPath = ContentReader.Index(path, index++);
            if (row.ValueKind != JsonValueKind.String)
            {
                reader.Error(rowPath, "expected a row string of 'X' and '.'.");
                return false;
            }
            var text = row.GetString()!;
            foreach (var c in text)
            {
                // Case counts: a lowercase 'x' or a space refuses the whole shape.
                if (c is not ('X' or '.'))
                {
                    reader.Error(rowPath, $"holds '{c}'; a row is made of 'X' (a block) and '.' (empty).");
                    return false;
                }
            }
            rows.Add(text);
        }
        if (rows.Count == 0 || rows[0].Length == 0)
        {
            reader.Error(path, "a shape needs at least one row with at least one cell.");
            return false;
        }
        // Equal row lengths are what let the loop below index each row up to width; a shorter row
        // would throw and a longer one would lose cells.
        var width = rows[0].Length;
        for (var i = 1; i < rows.Count; i++)
        {
            if (rows[i].Length != width)
            {
                reader.Error(ContentReader.Index(path, i), $"has {rows[i].Length} cells but the first row has {width}.");
                return false;
            }
        }

        var height = rows.Count;
        var points = new PointData[width * height];
        var count = 0;
        for (var y = 0; y < height; y++)
        {
            // Flips the drawing so that y = 0 is the bottom row. For "X." above "XX", y = 0 reads
            // "XX" into cells 0 and 1, and y = 1 reads "X." into cells 2 and 3, which gives 3
            // blocks.
            var row = rows[height - 1 - y];
            for (var x = 0; x < width; x++)
            {
                var active = row[x] == 'X';
                if (active) count++;
                points[y * width + x] = new PointData(active);
            }
        }
        if (count == 0)
        {
            reader.Error(path, "the shape has no block.");
            return false;
        }
        // Set together at the end, so the cell array's length matches width times height and the
        // count matches its active cells.
        figure.size = new Vector2Int(width, height);
        figure.points = points;
        figure.activePoints = count;
        return true;
    }
}
