using Corvane.Callbacks;
using Corvane.Modules.Skins;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Reward;

/// <summary>
/// A UI part that sells or gives one reward set: it binds the set's rewards to its views, applies the set when the
/// offer is taken, shows the confirmation popup with the previews, and hides itself when a reward reports that the
/// offer no longer makes sense.
/// </summary>
public abstract class RewardsHolder : Component, IRewardHolder, IUIPageElement
{
    public RewardsSet? rewardSet;

    public RewardView[] rewardsView = Array.Empty<RewardView>();

    /// <summary>Runs once the set was granted and its confirmation closed.</summary>
    public SimpleCallback? rewardReceived;

    public bool showPopup = true;

    protected bool isPageActive;
    protected bool isInitialized;
    protected bool isDirty;
    private RewardsSet? subscribed;

    public RewardsSet? RewardSet => rewardSet;

    public bool IsInitialized => isInitialized;

    /// <summary>Binds the views and subscribes to the set; hides the holder at once when the offer no longer applies.</summary>
    public void InitializeComponents()
    {
        if (isInitialized) return;
        if (rewardSet == null)
        {
            Log.Error("Rewards Set isn't linked!");
            return;
        }
        isInitialized = true;
        foreach (var reward in rewardSet.rewards)
        {
            if (reward == null) continue;
            var viewType = RewardsUtils.GetViewTypeFor(reward.GetType());
            if (viewType == null) continue;
            foreach (var view in rewardsView)
            {
                if (view != null && view.GetType() == viewType) view.Bind(reward, this);
            }
        }
        if (rewardSet.FindDisablingReward() != null) Hide();
        rewardSet.RewardRecieved += OnRewardReceived;
        subscribed = rewardSet;
        // A skin that arrives while the offer is shown (a purchase, another device through the cloud) hides an offer
        // of it before it can be paid for again.
        SkinController.SkinUnlocked += OnSkinUnlocked;
    }

    public void Init(UIPage page) => isPageActive = page.IsPageDisplayed;

    public void OnPageStateChanged(bool state)
    {
        isPageActive = state;
        if (state && rewardSet?.FindDisablingReward() != null) Hide();
    }

    /// <summary>Asks for the disable check on the next frame while the page is shown.</summary>
    public void MarkAsDirty() => isDirty = true;

    protected override void Start() => InitializeComponents();

    protected override void Update()
    {
        if (!isDirty || !isPageActive) return;
        isDirty = false;
        var disabling = rewardSet?.FindDisablingReward();
        if (disabling == null) return;
        Log.Info("[Rewards]: the offer is hidden by " + disabling);
        Hide();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.RewardRecieved -= OnRewardReceived;
        subscribed = null;
        SkinController.SkinUnlocked -= OnSkinUnlocked;
    }

    private void OnSkinUnlocked(ISkinData skin) => MarkAsDirty();

    protected void Hide() => GameObject.SetActive(false);

    /// <summary>True when the holder showed the confirmation before applying its set, so none is shown after it.</summary>
    protected virtual bool ConfirmsBeforeApplying => false;

    private void OnRewardReceived()
    {
        if (!ConfirmsBeforeApplying && showPopup && rewardSet != null && UIRewardsConfirmation.Display(rewardSet.GetPreviews(), Finish)) return;
        Finish();
    }

    private void Finish()
    {
        rewardReceived?.Invoke();
        foreach (var view in rewardsView) view?.OnPurchased();
    }
}
