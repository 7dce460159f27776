using System.Numerics;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Rules;
using Ludix.Mathematics;

namespace Corvane.Game.Autoplay;

/// <summary>
/// Chooses the autoplay's next move greedily: every figure of the round's hand at every cell where it fits, scored by the lines
/// it clears, how snugly it sits against blocks and edges, and the lone holes it leaves; figures with few places to go
/// are preferred so the dock does not end with one that no longer fits. Works on the board's model and one reused
/// copy of it, row masks throughout.
/// </summary>
public sealed class AutoplayPlanner
{
    public const int LINE_WEIGHT = 100;
    public const int CONTACT_WEIGHT = 3;
    public const int HOLE_WEIGHT = 12;
    public const int SCARCITY_WEIGHT = 40;

    private BoardModel? afterMove;

    /// <summary>
    /// The best move on the round's board for the figures in its hand, or, when <paramref name="pickAny"/>, a move drawn
    /// uniformly among all that fit (the bot's slips); false when none fits. Only the rules are read, so a round with no
    /// scene is planned the same way as the game's.
    /// </summary>
    public bool TryPlan(Round round, out AutoplayMove move, bool pickAny = false, System.Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(round);
        move = default;
        var found = false;
        var seen = 0;
        var model = round.Board;
        if (model == null) return false;
        if (afterMove == null || afterMove.Width != model.Width || afterMove.Height != model.Height) afterMove = new BoardModel(model.Width, model.Height);

        var hand = round.Hand;
        for (var s = 0; s < hand.Size; s++)
        {
            var figure = hand[s];
            if (figure == null) continue;
            var places = CountPlaces(figure, model);
            if (places == 0) continue;
            var scarcity = SCARCITY_WEIGHT / places;
            for (var y = 0; y <= model.Height - figure.size.Y; y++)
            {
                for (var x = 0; x <= model.Width - figure.size.X; x++)
                {
                    if (!figure.FitsAt(model, x, y)) continue;
                    var at = new Vector2Int(x, y);
                    if (pickAny)
                    {
                        // Reservoir sampling: each fitting move ends up chosen with the same chance.
                        seen++;
                        if ((random?.Next(seen) ?? 0) == 0) move = new AutoplayMove(s, at, 0);
                        found = true;
                        continue;
                    }
                    var score = Evaluate(model, figure.Mask, x, y) + scarcity;
                    if (found && score <= move.Score) continue;
                    move = new AutoplayMove(s, at, score);
                    found = true;
                }
            }
        }
        return found;
    }

    private static int CountPlaces(LevelFigure figure, BoardModel board)
    {
        var count = 0;
        for (var y = 0; y <= board.Height - figure.size.Y; y++)
        {
            for (var x = 0; x <= board.Width - figure.size.X; x++)
            {
                if (figure.FitsAt(board, x, y)) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The lines the move clears (squared), the sides of its blocks that touch a block or an edge before it lands, less
    /// the empty cells walled in on all four sides once its lines are cleared.
    /// </summary>
    private int Evaluate(BoardModel board, FigureMask figure, int atX, int atY)
    {
        var height = board.Height;
        var full = board.FullRow;
        var rightEdge = 1u << (board.Width - 1);
        var contact = 0;
        var figureRows = figure.Rows;
        for (var fy = 0; fy < figureRows.Length; fy++)
        {
            var y = atY + fy;
            var cells = figureRows[fy] << atX;
            var row = board.Row(y);
            var leftFilled = (row << 1) | 1u;
            var rightFilled = (row >> 1) | rightEdge;
            var below = y == 0 ? full : board.Row(y - 1);
            var above = y == height - 1 ? full : board.Row(y + 1);
            contact += BitOperations.PopCount(cells & leftFilled) + BitOperations.PopCount(cells & rightFilled)
                + BitOperations.PopCount(cells & below) + BitOperations.PopCount(cells & above);
        }

        var after = afterMove!;
        after.CopyFrom(board);
        after.Write(figure, atX, atY, true);
        var cleared = after.FindFullLines();
        var lines = cleared.Count;
        after.ClearLines(cleared);

        var holes = 0;
        for (var y = 0; y < height; y++)
        {
            var row = after.Row(y);
            var walled = ~row & full & ((row << 1) | 1u) & ((row >> 1) | rightEdge);
            if (y > 0) walled &= after.Row(y - 1);
            if (y < height - 1) walled &= after.Row(y + 1);
            holes += BitOperations.PopCount(walled);
        }
        // Clearing several lines at once is worth more than the same lines one by one (the combo).
        return lines * lines * LINE_WEIGHT + contact * CONTACT_WEIGHT - holes * HOLE_WEIGHT;
    }
}
