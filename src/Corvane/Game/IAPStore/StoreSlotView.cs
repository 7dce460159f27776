using System.Globalization;
using System.Numerics;
using System.Text;
using Corvane.Game.Art;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Game.IAPStore;

/// <summary>
/// One product of the store list: its coin art by tier, the amount as title, the rewards it grants, an optional tag
/// and the buy button carrying the price. A press passes the bound product to the buy action.
/// </summary>
public sealed class StoreSlotView : Component
{
    public const string TEMPLATE_NAME = "Store Slot";
    public const float WIDTH = 940f;
    public const float HEIGHT = 240f;
    public const string BUY_BUTTON_NAME = "[Buy]";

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
        view.titleText = UIKit.Label("Title", rect, new Vector2(0f, 0.5f), new Vector2(390f, 90f), new Vector2(250f, 44f), string.Empty, 70f, FontStyle.Bold, UIKit.GOLD_COLOR, TextAnchor.MiddleLeft);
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
        if (titleText != null) titleText.Content = TitleOf(product);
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
            rewardsText.Content = RewardsTextOf(product.DisplayRewards, rewards ?? HostRuntime.Rewards);
            rewardsText.GameObject.SetActive(rewardsText.Content.Length > 0);
        }
        if (card != null) card.Color = product.Featured ? StoreWidgets.FEATURED_CARD_COLOR : StoreWidgets.CARD_COLOR;
        ApplyIcon(iconTier);
        buyCallback = onBuy;
        if (buyButton != null) buyButton.Interactable = true;
    }

    /// <summary>"x" and the first display reward's amount; the product's title when it shows no reward.</summary>
    public static string TitleOf(StoreProductViewModel product) =>
        product.DisplayRewards.Count > 0 ? "x" + product.DisplayRewards[0].Amount.ToString(CultureInfo.InvariantCulture) : product.Title;

    /// <summary>"Coins x800, Extra Life x3": each reward's catalog name (its id when unknown) and amount.</summary>
    public static string RewardsTextOf(IReadOnlyList<StoreReward> rewards, RewardCatalog? catalog)
    {
        if (rewards.Count == 0) return string.Empty;
        var text = new StringBuilder();
        for (var i = 0; i < rewards.Count; i++)
        {
            if (i > 0) text.Append(", ");
            var name = catalog != null && catalog.TryResolve(rewards[i].ItemId, out var definition) ? definition.Name : rewards[i].ItemId;
            text.Append(name).Append(" x").Append(rewards[i].Amount.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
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
        if (iconImage == null || tierIcons.Count == 0) return;
        var art = tierIcons[Math.Clamp(tier, 0, tierIcons.Count - 1)];
        iconImage.PreserveAspect = true;
        if (art.Sprite == null) return;
        iconImage.Sprite = art.Sprite;
        var rect = iconImage.GameObject.RectTransform!;
        if (art.Size.X > 0f && art.Size.Y > 0f) rect.SizeDelta = art.Size;
        rect.AnchoredPosition = art.Offset;
    }
}
