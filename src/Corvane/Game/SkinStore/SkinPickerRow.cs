using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.SkinStore;

/// <summary>
/// One board in the picker: its swatch and name, and what can be done with it: "IN USE" for the board the game draws,
/// USE for another owned board, its price (or FREE) while its offer can be taken, "LOCKED" otherwise. The row looks at
/// the board every frame, so a purchase, a grant or a cloud restore shows at once.
/// </summary>
public sealed class SkinPickerRow : Component
{
    public const float WIDTH = 820f;
    public const float HEIGHT = 170f;
    public const string USE_LABEL = "USE";
    public const string IN_USE_TEXT = "IN USE";
    public const string LOCKED_TEXT = "LOCKED";
    public const string FREE_LABEL = "FREE";
    public const string USE_BUTTON_PREFIX = "[Use ";
    public const string BUY_BUTTON_PREFIX = "[Buy ";

    private static readonly Vector2 ACTION_SIZE = new(224f, 110f);
    private static readonly Vector2 ACTION_POSITION = new(-26f, 0f);

    public LevelSkinData? skin;

    /// <summary>The board's offer on its buy button; null for a board that is not sold.</summary>
    public CurrencyRewardsHolder? offer;

    public Button? useButton;
    public Button? buyButton;
    public Text? nameText;
    public Text? stateText;

    private Image? card;
    private SkinRowState? shown;

    public SkinRowState State => StateOf(skin, offer);

    /// <summary>The state of a board: in use, owned, for sale while its offer can still be taken, else locked.</summary>
    public static SkinRowState StateOf(LevelSkinData? skin, CurrencyRewardsHolder? offer)
    {
        if (skin == null) return SkinRowState.Locked;
        if (LevelSkinSelection.Database != null && ReferenceEquals(LevelSkinSelection.GetSelectedSkin(), skin)) return SkinRowState.InUse;
        if (skin.IsUnlocked) return SkinRowState.Owned;
        return offer is { IsAvailable: true } ? SkinRowState.ForSale : SkinRowState.Locked;
    }

    /// <summary>
    /// A row at the top-centre point <paramref name="position"/> of its parent. The buy button carries the offer's
    /// holder, registered with <paramref name="page"/>, which asks <paramref name="confirmPayment"/> before it spends.
    /// </summary>
    public static SkinPickerRow Build(Transform parent, Vector2 position, LevelSkinData skin, RewardContent.Offer? offer, UIPage page, Action<CurrencyRewardsHolder, SimpleBoolCallback>? confirmPayment)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(page);
        var rect = UIKit.Rect("Board " + skin.ID, parent, new Vector2(0.5f, 1f), new Vector2(WIDTH, HEIGHT), position);
        var row = rect.GameObject.AddComponent<SkinPickerRow>();
        row.skin = skin;
        row.card = UIKit.Panel(rect, StoreWidgets.CARD_COLOR, blocksPointer: true);
        SkinSwatch.Build("Swatch", rect, new Vector2(0f, 0.5f), 118f, new Vector2(28f, 0f), skin);
        row.nameText = UIKit.Label("Name", rect, new Vector2(0f, 0.5f), new Vector2(384f, 140f), new Vector2(170f, 0f), skin.DisplayName, 44f, FontStyle.Bold, UIKit.TEXT_COLOR, TextAnchor.MiddleLeft);
        // A long name takes two lines rather than shrinking out of reach.
        row.nameText.Wrap = true;
        row.stateText = UIKit.Label("State", rect, new Vector2(1f, 0.5f), ACTION_SIZE, ACTION_POSITION, string.Empty, 44f, FontStyle.Bold, UIKit.GOLD_COLOR);

        var (use, useLabel) = StoreWidgets.TextButton(USE_BUTTON_PREFIX + skin.ID + "]", rect, ACTION_SIZE, ACTION_POSITION, UIKit.PRIMARY_BUTTON_COLOR, 48f);
        useLabel.Content = USE_LABEL;
        use.OnClick.AddListener(row.OnUseClicked);
        row.useButton = use;

        if (offer != null)
        {
            var (buy, price) = StoreWidgets.TextButton(BUY_BUTTON_PREFIX + skin.ID + "]", rect, ACTION_SIZE, ACTION_POSITION, MenuOffers.GIFT_COLOR, 48f);
            if (offer.Price.amount > 0)
            {
                var coin = CurrencyController.IsInitialized ? CurrencyController.GetCurrency(offer.Price.currencyType).icon : null;
                UIKit.Icon(UIKit.Rect("Coin", buy.GameObject.RectTransform!, new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(34f, 4f)), coin ?? ProgressIconFactory.CreateCoin(), Ludix.Mathematics.Color.White);
                price.RectTransform.AnchorMin = new Vector2(0.42f, 0f);
                price.Alignment = TextAnchor.MiddleLeft;
            }
            price.Content = offer.Price.amount == 0 ? FREE_LABEL : offer.Price.FormattedPrice;
            var holder = buy.GameObject.AddComponent<CurrencyRewardsHolder>();
            holder.rewardID = offer.Id;
            holder.rewardSet = offer.Set;
            holder.price = offer.Price;
            holder.disableAfterPurchase = offer.DisableAfterPurchase;
            holder.currencyButton = buy;
            holder.confirmPayment = confirmPayment;
            page.RegisterElement(holder);
            // Reads the claimed flag now, so the row knows at once whether the offer can still be taken.
            holder.Setup();
            row.offer = holder;
            row.buyButton = buy;
        }
        row.Refresh();
        return row;
    }

    /// <summary>Shows what the board's state allows; nothing changes while the state stays.</summary>
    public void Refresh()
    {
        var state = State;
        if (shown == state) return;
        shown = state;
        useButton?.GameObject.SetActive(state == SkinRowState.Owned);
        buyButton?.GameObject.SetActive(state == SkinRowState.ForSale);
        if (stateText != null)
        {
            stateText.GameObject.SetActive(state is SkinRowState.InUse or SkinRowState.Locked);
            stateText.Content = state == SkinRowState.InUse ? IN_USE_TEXT : LOCKED_TEXT;
            stateText.Color = state == SkinRowState.InUse ? UIKit.GOLD_COLOR : UIKit.MUTED_TEXT_COLOR;
        }
        if (card != null) card.Color = state == SkinRowState.InUse ? StoreWidgets.FEATURED_CARD_COLOR : StoreWidgets.CARD_COLOR;
        if (nameText != null) nameText.Color = state == SkinRowState.InUse ? UIKit.GOLD_COLOR : UIKit.TEXT_COLOR;
    }

    /// <summary>USE: the owned board becomes the one the game draws, from the next game on.</summary>
    public void OnUseClicked()
    {
        if (skin == null || State != SkinRowState.Owned) return;
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
        SkinController.Instance?.SelectSkin(skin);
        SaveController.MarkAsSaveIsRequired();
        Refresh();
    }

    protected override void Update() => Refresh();
}
