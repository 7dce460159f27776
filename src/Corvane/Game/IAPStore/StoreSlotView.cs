using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Game.IAPStore;

/// <summary>
/// One product of the store list: its art (coins by tier, or the sign of what else it gives), its title, the rewards it grants in words, an optional tag
/// and the buy button carrying the price. A press passes the bound product to the buy action.
/// </summary>
public sealed class StoreSlotView : Component
{
    public const string TEMPLATE_NAME = "Store Slot";
    public const float WIDTH = 940f;
    public const float HEIGHT = 240f;
    public const string BUY_BUTTON_NAME = "[Buy]";

    // The signs are flat shapes: smaller than a coin pile so they sit in the same space without looking heavier.
    private static readonly Vector2 TITLE_POSITION = new(250f, 44f);
    private static readonly Vector2 OTHER_ICON_SIZE = new(150f, 150f);

    public Text? titleText;
    public Text? tagText;
    public Text? priceText;
    public Text? rewardsText;
    public Image? iconImage;
    public Button? buyButton;

    /// <summary>The icon of each tier, smallest offers first.</summary>
    public readonly List<StoreSlotIconArt> tierIcons = new();

    private Action<StoreProductViewModel>? buyCallback;
    private Image? card;

    /// <summary>The product this slot shows and buys.</summary>
    public StoreProductViewModel? Product { get; private set; }

    /// <summary>The tier the icon was chosen for.</summary>
    public int IconTier { get; private set; }

    /// <summary>The art beside the title: a coin pile of the tier, or the sign of what else the product gives.</summary>
    public StoreSlotLook Look { get; private set; }

    /// <summary>How a slot is made: the card, the icon, the texts and the buy button, with the three tiers of coin art.</summary>
    public static readonly Template<StoreSlotView> Template = new(TEMPLATE_NAME, Build);

    public static StoreSlotView Build(Transform? parent)
    {
        var go = GameObject.CreateUI(TEMPLATE_NAME, parent);
        var rect = go.RectTransform!;
        rect.SizeDelta = new Vector2(WIDTH, HEIGHT);
        go.AddComponent<LayoutElement>().PreferredHeight = HEIGHT;
        var view = go.AddComponent<StoreSlotView>();
        view.card = UIKit.Panel(rect, StoreWidgets.CARD_COLOR, blocksPointer: true);
        view.iconImage = UIKit.Icon(UIKit.Centered("Icon", rect, StoreSlotIconArt.DEFAULT_SIZE, StoreSlotIconArt.DEFAULT_OFFSET), null, Ludix.Mathematics.Color.White);
        view.titleText = UIKit.Label("Title", rect, new Vector2(0f, 0.5f), new Vector2(390f, 90f), TITLE_POSITION, string.Empty, 70f, FontStyle.Bold, UIKit.GOLD_COLOR, TextAnchor.MiddleLeft);
        view.rewardsText = UIKit.Label("Rewards", rect, new Vector2(0f, 0.5f), new Vector2(410f, 104f), new Vector2(250f, -58f), string.Empty, 34f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR, TextAnchor.MiddleLeft);
        // A bundle's rewards wrap onto more lines instead of shrinking out of reach.
        view.rewardsText.Wrap = true;
        view.rewardsText.MinFontSize = 24f;
        view.tagText = StoreWidgets.Badge(rect, new Vector2(-36f, -16f));
        var (button, price) = StoreWidgets.TextButton(BUY_BUTTON_NAME, rect, new Vector2(250f, 116f), new Vector2(-26f, -26f), StoreWidgets.BUY_COLOR, 50f);
        view.buyButton = button;
        view.priceText = price;
        button.OnClick.AddListener(view.OnBuyClicked);
        for (var tier = 0; tier < CoinPileArt.TIER_COUNT; tier++) view.tierIcons.Add(new StoreSlotIconArt { Sprite = CoinPileArt.Tier(tier) });
        return view;
    }

    /// <summary>Shows a product with the icon of a tier (reward names from the catalog given); the buy action replaces any earlier one.</summary>
    public void Bind(StoreProductViewModel product, int iconTier, Action<StoreProductViewModel>? onBuy, RewardCatalog? rewards = null)
    {
        ArgumentNullException.ThrowIfNull(product);
        Product = product;
        IconTier = iconTier;
        var catalog = rewards ?? HostRuntime.Rewards;
        Look = StoreSlotText.LookOf(product, catalog);
        if (titleText != null) titleText.Content = StoreSlotText.TitleOf(product, catalog);
        if (tagText != null)
        {
            tagText.Content = product.Tag;
            tagText.Transform.Parent?.GameObject.SetActive(product.Tag.Length > 0);
        }
        if (priceText != null)
        {
            priceText.Content = product.PriceText;
            priceText.GameObject.SetActive(product.PriceText.Length > 0);
        }
        if (rewardsText != null)
        {
            rewardsText.Content = StoreSlotText.RewardsLineOf(product, catalog);
            rewardsText.GameObject.SetActive(rewardsText.Content.Length > 0);
            // A title alone sits in the card's middle rather than above an empty line.
            if (titleText != null) titleText.GameObject.RectTransform!.AnchoredPosition = rewardsText.Content.Length > 0 ? TITLE_POSITION : new Vector2(TITLE_POSITION.X, 0f);
        }
        if (card != null) card.Color = product.Featured ? StoreWidgets.FEATURED_CARD_COLOR : StoreWidgets.CARD_COLOR;
        ApplyIcon(iconTier);
        buyCallback = onBuy;
        if (buyButton != null) buyButton.Interactable = true;
    }

    public void OnBuyClicked()
    {
        var product = Product;
        if (product == null || buyCallback == null) return;
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
        buyCallback(product);
    }

    private void ApplyIcon(int tier)
    {
        if (iconImage == null) return;
        if (Look != StoreSlotLook.Coins)
        {
            var sprites = GameSession.Current.Get<StoreIconSprites>();
            iconImage.PreserveAspect = true;
            iconImage.Sprite = Look == StoreSlotLook.NoAds ? sprites.NoAds : sprites.Bundle;
            iconImage.Color = Look == StoreSlotLook.NoAds ? ProgressIconFactory.HEART_COLOR : UIKit.GOLD_COLOR;
            var own = iconImage.GameObject.RectTransform!;
            own.SizeDelta = OTHER_ICON_SIZE;
            own.AnchoredPosition = StoreSlotIconArt.DEFAULT_OFFSET;
            return;
        }
        iconImage.Color = Ludix.Mathematics.Color.White;
        if (tierIcons.Count == 0) return;
        var art = tierIcons[Math.Clamp(tier, 0, tierIcons.Count - 1)];
        iconImage.PreserveAspect = true;
        if (art.Sprite == null) return;
        iconImage.Sprite = art.Sprite;
        var rect = iconImage.GameObject.RectTransform!;
        if (art.Size.X > 0f && art.Size.Y > 0f) rect.SizeDelta = art.Size;
        rect.AnchoredPosition = art.Offset;
    }
}
