/*
 * Carries one reward's icon, text, order and optional cell template in public fields; the
 * interface properties read those fields on each access, so a later change to a field shows
 * through them.
 */
using Ludix.Rendering;

namespace Corvane.Modules.Reward;

/// <summary>A plain reward preview.</summary>
public sealed class RewardPreview : IRewardPreview
{
    public Sprite? icon;

    public string text = string.Empty;

    public int sortingOrder;

    /// <summary>
    /// When null, the confirmation popup builds its DefaultCell instead.
    /// </summary>
    public RewardCellTemplate? customTemplate;

    public RewardPreview() { }

    public RewardPreview(Sprite? icon, string text, int sortingOrder, RewardCellTemplate? customTemplate = null)
    {
        this.icon = icon;
        this.text = text;
        this.sortingOrder = sortingOrder;
        this.customTemplate = customTemplate;
    }

    public Sprite? Icon => icon;

    public string Text => text;

    public int SortingOrder => sortingOrder;

    public RewardCellTemplate? CustomTemplate => customTemplate;
}
