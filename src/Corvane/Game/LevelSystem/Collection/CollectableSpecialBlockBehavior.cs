using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.UI;
namespace Corvane.Game.LevelSystem.Collection;

/// <summary>A collectable piece carried by a figure cell or a board cell; it shows its kind's combined picture and is collected when its cell is cleared.</summary>
public sealed class CollectableSpecialBlockBehavior : ISpecialBlockBehavior
{
    public readonly CollectableData collectableData;

    public CollectableSpecialBlockBehavior(CollectableData collectableData)
    {
        ArgumentNullException.ThrowIfNull(collectableData);
        this.collectableData = collectableData;
    }

    public void ApplyToFigureVisual(LevelFigureVisualsElement levelFigureVisualsElement) =>
        levelFigureVisualsElement.SetSpecialSprite(collectableData.CombinedSprite);

    public void ApplyToLevelElement(LevelElementBehavior levelElementBehavior) =>
        levelElementBehavior.SetSprite(collectableData.CombinedSprite);

    /// <summary>In a collection level: shows the piece the round has credited, may complete the level, and sends the piece flying to its counter.</summary>
    public void OnLevelElementCollected(LevelElementBehavior levelElementBehavior)
    {
        if (!Collectables.IsActive) return;
        Collectables.OnPieceShown(collectableData.id);
        LevelController.OnPieceCollected();
        UIGame.Current?.TargetCollectablesPanel?.SpawnFloatingCollectable(collectableData, levelElementBehavior.Transform.Position);
    }
}
