using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Ludix.UI;

namespace Corvane.Modules.Reward;

/// <summary>
/// Sells its set for a price in a currency (a price of 0 gives it away). The price is spent before the set is
/// applied, and a refused payment applies nothing; without the coins the button opens the store.
/// </summary>
public sealed class CurrencyRewardsHolder : RewardsHolder
{
    public const string SAVE_PREFIX = "CurrencyProduct_";

    public string rewardID = string.Empty;

    public Button? currencyButton;

    public CurrencyAmount price = new();

    public bool disableAfterPurchase;

    private SimpleBoolSave? claimed;

    public bool IsClaimed => claimed?.Value ?? false;

    public void Setup()
    {
        if (claimed != null) return;
        claimed = SaveController.GetSaveObject<SimpleBoolSave>(SAVE_PREFIX + rewardID);
        if (disableAfterPurchase && IsClaimed)
        {
            Hide();
            return;
        }
        currencyButton?.OnClick.AddListener(OnButtonClicked);
    }

    public void OnButtonClicked()
    {
        if (claimed == null || rewardSet == null || (disableAfterPurchase && claimed.Value)) return;
        RewardFeedback.Press();
        if (price.amount < 0) return;
        if (price.amount > 0 && !price.SubstractFromBalance("Reward_" + rewardID))
        {
            StoreAccess.Open();
            return;
        }
        claimed.Value = true;
        SaveController.MarkAsSaveIsRequired();
        rewardSet.ApplyReward();
        if (disableAfterPurchase) Hide();
    }

    protected override void Start()
    {
        Setup();
        base.Start();
    }
}
