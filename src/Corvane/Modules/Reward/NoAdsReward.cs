using Corvane.Modules.Monetization;
using Ludix.Rendering;

namespace Corvane.Modules.Reward;

/// <summary>Switches forced ads off, for good or for a time.</summary>
[RegisterReward(typeof(NoAdsRewardView))]
public sealed class NoAdsReward : Reward
{
    public const int SORTING_ORDER = 15;
    public const string TEXT_FOREVER = "Ads Disabled";

    /// <summary>From this many seconds on the duration shows in hours.</summary>
    public const float HOURS_FROM_SECONDS = 3660f;

    public bool disableAdsForever = true;

    public float disableSeconds;

    /// <summary>The offer hides itself (true in this game, which has no ads to switch off).</summary>
    public bool disableOfferIfNoAdsPurchased;

    public Sprite? noAdsIcon;

    public override void ApplyReward() => AdsManager.DisableForcedAd(disableAdsForever, disableSeconds);

    public override void RestoreReward()
    {
        if (disableAdsForever) AdsManager.DisableForcedAd(true);
    }

    public override List<IRewardPreview>? GetRewardPreviews()
    {
        var text = disableAdsForever
            ? TEXT_FOREVER
            : TimeUtils.GetFormatedTime(disableSeconds / 60f, disableSeconds < HOURS_FROM_SECONDS ? "{mm}mins" : "{hh}hrs");
        return new List<IRewardPreview> { new RewardPreview(noAdsIcon, text, SORTING_ORDER) };
    }

    public override bool CheckDisableState() => disableOfferIfNoAdsPurchased;
}
