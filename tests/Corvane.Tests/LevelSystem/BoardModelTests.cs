/*
 * Checks the bit-mask board and the figure masks placed on it, without starting the engine. Boards
 * and figures are drawn as text with the top row first, while the model counts y from the bottom,
 * so the helpers flip rows on the way in. Small cases pin down edges, overlaps and crossing lines
 * by hand. The larger ones compare the mask arithmetic with a slow cell-by-cell reading on seeded
 * random boards, and the dealer's weight with the same sum done step by step. In a mask, bit n of
 * a row is column n, and bit n of a column is row n.
 */
using System.Reflection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Model;
using Ludix.Mathematics;

namespace Corvane.Tests.LevelSystem;

/// <summary>The plain board model on its own: sizes, the fit test at the edges, placement, full lines and clearing.</summary>
public sealed class BoardModelTests
{
    /// <summary>A board from rows of 'X' and '.', top row first.</summary>
    private static BoardModel Board(params string[] rows)
    {
        var board = new BoardModel(rows[0].Length, rows.Length);
        for (var r = 0; r < rows.Length; r++)
        {
            // The last string becomes y = 0, so a drawn board reads the way it looks on screen.
            for (var x = 0; x < rows[r].Length; x++) board[x, rows.Length - 1 - r] = rows[r][x] == 'X';
        }
        return board;
    }

    private static BoardModel Empty(int width, int height) => new(width, height);

    private static FigureMask Mask(params string[] rows) => FigureText.Parse(0, rows).Mask;

    /// <summary>
    /// The board prints its rows top first, joined by slashes, so the result can be compared
    /// directly with the strings given to Board.
    /// </summary>
    private static string[] Rows(BoardModel board) => board.ToString().Split('/');

    [Theory]
    [InlineData(0, 8)]
    [InlineData(8, 0)]
    [InlineData(-3, 5)]
    [InlineData(17, 8)]
    [InlineData(8, 17)]
    [InlineData(32, 32)]
    public void ABoardOutsideOneToSixteenASide_IsRefusedWithTheSizeInTheMessage(int width, int height)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new BoardModel(width, height));
        Assert.Contains("1 to 16", error.Message, StringComparison.Ordinal);
        Assert.Contains($"{width} x {height}", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(17, 1)]
    [InlineData(2, 17)]
    public void AFigureOutsideOneToSixteenASide_IsRefused(int width, int height)
    {
        // The array gets as many rows as the height asks for, so the size itself is what gets
        // refused and not a mismatch between the two.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new FigureMask(width, height, new uint[Math.Max(height, 0)]));
        Assert.Contains($"{width} x {height}", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With a width of 2 the valid bits are 0 and 1; 0b100 sets bit 2, a cell at x = 2 outside the
    /// figure.
    /// </summary>
    [Fact]
    public void AFigureRowWithCellsBeyondItsWidth_IsRefused() =>
        Assert.Throws<ArgumentException>(() => new FigureMask(2, 1, new uint[] { 0b100 }));

    [Fact]
    public void ACellOffTheBoard_IsRefused()
    {
        // Valid cells are x 0 to 4 and y 0 to 2, so the cases step just past the right, top and
        // left edges, through both the getter and the setter.
        var board = Empty(5, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => board[5, 0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => board[0, 3] = true);
        Assert.Throws<ArgumentOutOfRangeException>(() => board[-1, 0]);
    }

    [Theory]
    // An L in a 3 x 3 box whose top row and right column are empty: the whole box must still be on the board.
    [InlineData(5, 7, 2, 4, true)]
    [InlineData(5, 7, 3, 4, false)]
    [InlineData(5, 7, 2, 5, false)]
    [InlineData(5, 7, -1, 0, false)]
    [InlineData(5, 7, 0, -1, false)]
    [InlineData(16, 16, 13, 13, true)]
    [InlineData(16, 16, 14, 13, false)]
    [InlineData(16, 16, 13, 14, false)]
    [InlineData(3, 3, 0, 0, true)]
    [InlineData(3, 3, 1, 0, false)]
    [InlineData(2, 3, 0, 0, false)]
    public void Fits_NeedsTheWholeBoundingBoxOnTheBoard(int width, int height, int x, int y, bool fits)
    {
        // The last fitting position is board size minus box size: on 5 x 7 that is x = 5 - 3 = 2
        // and y = 7 - 3 = 4. The empty top row and right column do not buy an extra step. Counting
        // cleared cells must accept exactly the same positions.
        var corner = Mask("...", "X..", "XX.");
        Assert.Equal(fits, Empty(width, height).Fits(corner, x, y));
        Assert.Equal(fits, Empty(width, height).TryCountClearedCells(corner, x, y, out _));
    }

    [Theory]
    [InlineData(0, 0, true)]    // only the gap of the corner's box lies on a block
    [InlineData(1, 0, false)]
    [InlineData(14, 14, true)]  // the far corner of a 16 x 16 board, up to bit 15 of the top row
    [InlineData(13, 14, false)]
    public void Fits_ChecksOnlyActiveCellsAgainstBlocks(int x, int y, bool fits)
    {
        // The figure's active cells are (0, 0), (1, 0) and (1, 1), with its gap at (0, 1). At (0,
        // 0) the gap covers the block at (0, 1) and the figure fits; at (1, 0) its cell (1, 1)
        // lands on the block at (2, 1) and it does not.
        var board = Empty(16, 16);
        board[0, 1] = true;
        board[2, 1] = true;
        board[14, 15] = true;
        Assert.Equal(fits, board.Fits(Mask(".X", "XX"), x, y));
    }

    [Fact]
    public void TryPlace_SetsTheActiveCellsOnly_AndRefusesAnOverlapWithoutChangingAnything()
    {
        var board = Board(
            ".....",
            ".....",
            "X....");
        var tee = Mask("XXX", ".X.");

        Assert.True(board.TryPlace(tee, 2, 0));
        Assert.Equal(new[] { ".....", "..XXX", "X..X." }, Rows(board));
        // The first refusal is an overlap at (2, 1); the second is the box reaching x = 5 on a
        // board five wide. Neither may leave a partly written figure behind, which the repeated
        // row check shows.
        Assert.False(board.TryPlace(tee, 1, 1));
        Assert.False(board.TryPlace(tee, 3, 0));
        Assert.Equal(new[] { ".....", "..XXX", "X..X." }, Rows(board));
        Assert.Equal(5, board.OccupiedCount);
        // Placement has to update the row and the column masks together: row 1 holds x = 2, 3 and
        // 4, and column 3 holds y = 0 and 1.
        Assert.Equal(0b11100u, board.Row(1));
        Assert.Equal(0b011u, board.Column(3));
    }

    [Fact]
    public void Write_SkipsCellsOffTheBoard_AndTakesAFigureAwayAgain()
    {
        var board = Empty(5, 3);
        var square = Mask("XX", "XX");
        // Unlike TryPlace, Write clips. Of the square at (4, 2) only the cell (4, 2) is on the
        // board, and of the one at (-1, -1) only (0, 0).
        board.Write(square, 4, 2, true);
        board.Write(square, -1, -1, true);
        Assert.Equal(new[] { "....X", ".....", "X...." }, Rows(board));
        Assert.Equal(0b100u, board.Column(4));
        Assert.Equal(0b001u, board.Column(0));

        board.Write(square, 4, 2, false);
        board.Write(square, -1, -1, false);
        Assert.Equal(0, board.OccupiedCount);
        // A figure wholly off the board writes nothing and raises no error, even at offsets larger
        // than a mask has bits.
        board.Write(square, 40, -40, true);
        Assert.Equal(0, board.OccupiedCount);
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(7, 7)]
    [InlineData(9, 13)]
    [InlineData(15, 11)]
    [InlineData(5, 16)]
    [InlineData(16, 16)]
    public void FindFullLines_FindsEveryFullRowAndColumn_AndClearLinesEmptiesThemAtOnce(int width, int height)
    {
        // The bottom and top rows and the right column full, one block off those lines.
        var board = Empty(width, height);
        for (var x = 0; x < width; x++)
        {
            board[x, 0] = true;
            board[x, height - 1] = true;
        }
        for (var y = 0; y < height; y++) board[width - 1, y] = true;
        // Needs a side of at least 3, or this cell would lie on one of the full lines and be
        // cleared with them.
        board[1, 1] = true;

        var lines = board.FindFullLines();

        // Row bits 0 and height - 1 plus column bit width - 1 make three lines. On 3 x 5 that is
        // rows 0b10001 and columns 0b100.
        Assert.Equal(new BoardLines(1u | 1u << (height - 1), 1u << (width - 1)), lines);
        Assert.Equal(3, lines.Count);
        board.ClearLines(lines);
        Assert.Equal(1, board.OccupiedCount);
        Assert.True(board[1, 1]);
        Assert.True(board.FindFullLines().IsEmpty);
        // Clearing changes rows and columns separately, so the two sets of masks are compared cell
        // by cell to show they still describe the same board.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) Assert.Equal(board[x, y], (board.Column(x) & (1u << y)) != 0);
        }
    }

    [Fact]
    public void ARowAndAColumnCrossing_AreTwoLines_AndTheirSharedCellIsClearedOnce()
    {
        var board = Board(
            "XXXXXXX",
            "..X...X",
            "..X....",
            "..X..X.");
        var lines = board.FindFullLines();
        Assert.Equal(new BoardLines(0b1000, 0b0000100), lines);
        Assert.Equal(2, lines.Count);
        // Row 3 has 7 cells and column 2 has 4; they share (2, 3), so the walk must visit 7 + 4 -
        // 1 = 10.
        Assert.Equal(10, Count(lines.CellsTopRowFirst(7, 4)));

        board.ClearLines(lines);
        Assert.Equal(new[] { ".......", "......X", ".......", ".....X." }, Rows(board));
    }

    [Fact]
    public void CellsTopRowFirst_WalksEachCellOnceFromTheTopRowDown_LeftToRight()
    {
        // Rows 0 and 2 and column 1 on a 3 x 5 board: two full rows give 6 cells, and the column
        // adds y = 1, 3 and 4, making 9.
        var lines = new BoardLines(Rows: 0b00101, Columns: 0b010);
        var cells = new List<(int, int)>();
        foreach (var cell in lines.CellsTopRowFirst(3, 5)) cells.Add(cell);
        Assert.Equal(new[] { (1, 4), (1, 3), (0, 2), (1, 2), (2, 2), (1, 1), (0, 0), (1, 0), (2, 0) }, cells);
    }

    [Theory]
    [InlineData(new[] { "X", "X" }, 0, 0, 2)]   // completes row 0 and column 0: both own cells
    [InlineData(new[] { "X" }, 2, 2, 1)]        // completes row 2 and column 2 with one cell: counted once
    [InlineData(new[] { "X" }, 1, 1, 1)]        // completes column 1 only
    [InlineData(new[] { "XX" }, 0, 1, 2)]       // completes row 1 and column 1
    public void TryCountClearedCells_CountsTheFiguresOwnCellsOnTheLinesItCompletes(string[] figure, int x, int y, int cleared)
    {
        // From the bottom up the rows are .XX, ..X and XX. here. In the last case two blocks at
        // (0, 1) fill row 1 and column 1; the cell (1, 1) lies on both but counts once, so the
        // answer is 2.
        var board = Board(
            "XX.",
            "..X",
            ".XX");
        Assert.True(board.TryCountClearedCells(Mask(figure), x, y, out var count));
        Assert.Equal(cleared, count);
        // Counting is only a question: the board must still hold its five blocks.
        Assert.Equal(5, board.OccupiedCount);
    }

    /// <summary>
    /// The mask arithmetic against a cell-by-cell reading of the same rules, on random boards of every odd size and the
    /// largest: the fit test, the lines a placement completes, the cells of the figure it would clear, and the list of
    /// every placement of a figure in scan order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    public void MaskRules_AgreeWithACellByCellReading(int side)
    {
        // The seed is the side length, so a failing board comes back on the next run.
        var random = new Random(side);
        var figures = new[] { Mask("X"), Mask("XXX"), Mask("X", "X", "X", "X"), Mask(".X.", "XXX"), Mask("X..", "X..", "XXX"), Mask("XX", "XX") };
        for (var round = 0; round < 30; round++)
        {
            // The width is the side or two less, at least 1, so boards that are not square are
            // covered too.
            var width = Math.Max(1, side - random.Next(2) * 2);
            var height = side;
            var board = Empty(width, height);
            var density = random.NextDouble();
            for (var x = 0; x < width; x++)
            {
                for (var y = 0; y < height; y++) board[x, y] = random.NextDouble() < density;
            }
            if (round % 3 == 0)
            {
                // Near-full lines, so placements complete some.
                var row = random.Next(height);
                // The gap is drawn anew for each cell, so a row five wide has each cell empty with
                // a chance of one in five and may end up with no gap or several.
                for (var x = 0; x < width; x++) board[x, row] = x != random.Next(width);
            }
            foreach (var figure in figures)
            {
                var expected = new List<FigurePlacement>();
                // Positions run one step beyond the board on each side, so refusals at the edges
                // are compared as well. Going up by y and then by x is also the order in which
                // FindPlacements must list its results.
                for (var y = -1; y <= height; y++)
                {
                    for (var x = -1; x <= width; x++)
                    {
                        if (CheckPlacement(board, figure, x, y) is { } cleared) expected.Add(new FigurePlacement(x, y, cleared));
                    }
                }
                // One slot per cell is enough, as a figure inside the board has its corner on a
                // distinct cell; the returned count tells how much of the buffer was filled.
                var found = new FigurePlacement[width * height];
                Assert.Equal(expected, found[..board.FindPlacements(figure, found)]);
            }
        }
    }

    /// <summary>Checks one position; answers the figure's cleared cells there, or null when it does not fit.</summary>
    private static int? CheckPlacement(BoardModel board, FigureMask figure, int x, int y)
    {
        // The box test comes first because reading a cell off the board throws; the loop over the
        // figure only runs once the box is known to be inside.
        var fits = x >= 0 && y >= 0 && x + figure.Width <= board.Width && y + figure.Height <= board.Height;
        for (var fy = 0; fits && fy < figure.Height; fy++)
        {
            for (var fx = 0; fx < figure.Width; fx++)
            {
                if (figure.IsActive(fx, fy) && board[x + fx, y + fy]) fits = false;
            }
        }
        Assert.Equal(fits, board.Fits(figure, x, y));
        Assert.Equal(fits, board.TryCountClearedCells(figure, x, y, out var cleared));
        // FittingPositions answers a mask with bit x set where the figure fits in that row. A
        // negative x has no bit, and C# would wrap the shift count to the far end of the mask, so
        // x is clamped to 0 for the shift and the answer is forced to false.
        Assert.Equal(fits, (board.FittingPositions(figure, y) & (1u << Math.Max(x, 0))) != 0 && x >= 0);
        if (!fits) return null;

        // Tells whether a cell would be filled after the placement, without changing the board:
        // either it holds a block already or the figure covers it. IsActive is also asked about
        // cells beyond the figure's box and must answer false there.
        bool Filled(int bx, int by) => board[bx, by] || (bx - x >= 0 && by - y >= 0 && figure.IsActive(bx - x, by - y));
        uint rows = 0, columns = 0;
        for (var by = 0; by < board.Height; by++)
        {
            if (Enumerable.Range(0, board.Width).All(bx => Filled(bx, by))) rows |= 1u << by;
        }
        for (var bx = 0; bx < board.Width; bx++)
        {
            if (Enumerable.Range(0, board.Height).All(by => Filled(bx, by))) columns |= 1u << bx;
        }
        var expectedLines = new BoardLines(rows, columns);
        // FindFullLinesWith works the lines out without placing the figure; further down the same
        // lines must come from really placing it.
        Assert.Equal(expectedLines, board.FindFullLinesWith(figure, x, y));
        var ownCleared = 0;
        for (var fy = 0; fy < figure.Height; fy++)
        {
            for (var fx = 0; fx < figure.Width; fx++)
            {
                // One test per own cell, so a cell on a full row and a full column adds 1 and not
                // 2.
                if (figure.IsActive(fx, fy) && expectedLines.Contains(x + fx, y + fy)) ownCleared++;
            }
        }
        Assert.Equal(ownCleared, cleared);

        // Placing and clearing happen on a copy, because the caller goes on to try further
        // positions on the same board.
        var placed = board.Clone();
        Assert.True(placed.TryPlace(figure, x, y));
        Assert.Equal(expectedLines, placed.FindFullLines());
        placed.ClearLines(expectedLines);
        for (var by = 0; by < board.Height; by++)
        {
            // After clearing, a cell is filled exactly when it was filled with the figure in place
            // and lay on no completed line.
            for (var bx = 0; bx < board.Width; bx++) Assert.Equal(Filled(bx, by) && !expectedLines.Contains(bx, by), placed[bx, by]);
        }
        return cleared;
    }

    [Theory]
    [InlineData(5, 7)]
    [InlineData(8, 8)]
    [InlineData(16, 11)]
    public void TheDealersWeight_IsTheSpelledOutMarkWeighUnmark(int width, int height)
    {
        // Mark the figure, add 10 per own cell on a full row or column, unmark: the board ends as it began.
        var dealer = new FiguresHandler(Array.Empty<LevelFigure>());
        var random = new Random(width * height);
        var figures = new[] { FigureText.Parse(0, "X"), FigureText.Parse(0, "XXX"), FigureText.Parse(0, "X.", "XX"), FigureText.Parse(0, "XX", "XX") };
        for (var round = 0; round < 20; round++)
        {
            var board = Empty(width, height);
            for (var x = 0; x < width; x++)
            {
                // About one cell in five is empty, and the diagonal x = y is kept empty, so lines
                // it crosses start incomplete and a figure can be the one to complete them.
                for (var y = 0; y < height; y++) board[x, y] = random.Next(5) != 0 && x != y;
            }
            var before = board.ToString();
            foreach (var figure in figures)
            {
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        var at = new Vector2Int(x, y);
                        // Asked before the figure is marked, since the evaluation does its own fit
                        // test and a marked figure would block itself.
                        var weight = dealer.EvaluateFigurePlacement(figure, board, at);
                        if (!figure.FitsAt(board, x, y))
                        {
                            // A position that does not fit has the weight -1, and nothing may be
                            // marked there.
                            Assert.Equal(-1, weight);
                            continue;
                        }
                        FiguresHandler.PlaceFigure(board, figure, at, true);
                        // GetFigureWeight reads full lines from the board, so it only gives the
                        // right sum between marking and unmarking.
                        var spelledOut = figure.defaultWeight + dealer.GetFigureWeight(board, figure, at) + FiguresHandler.FIT_BONUS;
                        FiguresHandler.PlaceFigure(board, figure, at, false);
                        Assert.Equal(spelledOut, weight);
                    }
                }
            }
            // Neither the evaluation nor the mark and unmark pairs may leave a trace; a leftover
            // block would change the weights of the positions that follow.
            Assert.Equal(before, board.ToString());
        }
    }

    [Fact]
    public void TheModel_IsPlainCSharp_WithoutEngineTypes()
    {
        var modelTypes = typeof(BoardModel).Assembly.GetTypes().Where(t => t.Namespace == typeof(BoardModel).Namespace).ToArray();
        // Guards against an empty filter: if the namespace stopped matching, the loop below would
        // pass without checking anything.
        Assert.Contains(typeof(FigureMask), modelTypes);
        // DeclaredOnly leaves out inherited members, so a type answers only for what it declares
        // itself, private members included.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in modelTypes)
        {
            var used = type.GetFields(all).Select(f => f.FieldType)
                .Concat(type.GetProperties(all).Select(p => p.PropertyType))
                .Concat(type.GetMethods(all).SelectMany(m => m.GetParameters().Select(p => p.ParameterType).Append(m.ReturnType)))
                .Concat(type.GetConstructors(all).SelectMany(c => c.GetParameters().Select(p => p.ParameterType)));
            foreach (var usedType in used)
            {
                // Unwraps arrays and by-reference parameters to the type inside, so a uint[] field
                // or an out int is judged as uint or int.
                var assembly = (usedType.GetElementType() ?? usedType).Assembly;
                // Allowed are types from the core library and types from the model's own
                // namespace; another namespace in the same assembly fails, with both type names in
                // the message.
                Assert.True(assembly == typeof(object).Assembly || assembly == typeof(BoardModel).Assembly && (usedType.GetElementType() ?? usedType).Namespace == type.Namespace,
                    $"{type.Name} uses {usedType.FullName} from {assembly.GetName().Name}");
            }
        }
    }

    /// <summary>
    /// Counts visits rather than distinct cells, so a cell walked twice would raise the result; the
    /// crossing test relies on that.
    /// </summary>
    private static int Count(BoardLines.CellWalk walk)
    {
        var count = 0;
        foreach (var _ in walk) count++;
        return count;
    }
}
