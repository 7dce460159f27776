using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Content;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Corvane.Modules.Reward;
using Corvane.Modules.Skins;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.UI;

namespace Corvane.Game.SkinStore;

/// <summary>
/// The board picker, the menu's skin store: one row per board skin, where an owned board is chosen again and a board
/// on offer is bought (for coins only after the player agreed to the price) or taken when free. The close button, the
/// background and Esc close it.
/// </summary>
public sealed class UISkinPicker : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Skin Picker";
    public const string TITLE = "Boards";
    public const string CLOSE_BUTTON_NAME = "[Close Boards]";
    public const float ANIMATION_DURATION = 0.3f;
    public const float PANEL_WIDTH = 900f;
    public const float ROWS_TOP = 130f;
    public const float ROW_SPACING = 24f;
    public const float BOTTOM_PADDING = 50f;

    public Button? closeButton;

    private readonly List<SkinPickerRow> rows = new();
    private UIPopupAnimation? popupAnimation;

    public bool IsOpened => IsPageDisplayed;

    public IReadOnlyList<SkinPickerRow> Rows => rows;

    /// <summary>Opens the picker of the running scene; logs and does nothing in a scene without one.</summary>
    public static void Open()
    {
        if (UIController.Instance == null || !UIController.HasPage<UISkinPicker>())
        {
            Log.Error("[UIController]: The board picker is missing.");
            return;
        }
        UIController.ShowPage<UISkinPicker>();
    }

    /// <summary>The offer that sells or gives a board: the first offer for a currency whose set unlocks that skin.</summary>
    public static RewardContent.Offer? FindOffer(RewardContent? rewards, string skinId)
    {
        if (rewards == null) return null;
        foreach (var offer in rewards.OffersOf(RewardContent.OfferKind.Currency))
        {
            if (offer.Set.rewards.Exists(r => r is SkinReward skin && skin.skinID == skinId)) return offer;
        }
        return null;
    }

    /// <summary>Whether an offer's set unlocks a board (the picker sells it, not the menu's offer row).</summary>
    public static bool IsSkinOffer(RewardContent.Offer offer) => offer.Set.rewards.Exists(static r => r is SkinReward);

    public override void Init()
    {
        var root = Transform;
        var background = UIKit.Stretched("Background", root);
        UIKit.Fill(background, UIKit.DIM_COLOR);
        var backgroundGroup = background.GameObject.AddComponent<CanvasGroup>();
        var backgroundButton = background.GameObject.AddComponent<Button>();
        backgroundButton.PressedScale = 1f;
        backgroundButton.OnClick.AddListener(Close);

        var skins = SkinController.Instance?.GetProvider<LevelSkinData>() as LevelSkinDatabase ?? LevelSkinSelection.Database;
        var count = skins?.SkinsCount ?? 0;
        var height = ROWS_TOP + count * (SkinPickerRow.HEIGHT + ROW_SPACING) - (count > 0 ? ROW_SPACING : 0f) + BOTTOM_PADDING;
        var panel = UIKit.Centered("Panel", root, new Vector2(PANEL_WIDTH, height), Vector2.Zero);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Ribbon(panel, TITLE, 560f, Vector2.Zero, UIKit.SECONDARY_BUTTON_COLOR);
        closeButton = UIKit.Button(CLOSE_BUTTON_NAME, panel, new Vector2(100f, 100f), Vector2.Zero, "✕", UIKit.SECONDARY_BUTTON_COLOR, Close);
        var closeRect = closeButton.GameObject.RectTransform!;
        closeRect.SetAnchor(new Vector2(1f, 1f));
        closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-24f, -24f);
        popupAnimation = new UIPopupAnimation(this, new UIScaleAnimation(panel), backgroundGroup, ANIMATION_DURATION);

        var rewards = GameContent.Current?.Rewards;
        for (var i = 0; i < count; i++)
        {
            if (skins!.GetSkinData(i) is not LevelSkinData skin) continue;
            var y = -ROWS_TOP - i * (SkinPickerRow.HEIGHT + ROW_SPACING);
            rows.Add(SkinPickerRow.Build(panel, new Vector2(0f, y), skin, FindOffer(rewards, skin.ID), this, AskBeforePaying));
        }
    }

    public override void PlayShowAnimation()
    {
        foreach (var row in rows) row.Refresh();
        if (popupAnimation == null) UIController.OnPageOpened(this);
        else popupAnimation.Show();
    }

    public override void PlayHideAnimation()
    {
        if (popupAnimation == null) UIController.OnPageClosed(this);
        else popupAnimation.Hide();
    }

    /// <summary>Esc closes the picker as its close button does.</summary>
    public override void OnBackPressed() => Close();

    /// <summary>The keys start on the first board's action.</summary>
    public override Button? DefaultFocus
    {
        get
        {
            foreach (var row in rows)
            {
                if (row.useButton is { GameObject.ActiveSelf: true } use) return use;
                if (row.buyButton is { GameObject.ActiveSelf: true } buy) return buy;
            }
            return closeButton;
        }
    }

    public void Close()
    {
        if (!IsPageDisplayed || IsHiding) return;
        UIController.HidePage(this);
    }

    /// <summary>A board's offer asks the player to agree to its price before the coins are spent.</summary>
    private void AskBeforePaying(CurrencyRewardsHolder holder, SimpleBoolCallback answer)
    {
        var row = rows.Find(r => r.offer == holder);
        UISkinPurchasePopUp.Show(row?.skin, holder.price, answer);
    }
}
