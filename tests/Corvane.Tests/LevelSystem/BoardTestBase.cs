/*
 * Gives board tests a fresh engine, a default skin and helpers that turn text into boards and
 * figures and boards back into text. The constructor resets the game statics before it creates the
 * host and registers the skin, and Dispose tears down the host before resetting them again.
 * CreateBoard builds the cells, sizes an area, lays the board out on it, makes it current in
 * LevelController and only then fills in the blocks.
 */
using System.Numerics;
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;

namespace Corvane.Tests.LevelSystem;

/// <summary>
/// A headless engine and a board whose cells are one world unit wide with cell (0, 0) centred at (-3.5, -3.5) on an
/// 8 x 8 level, drawn in the default skin. Boards and figures are written as rows of 'X' and '.', top row first.
/// </summary>
public abstract class BoardTestBase : IDisposable
{
    protected BoardTestBase()
    {
        Log.ConsoleEnabled = false;
        GameStatics.Reset();
        Host = new HeadlessHost();
        Skin = SkinReader.CreateDefault();
        LevelSkinSelection.Database = new LevelSkinDatabase { skins = new[] { Skin } };
    }

    protected HeadlessHost Host { get; }

    /// <summary>
    /// The same instance goes into the skin database and every board made here, so tests can
    /// compare sprites by reference.
    /// </summary>
    protected LevelSkinData Skin { get; }

    /// <summary>
    /// Null until CreateBoard runs, then the area of the latest board.
    /// </summary>
    protected LevelAreaBehavior? Area { get; private set; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        Log.ConsoleEnabled = true;
        GC.SuppressFinalize(this);
    }

    /// <summary>Builds the board, makes it current and fills the cells marked 'X'.</summary>
    protected LevelRepresentation CreateBoard(params string[] rows) => CreateBoard(new InfiniteModeLevelData { size = new Vector2Int(rows[0].Length, rows.Length) }, rows);

    protected LevelRepresentation CreateBoard(LevelData level, params string[] rows)
    {
        var database = new LevelDatabase { infiniteLevelData = level as InfiniteModeLevelData, figures = Array.Empty<LevelFigure>() };
        // Keeps a database that is already set up, so a test can install its own before calling
        // CreateBoard, and a second board reuses the first one's.
        if (LevelController.LevelDatabase == null) LevelController.SetUpBoard(database, Skin);
        LevelController.SetAllowedSpriteTypes(level);
        var areaObject = new GameObject("Area");
        Area = areaObject.AddComponent<LevelAreaBehavior>();
        // An area as large as the grid, with no border, makes each cell exactly one unit: 8 / 8 =
        // 1.
        Area.maxAreaSize = new Vector2(level.size.X, level.size.Y);
        Area.borderOffset = Vector2.Zero;
        var board = new LevelRepresentation(level, Skin);
        board.SpawnLevelElements(new LevelElementTemplate(null));
        // Must come before PlaceOnLevelArea, which lays the cells out by the area's size.
        Area.RecalculateSize(level.size);
        board.PlaceOnLevelArea(Area);
        LevelController.SetLevelRepresentation(board);
        Fill(board, rows);
        return board;
    }

    /// <summary>
    /// Writes to the cells directly instead of using LevelController.PlaceElement, so rows drawn
    /// full stay on the board instead of being cleared.
    /// </summary>
    protected static void Fill(LevelRepresentation board, params string[] rows)
    {
        for (var r = 0; r < rows.Length; r++)
        {
            // Flips the text: with eight rows, r = 0 is y = 7 and r = 7 is y = 0.
            var y = rows.Length - 1 - r;
            for (var x = 0; x < rows[r].Length; x++)
            {
                if (rows[r][x] == 'X') board.LevelMatrix[x, y].PlaceElement(null, null);
            }
        }
    }

    /// <summary>The board's occupancy as rows, top row first.</summary>
    protected static string[] Rows(LevelRepresentation board)
    {
        var rows = new string[board.Height];
        for (var y = 0; y < board.Height; y++)
        {
            var chars = new char[board.Width];
            for (var x = 0; x < board.Width; x++) chars[x] = board.LevelMatrix[x, y].IsOccupied ? 'X' : '.';
            // The same flip as in Fill, so a filled board reads back as the rows it was drawn
            // from.
            rows[board.Height - 1 - y] = new string(chars);
        }
        return rows;
    }

    protected static LevelFigure Figure(params string[] rows) => Figure(0, rows);

    /// <summary>
    /// Rows are read top first, as for boards: in "...", "XX.", "XX." the empty row is the upper
    /// one.
    /// </summary>
    protected static LevelFigure Figure(int minimumScore, params string[] rows) => FigureText.Parse(minimumScore, rows);
}
