using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// What one placement did, as the round applied it: the cells the figure filled, the full rows and columns it
/// completed and the cells they cleared (top row first, left to right: the order the game clears and shows them), the
/// combo after its steps, the collectable pieces the lines took, the block points due, the dock slot it came from and
/// the set dealt when that emptied the dock, and how the game stands afterwards.
/// </summary>
public sealed record PlacementOutcome
{
    public required LevelFigure Figure { get; init; }

    /// <summary>Where the figure's cell (0, 0) went.</summary>
    public required Vector2Int Cell { get; init; }

    /// <summary>The board cells the figure's blocks filled, its rows from the bottom, left to right.</summary>
    public required Vector2Int[] PlacedCells { get; init; }

    /// <summary>The completed rows and columns, judged on the board right after the placement.</summary>
    public required BoardLines Lines { get; init; }

    /// <summary>Every cell the lines cleared, once, top row first.</summary>
    public required Vector2Int[] ClearedCells { get; init; }

    /// <summary>The combo counter after this placement's steps (one per line), before a reset by a run without lines.</summary>
    public required int ComboStep { get; init; }

    /// <summary>This placement ended a run of placements without lines long enough to reset the combo.</summary>
    public required bool ComboReset { get; init; }

    /// <summary>The pieces the lines took, in clearing order (only in a collection level).</summary>
    public required CollectedPiece[] Collected { get; init; }

    /// <summary>The index in <see cref="Collected"/> of the piece with which the collection target was met; -1 when it was not.</summary>
    public required int TargetMetAtPiece { get; init; }

    /// <summary>The figure's block points: the score change the placement brings (line points come with the combo's application).</summary>
    public required int ScoreChange { get; init; }

    /// <summary>The dock slot the figure was used from; -1 for a figure that was not in the dock.</summary>
    public required int DockSlot { get; init; }

    /// <summary>The set dealt because the placement used the dock's last figure; null when the dock still holds some.</summary>
    public required DealtSet? Refill { get; init; }

    /// <summary>No figure of the dock fits any more (after the refill).</summary>
    public required bool NoMoveLeft { get; init; }

    /// <summary>Won when the target is met with this placement (its pieces, or its block points), the revive offered when no move is left, else none.</summary>
    public required RoundEnding Ending { get; init; }

    /// <summary>The number of lines cleared: rows plus columns.</summary>
    public int LinesCleared => Lines.Count;

    /// <summary>Whether the dock is dealt a new set.</summary>
    public bool DockRefills => Refill != null;
}
