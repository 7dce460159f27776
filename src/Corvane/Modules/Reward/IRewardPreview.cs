using Ludix.Rendering;

namespace Corvane.Modules.Reward;

/// <summary>How one reward shows itself in the confirmation popup: an icon, a short text and its place in the row.</summary>
public interface IRewardPreview
{
    Sprite? Icon { get; }

    string Text { get; }

    int SortingOrder { get; }

    /// <summary>A cell template of its own, or null for the popup's default cell.</summary>
    RewardCellTemplate? CustomTemplate { get; }
}
