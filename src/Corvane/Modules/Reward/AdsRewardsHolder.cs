/*
 * Offers a reward set for watching a rewarded video: a click starts the video, and its result
 * callback applies the set, records the claim and may hide the offer. Start runs Setup before the
 * base class binds the views, so the saved claim is read first.
 */
using Corvane.Modules.Monetization;
using Corvane.Modules.Save;
using Ludix.UI;

namespace Corvane.Modules.Reward;

/// <summary>Gives its set for watching a rewarded video; this game has none, so the set is never applied.</summary>
public sealed class AdsRewardsHolder : RewardsHolder
{
    public string rewardID = string.Empty;

    public Button? adsButton;

    public bool disableAfterPurchase;

    public string analyticsEvent = string.Empty;

    private SimpleBoolSave? claimed;

    public void Setup()
    {
        // The loaded save object doubles as the setup flag, so a repeated call cannot add the
        // click listener twice.
        if (claimed != null) return;
        claimed = SaveController.GetSaveObject<SimpleBoolSave>(CurrencyRewardsHolder.SAVE_PREFIX + rewardID);
        if (disableAfterPurchase && claimed!.Value)
        {
            Hide();
            return;
        }
        adsButton?.OnClick.AddListener(OnButtonClicked);
    }

    public void OnButtonClicked()
    {
        RewardFeedback.Press();
        AdsManager.ShowRewardBasedVideo(rewarded =>
        {
            // A video that ends without a reward leaves the claim and the set untouched.
            if (!rewarded || claimed == null || rewardSet == null) return;
            rewardSet.ApplyReward();
            claimed.Value = true;
            if (disableAfterPurchase) Hide();
            SaveController.MarkAsSaveIsRequired();
        });
    }

    protected override void Start()
    {
        Setup();
        base.Start();
    }
}
