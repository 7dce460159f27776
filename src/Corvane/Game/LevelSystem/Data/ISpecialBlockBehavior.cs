using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Dock;
namespace Corvane.Game.LevelSystem.Data;

/// <summary>A special block carried by a figure cell and, once placed, by a board cell.</summary>
public interface ISpecialBlockBehavior
{
    /// <summary>Dresses a cell of a figure drawing.</summary>
    void ApplyToFigureVisual(LevelFigureVisualsElement levelFigureVisualsElement);

    /// <summary>Dresses the board cell the block lands on.</summary>
    void ApplyToLevelElement(LevelElementBehavior levelElementBehavior);

    /// <summary>The board cell holding the block was cleared.</summary>
    void OnLevelElementCollected(LevelElementBehavior levelElementBehavior);
}
