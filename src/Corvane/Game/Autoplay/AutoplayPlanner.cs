using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Dock;
using Ludix.Mathematics;

namespace Corvane.Game.Autoplay;

/// <summary>
/// Chooses the autoplay's next move greedily: every active dock figure at every cell where it fits, scored by the lines
/// it clears, how snugly it sits against blocks and edges, and the lone holes it leaves; figures with few places to go
/// are preferred so the dock does not end with one that no longer fits. Works on reused buffers.
/// </summary>
public sealed class AutoplayPlanner
{
    public const int LINE_WEIGHT = 100;
    public const int CONTACT_WEIGHT = 3;
    public const int HOLE_WEIGHT = 12;
    public const int SCARCITY_WEIGHT = 40;

    private bool[,] matrix = new bool[0, 0];
    private bool[] fullRows = Array.Empty<bool>();
    private bool[] fullColumns = Array.Empty<bool>();

    /// <summary>
    /// The best move on the board for the dock's active figures, or, when <paramref name="pickAny"/>, a move drawn
    /// uniformly among all that fit (the bot's slips); false when none fits.
    /// </summary>
    public bool TryPlan(LevelRepresentation board, LevelDockBehavior dock, out AutoplayMove move, bool pickAny = false, System.Random? random = null)
    {
        move = default;
        var found = false;
        var seen = 0;
        var width = board.Width;
        var height = board.Height;
        if (matrix.GetLength(0) != width || matrix.GetLength(1) != height) matrix = new bool[width, height];
        if (fullRows.Length != height) fullRows = new bool[height];
        if (fullColumns.Length != width) fullColumns = new bool[width];

        var slots = dock.Elements;
        for (var s = 0; s < slots.Count; s++)
        {
            var slot = slots[s];
            if (!slot.IsActive || slot.Figure == null) continue;
            var figure = slot.Figure;
            var places = CountPlaces(figure, board);
            if (places == 0) continue;
            var scarcity = SCARCITY_WEIGHT / places;
            for (var y = 0; y <= height - figure.size.Y; y++)
            {
                for (var x = 0; x <= width - figure.size.X; x++)
                {
                    var at = new Vector2Int(x, y);
                    if (!LevelController.CanPlaceElement(figure, at)) continue;
                    if (pickAny)
                    {
                        // Reservoir sampling: each fitting move ends up chosen with the same chance.
                        seen++;
                        if ((random?.Next(seen) ?? 0) == 0) move = new AutoplayMove(s, at, 0);
                        found = true;
                        continue;
                    }
                    var score = Evaluate(board, figure, at) + scarcity;
                    if (found && score <= move.Score) continue;
                    move = new AutoplayMove(s, at, score);
                    found = true;
                }
            }
        }
        return found;
    }

    private static int CountPlaces(LevelFigure figure, LevelRepresentation board)
    {
        var count = 0;
        for (var y = 0; y <= board.Height - figure.size.Y; y++)
        {
            for (var x = 0; x <= board.Width - figure.size.X; x++)
            {
                if (LevelController.CanPlaceElement(figure, new Vector2Int(x, y))) count++;
            }
        }
        return count;
    }

    private int Evaluate(LevelRepresentation board, LevelFigure figure, Vector2Int at)
    {
        var width = board.Width;
        var height = board.Height;
        board.FillSimplifiedLevelMatrix(matrix);
        var contact = 0;
        for (var fy = 0; fy < figure.size.Y; fy++)
        {
            for (var fx = 0; fx < figure.size.X; fx++)
            {
                if (!figure.IsActive(fx, fy)) continue;
                var x = at.X + fx;
                var y = at.Y + fy;
                contact += Filled(x - 1, y, width, height) + Filled(x + 1, y, width, height) + Filled(x, y - 1, width, height) + Filled(x, y + 1, width, height);
            }
        }
        FiguresHandler.PlaceFigure(matrix, figure, at, true);

        var lines = 0;
        for (var y = 0; y < height; y++)
        {
            fullRows[y] = FiguresHandler.IsFullLine(matrix, 0, y, true);
            if (fullRows[y]) lines++;
        }
        for (var x = 0; x < width; x++)
        {
            fullColumns[x] = FiguresHandler.IsFullLine(matrix, x, 0, false);
            if (fullColumns[x]) lines++;
        }
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (fullRows[y] || fullColumns[x]) matrix[x, y] = false;
            }
        }

        var holes = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (matrix[x, y]) continue;
                if (Blocked(x - 1, y, width, height) && Blocked(x + 1, y, width, height) && Blocked(x, y - 1, width, height) && Blocked(x, y + 1, width, height)) holes++;
            }
        }
        // Clearing several lines at once is worth more than the same lines one by one (the combo).
        return lines * lines * LINE_WEIGHT + contact * CONTACT_WEIGHT - holes * HOLE_WEIGHT;

        int Filled(int x, int y, int w, int h) => x < 0 || y < 0 || x >= w || y >= h || matrix[x, y] ? 1 : 0;
    }

    private bool Blocked(int x, int y, int width, int height) => x < 0 || y < 0 || x >= width || y >= height || matrix[x, y];
}
