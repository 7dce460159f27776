using Ludix.Core;
using Ludix.UI;

namespace Corvane.Modules.Reward;

/// <summary>A part of a holder that shows one reward (its icon and text) and reacts when the holder's set was granted.</summary>
public abstract class RewardView : Component
{
    public Reward? reward;

    public IRewardHolder? holder;

    /// <summary>Where the view writes its reward's text, if anywhere.</summary>
    public Text? text;

    /// <summary>Where the view shows its reward's icon, if anywhere.</summary>
    public Image? icon;

    /// <summary>Binds the view to its reward and holder and fills it.</summary>
    public void Bind(Reward boundReward, IRewardHolder boundHolder)
    {
        reward = boundReward;
        holder = boundHolder;
        Fill(boundReward);
        OnInitialized();
    }

    public virtual void OnInitialized() { }

    public virtual void OnPurchased() { }

    public virtual void Fill(Reward filled)
    {
        var previews = filled.GetRewardPreviews();
        if (previews == null || previews.Count == 0) return;
        if (text != null) text.Content = FormatText(filled, previews[0]);
        if (icon != null && previews[0].Icon != null) icon.Sprite = previews[0].Icon;
    }

    /// <summary>The text this view shows for the reward; the preview's text unless the view has its own form.</summary>
    protected virtual string FormatText(Reward filled, IRewardPreview preview) => preview.Text;
}
