using System.Globalization;
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Game.IAPStore;

/// <summary>
/// The free gift at the end of the store list: its coins, and a claim button that reads "FREE" when the gift is ready
/// and counts the cooldown down otherwise (enabled exactly when ready). It refreshes at most once a second.
/// </summary>
public sealed class FreeGiftSlotView : Component
{
    public const string TEMPLATE_NAME = "Free Gift Slot";
    public const string READY_TEXT = "FREE";
    public const string CLAIM_BUTTON_NAME = "[Claim Free Gift]";

    public Text? amountText;
    public Text? titleText;
    public Text? buttonText;
    public Button? claimButton;
    public Image? iconImage;

    private Action? claimCallback;
    private long readyAtUnixMs;
    private long lastSecond = long.MinValue;
    private bool? lastInteractable;

    public static readonly Template<FreeGiftSlotView> Template = new(TEMPLATE_NAME, Build);

    public long ReadyAtUnixMs => readyAtUnixMs;

    /// <summary>Whether the gift is claimable as last refreshed.</summary>
    public bool IsReady => lastInteractable == true;

    public static FreeGiftSlotView Build(Transform? parent)
    {
        var go = GameObject.CreateUI(TEMPLATE_NAME, parent);
        var rect = go.RectTransform!;
        rect.SizeDelta = new Vector2(StoreSlotView.WIDTH, StoreSlotView.HEIGHT);
        go.AddComponent<LayoutElement>().PreferredHeight = StoreSlotView.HEIGHT;
        var view = go.AddComponent<FreeGiftSlotView>();
        UIKit.Panel(rect, StoreWidgets.GIFT_CARD_COLOR, blocksPointer: true);
        view.iconImage = UIKit.Icon(UIKit.Centered("Icon", rect, StoreSlotIconArt.DEFAULT_SIZE, StoreSlotIconArt.DEFAULT_OFFSET), CoinPileArt.Tier(0), Ludix.Mathematics.Color.White);
        view.amountText = UIKit.Label("Amount", rect, new Vector2(0f, 0.5f), new Vector2(390f, 90f), new Vector2(250f, 38f), string.Empty, 70f, FontStyle.Bold, UIKit.GOLD_COLOR, TextAnchor.MiddleLeft);
        view.titleText = UIKit.Label("Title", rect, new Vector2(0f, 0.5f), new Vector2(390f, 70f), new Vector2(250f, -50f), string.Empty, 38f, FontStyle.Bold, UIKit.TEXT_COLOR, TextAnchor.MiddleLeft);
        var (button, label) = StoreWidgets.TextButton(CLAIM_BUTTON_NAME, rect, new Vector2(250f, 116f), new Vector2(-26f, -10f), StoreWidgets.BUY_COLOR, 48f);
        view.claimButton = button;
        view.buttonText = label;
        button.OnClick.AddListener(view.OnClaimClicked);
        return view;
    }

    /// <summary>Shows the gift ready at the last claim plus its cooldown; the claim action replaces any earlier one.</summary>
    public void Bind(StoreFreeGift gift, long nowUnixMs, long lastClaimUnixMs, Action? onClaim, RewardCatalog? rewards = null)
    {
        ArgumentNullException.ThrowIfNull(gift);
        var catalog = rewards ?? HostRuntime.Rewards;
        if (amountText != null)
        {
            amountText.Content = gift.GrantRewards.Count > 0 && catalog != null
                ? StoreSlotText.Words(new StoreReward(gift.GrantRewards[0].ItemId, gift.Amount), catalog)
                : "x" + gift.Amount.ToString(CultureInfo.InvariantCulture);
        }
        // The store's gift has its own cooldown beside the menu's gift: saying how often it comes keeps the two apart.
        if (titleText != null) titleText.Content = gift.CooldownMinutes > 0 ? gift.Title + " every " + StoreSlotText.Duration(Math.Min(gift.CooldownMinutes, int.MaxValue / 60) * 60) : gift.Title;
        claimCallback = onClaim;
        readyAtUnixMs = lastClaimUnixMs + FreeGiftState.CooldownMs(gift);
        lastSecond = long.MinValue;
        lastInteractable = null;
        Refresh(nowUnixMs);
    }

    /// <summary>Updates the button once per whole second, or at once when the gift became ready.</summary>
    public void Refresh(long nowUnixMs)
    {
        var second = Math.DivRem(nowUnixMs, 1000L, out var rest) - (rest < 0 ? 1 : 0);
        var remaining = readyAtUnixMs - nowUnixMs;
        var ready = remaining <= 0;
        if (second == lastSecond && ready == lastInteractable) return;
        lastSecond = second;
        var text = ready ? READY_TEXT : FormatRemaining(remaining);
        if (buttonText != null && buttonText.Content != text) buttonText.Content = text;
        if (lastInteractable != ready)
        {
            lastInteractable = ready;
            if (claimButton != null) claimButton.Interactable = ready;
        }
    }

    /// <summary>The time left, whole seconds rounded up: "1:05:09" from an hour on, "04:59" below.</summary>
    public static string FormatRemaining(long remainingMs)
    {
        var seconds = (Math.Max(0L, remainingMs) + 999L) / 1000L;
        var hours = seconds / 3600L;
        var minutes = seconds / 60L % 60L;
        var secs = seconds % 60L;
        return hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture)
            : minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }

    public void OnClaimClicked()
    {
        if (claimCallback == null) return;
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
        claimCallback();
    }
}
