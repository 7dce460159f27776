namespace Corvane.Game.LevelSystem.Model;

/// <summary>A position where a figure fits (its cell (0, 0) on (X, Y)) and how many of its own cells the lines it completes would clear.</summary>
public readonly record struct FigurePlacement(int X, int Y, int ClearedCells);
