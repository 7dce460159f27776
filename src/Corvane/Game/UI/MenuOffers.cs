using System.Globalization;
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.SkinStore;
using Corvane.Modules.Reward;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>Builds the menu's reward offers from the content: the free gift on its timer, the way to the boards, and the other offers sold for coins.</summary>
public static class MenuOffers
{
    public const string TIMER_BUTTON_NAME = "[Free Gift]";
    public const string OFFER_BUTTON_PREFIX = "[Offer ";
    public const string FREE_PRICE = "free";
    public const string OFFER_ROW_NAME = "Offers";
    public const string BOARDS_BUTTON_NAME = "[Boards]";
    public const string BOARDS_LABEL = "Boards";

    public const float ROW_WIDTH = 1000f;
    public const float ROW_HEIGHT = 130f;
    public const float ROW_SPACING = 30f;

    /// <summary>The Boards button's width when it has the row to itself, as wide as the buttons above it.</summary>
    public const float SINGLE_WIDTH = 720f;

    /// <summary>The width of each button when the row holds more than one.</summary>
    public const float SHARED_WIDTH = 470f;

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

    /// <summary>
    /// The row under the free gift: the Boards button, which opens the board picker with the swatch of the board in
    /// use, then one button per offer sold for a currency that is not a board (boards are sold in the picker). The row
    /// centres the buttons it shows, so one that hides after its purchase leaves the others centred.
    /// </summary>
    public static (Button Boards, List<CurrencyRewardsHolder> Offers) BuildOfferRow(UIPage page, Transform parent, Vector2 position)
    {
        var row = UIKit.Centered(OFFER_ROW_NAME, parent, new Vector2(ROW_WIDTH, ROW_HEIGHT), position);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = ROW_SPACING;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;

        var list = new List<RewardContent.Offer>();
        if (GameContent.Current?.Rewards is { } rewards)
        {
            foreach (var offer in rewards.OffersOf(RewardContent.OfferKind.Currency))
            {
                if (!UISkinPicker.IsSkinOffer(offer)) list.Add(offer);
            }
        }
        var width = list.Count == 0 ? SINGLE_WIDTH : SHARED_WIDTH;
        var boards = UIKit.Button(BOARDS_BUTTON_NAME, row, new Vector2(width, ROW_HEIGHT), Vector2.Zero, BOARDS_LABEL, UIKit.SECONDARY_BUTTON_COLOR, UISkinPicker.Open);
        var swatch = SkinSwatch.Build("Swatch", boards.GameObject.RectTransform!, new Vector2(0f, 0.5f), 96f, new Vector2(30f, 0f), null);
        swatch.followSelection = true;
        if (list.Count == 0)
        {
            // Lined up with the free gift's label above it.
            var label = boards.GameObject.GetComponentInChildren<Text>()!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.AnchorMin = new Vector2(0.23f, 0f);
        }

        var holders = new List<CurrencyRewardsHolder>();
        foreach (var offer in list)
        {
            var price = offer.Price.amount == 0 ? FREE_PRICE : offer.Price.amount.ToString(CultureInfo.InvariantCulture);
            var button = UIKit.Button(OFFER_BUTTON_PREFIX + offer.Id + "]", row, new Vector2(SHARED_WIDTH, ROW_HEIGHT), Vector2.Zero, offer.Label + " · " + price, UIKit.SECONDARY_BUTTON_COLOR, static () => { });
            var holder = button.GameObject.AddComponent<CurrencyRewardsHolder>();
            holder.rewardID = offer.Id;
            holder.rewardSet = offer.Set;
            holder.price = offer.Price;
            holder.disableAfterPurchase = offer.DisableAfterPurchase;
            holder.currencyButton = button;
            page.RegisterElement(holder);
            holders.Add(holder);
        }
        return (boards, holders);
    }
}
