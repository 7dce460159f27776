using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
namespace Corvane.Game.LevelSystem.Collection;

/// <summary>One collection requirement in play: the kind, how many were required and how many are still to collect (may go below 0).</summary>
public sealed class CollectedData
{
    /// <summary>The requirement with its kind looked up in the current level database.</summary>
    public CollectedData(RequirementCollectableData requirement)
        : this(requirement, LevelController.GetCollectableObjectData((requirement ?? throw new ArgumentNullException(nameof(requirement))).collectableName))
    {
    }

    public CollectedData(RequirementCollectableData requirement, CollectableData? kind)
    {
        ArgumentNullException.ThrowIfNull(requirement);
        CollectableName = requirement.collectableName;
        RequiredAmount = requirement.amount;
        Amount = requirement.amount;
        CollectableData = kind;
    }

    public string CollectableName { get; }

    public int RequiredAmount { get; }

    /// <summary>The kind from the database; null when the level names a kind the database lacks (logged at load).</summary>
    public CollectableData? CollectableData { get; }

    public int Amount { get; set; }
}
