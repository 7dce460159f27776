using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Collection;

namespace Corvane.Game.LevelSystem.Targets;

/// <summary>
/// The collection target of an adventure level as a rule: met once every required kind has been collected. The game
/// page's collection panel answers the play controller's win check with it; the counters only trail it visually.
/// </summary>
public sealed class CollectionTargetRule : IWinCondition
{
    public bool IsWinConditionMet() => Collectables.IsAllCollected();
}
