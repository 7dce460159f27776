namespace Corvane;

/// <summary>A collectable piece carried by a figure cell or a board cell; it shows its kind's combined picture.</summary>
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

    /// <summary>Counts the piece in a collection level; the credit to the target and its flight come with the collection screens.</summary>
    public void OnLevelElementCollected(LevelElementBehavior levelElementBehavior)
    {
        if (!Collectables.IsActive) return;
        Collectables.OnCollectableBlockPicked();
        LevelController.CheckWinCondition();
    }
}
