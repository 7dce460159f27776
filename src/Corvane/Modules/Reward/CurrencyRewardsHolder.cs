using Corvane.Callbacks;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Ludix.UI;

namespace Corvane.Modules.Reward;

/// <summary>
/// Sells its set for a price in a currency (a price of 0 gives it away). The price is spent before the set is
/// applied, and a refused payment applies nothing; without the coins the button opens the store. A screen that wants
/// the player to agree to the price first sets <see cref="confirmPayment"/>.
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

    /// <summary>
    /// Asked before a price is spent, with the holder and the answer to give: yes pays and applies the set, no spends
    /// nothing. Without it the price is spent at once. An offer given away, or one the balance does not cover, never asks.
    /// </summary>
    public Action<CurrencyRewardsHolder, SimpleBoolCallback>? confirmPayment;

    /// <summary>The offer can still be taken: set up, with a set, and not a one-time offer already claimed.</summary>
    public bool IsAvailable => claimed != null && rewardSet != null && !(disableAfterPurchase && claimed.Value);

    public void OnButtonClicked()
    {
        if (!IsAvailable) return;
        RewardFeedback.Press();
        if (price.amount < 0) return;
        if (price.amount > 0 && !price.EnoughMoneyOnBalance())
        {
            StoreAccess.Open();
            return;
        }
        if (price.amount > 0 && confirmPayment != null)
        {
            confirmPayment(this, confirmed =>
            {
                if (confirmed) Buy();
            });
            return;
        }
        Buy();
    }

    private void Buy()
    {
        // The answer may come after the offer was taken some other way.
        if (!IsAvailable) return;
        if (price.amount > 0 && !price.SubstractFromBalance("Reward_" + rewardID))
        {
            StoreAccess.Open();
            return;
        }
        claimed!.Value = true;
        SaveController.MarkAsSaveIsRequired();
        rewardSet!.ApplyReward();
        if (disableAfterPurchase) Hide();
    }

    protected override void Start()
    {
        Setup();
        base.Start();
    }
}
