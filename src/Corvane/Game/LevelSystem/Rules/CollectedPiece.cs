using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// A collectable piece a placement's lines took, from <paramref name="Cell"/>; <paramref name="Counted"/> when the level
/// requires its kind (a piece of another kind is taken all the same, and flies, but counts for nothing).
/// </summary>
public readonly record struct CollectedPiece(CollectableData Kind, Vector2Int Cell, bool Counted);
