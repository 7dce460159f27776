using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Ludix.Mathematics;

namespace Corvane.Tests.LevelSystem;

/// <summary>A special block that writes down which board cells were cleared under it, in order.</summary>
internal sealed class RecordingSpecialBlock(List<Vector2Int> collected) : ISpecialBlockBehavior
{
    public void ApplyToFigureVisual(LevelFigureVisualsElement levelFigureVisualsElement) { }

    public void ApplyToLevelElement(LevelElementBehavior levelElementBehavior) { }

    public void OnLevelElementCollected(LevelElementBehavior levelElementBehavior) => collected.Add(levelElementBehavior.Position);
}
