using Corvane.Modules.Save;

namespace Corvane.Game.LevelSystem.Continue;

/// <summary>
/// The "classic_game" save object: the Classic game in progress, kept after every placement so that closing the
/// window or a crash loses nothing. Holds the board's blocks with their colours, the dock's figures, the score and the
/// combo counters; <see cref="isInProgress"/> is false once the game has ended (or before the first placement).
/// </summary>
public sealed class ClassicGameSave : ISaveObject
{
    public const string SAVE_NAME = "classic_game";

    public bool isInProgress;

    public int width;

    public int height;

    /// <summary>One entry per cell, rows from the bottom, left to right: 0 for an empty cell, else the block's colour + 1.</summary>
    public int[] cells = Array.Empty<int>();

    /// <summary>The dock's slots in order.</summary>
    public SavedDockFigure[] dock = Array.Empty<SavedDockFigure>();

    public int score;

    public int comboCounter;

    /// <summary>Lines of the last burst whose combo had not been scored yet when the game was kept.</summary>
    public int linesCollected;

    public int resetCounter;

    public void Flush() { }
}
