using Ludix.Mathematics;

namespace Corvane.Game.Autoplay;

/// <summary>A move the autoplay chose: the dock slot and the board cell for the figure's cell (0, 0).</summary>
public readonly record struct AutoplayMove(int Slot, Vector2Int Position, int Score);
