using Ludix.Core;
using Ludix.UI;

namespace Corvane.Modules.Reward;

/// <summary>Builds one confirmation cell under a parent: its root, icon and text (the popup fills and animates them).</summary>
public sealed class RewardCellTemplate(Func<Transform, RewardCellTemplate.Cell> build)
{
    public Cell Build(Transform parent) => build(parent);

    /// <summary>A built cell: the root the popup fades and the icon it scales.</summary>
    public sealed record Cell(RectTransform Root, CanvasGroup Group, Image Icon, Text Label);
}
