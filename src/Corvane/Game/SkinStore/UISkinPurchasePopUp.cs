using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Art;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.SkinStore;

/// <summary>
/// Asks before coins are spent on a board: the board's swatch and name and its price. Buy answers true; Cancel, the
/// background and Esc answer false, and nothing is spent.
/// </summary>
public sealed class UISkinPurchasePopUp : UIConfirmPopUp
{
    public const string PAGE_NAME = "Skin Purchase Popup";

    /// <summary>Above the picker and the reward confirmation of the menu.</summary>
    public const int SORTING_ORDER = 23;

    public const string TITLE = "Buy this board?";
    public const string CONFIRM_LABEL = "Buy";
    public const string CLOSE_LABEL = "Cancel";

    public SkinSwatch? swatch;
    public Text? nameText;
    public Text? priceText;
    public Image? priceIcon;

    protected override string Title => TITLE;

    protected override string ConfirmLabel => CONFIRM_LABEL;

    protected override string CloseLabel => CLOSE_LABEL;

    protected override (string Confirm, string Close) ButtonNames => ("[Buy Board]", "[Cancel Board]");

    protected override float PanelHeight => 760f;

    protected override float ButtonsY => -255f;

    /// <summary>Asks whether to buy the board for the price; the answer goes to <paramref name="onPageClosed"/>.</summary>
    public static void Show(LevelSkinData? skin, CurrencyAmount price, SimpleBoolCallback onPageClosed)
    {
        ArgumentNullException.ThrowIfNull(price);
        var page = ScenePages.GetOrCreate<UISkinPurchasePopUp>(PAGE_NAME, SORTING_ORDER);
        page.Fill(skin, price);
        Ask<UISkinPurchasePopUp>(PAGE_NAME, SORTING_ORDER, onPageClosed);
    }

    protected override void BuildContent(RectTransform panel)
    {
        swatch = SkinSwatch.Build("Swatch", panel, new Vector2(0.5f, 0.5f), 170f, new Vector2(0f, 135f), null);
        nameText = UIKit.Label("Name", panel, new Vector2(0.5f, 0.5f), new Vector2(760f, 80f), new Vector2(0f, -10f), string.Empty, 54f, FontStyle.Bold, UIKit.GOLD_COLOR);
        var price = UIKit.Centered("Price", panel, new Vector2(400f, 80f), new Vector2(0f, -100f));
        priceIcon = UIKit.Icon(UIKit.Rect("Coin", price, new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(70f, 0f)), ProgressIconFactory.CreateCoin(), Ludix.Mathematics.Color.White);
        priceText = UIKit.Label("Amount", price, new Vector2(0f, 0.5f), new Vector2(240f, 80f), new Vector2(160f, 0f), string.Empty, 60f, FontStyle.Bold, UIKit.TEXT_COLOR, TextAnchor.MiddleLeft);
    }

    private void Fill(LevelSkinData? skin, CurrencyAmount price)
    {
        swatch?.Show(skin);
        if (nameText != null) nameText.Content = skin?.DisplayName ?? string.Empty;
        if (priceText != null) priceText.Content = price.FormattedPrice;
        if (priceIcon != null && CurrencyController.IsInitialized && CurrencyController.GetCurrency(price.currencyType).icon is { } icon) priceIcon.Sprite = icon;
    }
}
