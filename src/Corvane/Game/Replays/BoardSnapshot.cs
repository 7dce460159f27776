using Corvane.Game.LevelSystem.Continue;

namespace Corvane.Game.Replays;

/// <summary>
/// The state of a game at one moment, as a record keeps it: the board's blocks with their colours, the dock's figures,
/// the score and the combo counters. It has the shape of a kept Classic game, so a continued game's start is put back
/// through the same path.
/// </summary>
public sealed class BoardSnapshot
{
    public int width;

    public int height;

    /// <summary>One entry per cell, rows from the bottom, left to right: 0 for an empty cell, else the block's colour + 1.</summary>
    public int[] cells = Array.Empty<int>();

    public SavedDockFigure[] dock = Array.Empty<SavedDockFigure>();

    public int score;

    public int comboCounter;

    public int linesCollected;

    public int resetCounter;

    public static BoardSnapshot From(ClassicGameSave save)
    {
        ArgumentNullException.ThrowIfNull(save);
        return new BoardSnapshot
        {
            width = save.width,
            height = save.height,
            cells = (int[])save.cells.Clone(),
            dock = save.dock,
            score = save.score,
            comboCounter = save.comboCounter,
            linesCollected = save.linesCollected,
            resetCounter = save.resetCounter,
        };
    }

    /// <summary>Writes this state into a kept-game object, as a game in progress.</summary>
    public void CopyTo(ClassicGameSave save)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.isInProgress = true;
        save.width = width;
        save.height = height;
        save.cells = (int[])cells.Clone();
        save.dock = dock;
        save.score = score;
        save.comboCounter = comboCounter;
        save.linesCollected = linesCollected;
        save.resetCounter = resetCounter;
    }

    /// <summary>Whether both hold the same blocks in the same colours.</summary>
    public bool SameBoard(BoardSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return width == other.width && height == other.height && cells.AsSpan().SequenceEqual(other.cells);
    }

    /// <summary>Blocks on the board.</summary>
    public int BlockCount()
    {
        var count = 0;
        foreach (var c in cells) if (c != 0) count++;
        return count;
    }
}
