using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Targets;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The game page's collection panel of an adventure level: one counter per requirement, in requirement order.
/// Collected pieces fly from the board to their counter. Its <see cref="CollectionTargetRule"/> answers the win check.
/// </summary>
public sealed class UICollectablesRequirementsPanel : Component, IWinCondition
{
    public const float COUNTER_SPACING = 200f;

    private readonly List<UICollectableRequirementElement> counters = new();
    private readonly CollectionTargetRule rule = new();

    public IReadOnlyList<UICollectableRequirementElement> Counters => counters;

    public static UICollectablesRequirementsPanel Build(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UIKit.Rect("Collectables Requirements Panel", parent, anchor, new Vector2(1000f, 200f), position);
        return rect.GameObject.AddComponent<UICollectablesRequirementsPanel>();
    }

    /// <summary>Creates the counters with their amounts hidden and becomes the win condition.</summary>
    public void Init(RequirementCollectableData[] requirementCollectables)
    {
        for (var i = 0; i < counters.Count; i++) GameObject.Destroy(counters[i].GameObject);
        counters.Clear();
        var n = requirementCollectables.Length;
        for (var i = 0; i < n; i++)
        {
            var requirement = requirementCollectables[i];
            var position = new Vector2((i - (n - 1) / 2f) * COUNTER_SPACING, 0f);
            var sprite = LevelController.LevelDatabase?.GetCollectable(requirement.collectableName)?.icon;
            counters.Add(UICollectableRequirementElement.Build(Transform, requirement, sprite, position, amountHidden: true));
        }
        LevelController.SetWinCondition(this);
    }

    public bool IsWinConditionMet() => rule.IsWinConditionMet();

    public UICollectableRequirementElement? FindCollectableRequirementElement(string collectableName)
    {
        for (var i = 0; i < counters.Count; i++)
        {
            if (counters[i].CollectableName == collectableName) return counters[i];
        }
        return null;
    }

    /// <summary>Sends a collected piece from its board cell to its counter, staggered by the pieces collected before it in this placement.</summary>
    public void SpawnFloatingCollectable(CollectableData collectableData, Vector3 worldPosition, SimpleCallback? targetReachedCallback = null)
    {
        var counter = FindCollectableRequirementElement(collectableData.id);
        if (counter == null) return;
        var target = UIKit.WorldCenter(counter.GameObject.RectTransform!);
        var delay = FloatingCollectableBehavior.STAGGER_DELAY * Collectables.PickedCollectableIndex;
        FloatingCollectableBehavior.Spawn(collectableData, worldPosition, target, delay, () =>
        {
            counter.OnFloatingCollectableReached();
            targetReachedCallback?.Invoke();
        });
    }
}
