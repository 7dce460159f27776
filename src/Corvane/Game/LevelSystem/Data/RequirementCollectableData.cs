namespace Corvane.Game.LevelSystem.Data;

/// <summary>How many pieces of one collectable kind a collection level asks for.</summary>
public sealed class RequirementCollectableData
{
    [LevelDataPicker(LevelDataType.CollectableObject)]
    public string collectableName;

    public int amount;

    public RequirementCollectableData(string collectableName, int amount)
    {
        this.collectableName = collectableName;
        this.amount = amount;
    }
}
