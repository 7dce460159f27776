using System.Globalization;
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Modules.Reward;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>Builds the menu's reward offers from the content: the free gift on its timer and the boards sold for coins.</summary>
public static class MenuOffers
{
    public const string TIMER_BUTTON_NAME = "[Free Gift]";
    public const string OFFER_BUTTON_PREFIX = "[Offer ";
    public const string FREE_PRICE = "free";

    public static readonly Ludix.Mathematics.Color GIFT_COLOR = Ludix.Mathematics.Color.FromBytes(232, 120, 60);

    /// <summary>The free-gift button with its timer text; null when the content has no timer offer.</summary>
    public static TimerRewardsHolder? BuildTimer(UIPage page, Transform parent, Vector2 position)
    {
        var offer = GameContent.Current?.Rewards.FindOffer(RewardContent.OfferKind.Timer);
        if (offer == null) return null;
        var button = UIKit.Button(TIMER_BUTTON_NAME, parent, new Vector2(720f, 150f), position, string.Empty, GIFT_COLOR, static () => { });
        var rect = button.GameObject.RectTransform!;
        var labels = button.GameObject.GetComponentInChildren<Text>()!;
        labels.Content = offer.Label;
        labels.Alignment = TextAnchor.MiddleLeft;
        labels.RectTransform.AnchorMin = new Vector2(0.23f, 0f);
        labels.RectTransform.AnchorMax = new Vector2(0.62f, 1f);
        var icon = UIKit.Rect("Icon", rect, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(30f, 0f)).GameObject.AddComponent<Image>();
        icon.Sprite = ProgressIconFactory.CreateCoin();
        icon.RaycastTarget = false;
        // A running timer ("3:59:57") is wider than "FREE"; it keeps clear of the label at this size.
        var timer = UIKit.Label("Timer", rect, new Vector2(1f, 0.5f), new Vector2(240f, 100f), new Vector2(-24f, 0f), TimerRewardsHolder.DEFAULT_BUTTON_TEXT, 46f, FontStyle.Bold, UIKit.TEXT_COLOR, TextAnchor.MiddleRight);
        var holder = button.GameObject.AddComponent<TimerRewardsHolder>();
        holder.saveID = offer.Id;
        holder.rewardSet = offer.Set;
        holder.timerDurationInMinutes = offer.TimerDurationInMinutes;
        holder.button = button;
        holder.timerText = timer;
        // The claim's time belongs to the account: the cloud takes it (with the coins and the life) at once.
        holder.claimed = static () => NuvaroSDK.Host.HostCloudMarks.Business(IAPStore.UIStore.FREE_GIFT_REASON);
        page.RegisterElement(holder);
        return holder;
    }

    /// <summary>One button per offer sold for a currency, side by side; a skin already owned hides its button.</summary>
    public static List<CurrencyRewardsHolder> BuildCurrencyOffers(UIPage page, Transform parent, Vector2 position)
    {
        var holders = new List<CurrencyRewardsHolder>();
        var offers = GameContent.Current?.Rewards;
        if (offers == null) return holders;
        var list = new List<RewardContent.Offer>(offers.OffersOf(RewardContent.OfferKind.Currency));
        const float width = 470f;
        for (var i = 0; i < list.Count; i++)
        {
            var offer = list[i];
            var x = (i - (list.Count - 1) / 2f) * (width + 30f);
            var price = offer.Price.amount == 0 ? FREE_PRICE : offer.Price.amount.ToString(CultureInfo.InvariantCulture);
            var button = UIKit.Button(OFFER_BUTTON_PREFIX + offer.Id + "]", parent, new Vector2(width, 130f), position + new Vector2(x, 0f), offer.Label + " · " + price, UIKit.SECONDARY_BUTTON_COLOR, static () => { });
            var holder = button.GameObject.AddComponent<CurrencyRewardsHolder>();
            holder.rewardID = offer.Id;
            holder.rewardSet = offer.Set;
            holder.price = offer.Price;
            holder.disableAfterPurchase = offer.DisableAfterPurchase;
            holder.currencyButton = button;
            page.RegisterElement(holder);
            holders.Add(holder);
        }
        return holders;
    }
}
