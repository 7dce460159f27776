using System.Numerics;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.Haptics;
using Corvane.Modules.Timing;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Corvane.Modules.UI.SafeArea;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Game.IAPStore;

/// <summary>
/// The store page, always opened as an overlay above the current screen: the coins, a status line for the catalog's
/// state, and a clipped list that scrolls by wheel and drag with one slot per visible product and the free gift last.
/// It keeps no catalog of its own: every rebuild reads the catalog service, and a change while shown is applied once
/// per frame at most.
/// </summary>
public sealed class UIStore : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Store";
    public const string TITLE = "STORE";
    public const int DEFAULT_SORTING_ORDER = 50;
    public const int OVERLAY_SORTING_LAYER = 110;
    /// <summary>
    /// Extra room added to the content's height whatever the number of slots, so the last slot can
    /// scroll well clear of the viewport's bottom edge.
    /// </summary>
    public const float DEFAULT_STORE_HEIGHT_OFFSET = 300f;
    public const float FALLBACK_SLOT_HEIGHT = 240f;
    public const string UNAVAILABLE_TEXT = "The store is temporarily unavailable.";
    public const string EMPTY_TEXT = "The store is currently empty.";
    public const string FREE_GIFT_REASON = "free_gift";
    public const string CLOSE_BUTTON_NAME = "[Close Store]";
    public const float SPACING = 24f;
    public const float PADDING = 8f;

    private static readonly Vector2 PANEL_SIZE = new(1000f, 1640f);
    private static readonly Vector2 VIEWPORT_SIZE = new(StoreSlotView.WIDTH, 1290f);

    public RectTransform? safeAreaRect;
    public UICurrencyPanel? coinsPanel;
    public VerticalLayoutGroup? listLayout;
    public RectTransform? content;
    public ScrollRect? scroll;
    public Template<StoreSlotView>? slotTemplate = StoreSlotView.Template;
    public Template<FreeGiftSlotView>? freeGiftSlotTemplate = FreeGiftSlotView.Template;
    public Text? statusText;
    public Text? emptyText;
    public Button? closeButton;

    private readonly List<StoreSlotView> slots = new();

    // The catalog the slots were built from: a refresh that tells the same catalog again, with the same products
    // visible, leaves the slots alone, so a press on a buy button at that moment is not lost with its rebuilt slot.
    private StoreCatalog? builtFrom;
    private bool isOverlay;
    private int defaultSortingOrder;
    private bool defaultOverrideSorting;
    private FreeGiftSlotView? freeGiftView;
    private StoreFreeGift? freeGift;
    private bool freeGiftClaiming;
    private bool rebuildRequested;
    private float slotHeight = FALLBACK_SLOT_HEIGHT;
    private UIFadeAnimation? fade;
    private UIScaleAnimation? panelScale;
    private long pendingSecond = -1;
    private string? pendingLine;

    public bool IsOpened => IsPageDisplayed;

    public bool IsOverlay => isOverlay;

    public int DefaultSortingOrder => defaultSortingOrder;

    /// <summary>The product slots of the last rebuild, in list order.</summary>
    public IReadOnlyList<StoreSlotView> Slots => slots;

    public FreeGiftSlotView? FreeGiftView => freeGiftView;

    public bool RebuildRequested => rebuildRequested;

    /// <summary>Finds or builds the store page in the running scene and shows it above everything as an overlay.</summary>
    public static UIStore OpenAsOverlay()
    {
        var page = ScenePages.GetOrCreate<UIStore>(PAGE_NAME, DEFAULT_SORTING_ORDER);
        // Must be set before ShowPage, since PlayShowAnimation reads it to decide whether the
        // close button appears.
        page.isOverlay = true;
        if (page.Canvas != null)
        {
            page.Canvas.OverrideSorting = true;
            page.Canvas.SortingOrder = OVERLAY_SORTING_LAYER;
        }
        UIController.ShowPage(page);
        return page;
    }

    public override void Init()
    {
        if (Canvas != null)
        {
            defaultSortingOrder = Canvas.SortingOrder;
            defaultOverrideSorting = Canvas.OverrideSorting;
        }
        var root = GameObject.RectTransform!;
        fade = new UIFadeAnimation(GameObject);
        UIKit.Fill(UIKit.Stretched("Background", root), UIKit.DIM_COLOR);
        safeAreaRect = UIKit.Stretched("Safe Area", root);
        NotchSaveArea.RegisterRectTransform(safeAreaRect);

        var panel = UIKit.Centered("Panel", safeAreaRect, PANEL_SIZE, new Vector2(0f, -40f));
        panelScale = new UIScaleAnimation(panel);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Ribbon(panel, TITLE, 620f, Vector2.Zero, UIKit.SECONDARY_BUTTON_COLOR);
        coinsPanel = UICurrencyPanel.Build(panel, new Vector2(0.5f, 1f), new Vector2(0f, -100f));

        closeButton = UIKit.Button(CLOSE_BUTTON_NAME, panel, new Vector2(100f, 100f), Vector2.Zero, "✕", UIKit.SECONDARY_BUTTON_COLOR, OnCloseClicked);
        var closeRect = closeButton.GameObject.RectTransform!;
        closeRect.SetAnchor(new Vector2(1f, 1f));
        closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-30f, -30f);

        statusText = UIKit.Label("Status", panel, new Vector2(0.5f, 1f), new Vector2(900f, 56f), new Vector2(0f, -248f), string.Empty, 38f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);

        var viewport = UIKit.Rect("Viewport", panel, new Vector2(0.5f, 0f), VIEWPORT_SIZE, new Vector2(0f, 34f));
        // The viewport's own image catches the wheel and drags between the slots; it draws nothing.
        UIKit.Fill(viewport, new Ludix.Mathematics.Color(0f, 0f, 0f, 0f));
        viewport.GameObject.AddComponent<RectMask2D>();
        scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.MovementType = ScrollMovementType.Elastic;
        // Content is pinned to the viewport's top edge with its pivot there, so an anchored Y of 0
        // is the top of the list and a larger Y scrolls further down. Its width follows the
        // viewport; ApplyContentHeight sets the height.
        content = GameObject.CreateUI("Content", viewport).RectTransform!;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        listLayout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        listLayout.Spacing = SPACING;
        listLayout.Padding = new RectOffset(0f, 0f, PADDING, PADDING);
        // The layout group sizes the slots itself, which is why a slot states its height through a
        // LayoutElement.
        listLayout.ChildControlWidth = true;
        listLayout.ChildControlHeight = true;
        scroll.Content = content;
        emptyText = UIKit.Label("Empty", viewport, new Vector2(0.5f, 0.5f), new Vector2(880f, 120f), new Vector2(0f, 120f), EMPTY_TEXT, 52f, FontStyle.Bold, UIKit.TEXT_COLOR);
        emptyText.GameObject.SetActive(false);

        // The event is static and outlives the page, so OnDestroy must remove this handler. It
        // stays attached while the page is hidden, and a change in that time leaves a rebuild
        // waiting.
        StoreCatalogService.CatalogChanged += OnCatalogChanged;
    }

    public override void PlayShowAnimation()
    {
        var service = StoreCatalogService.Instance;
        // Opening comes before the rebuild, so the list and status line are read from the service
        // as opening left it. Without a service the page still shows, with no slots and the
        // loading text.
        service?.OpenStore();
        Rebuild(service);
        if (closeButton != null)
        {
            closeButton.GameObject.SetActive(isOverlay);
            var close = closeButton.Transform;
            close.LocalScale = Vector3.Zero;
            close.DoScale(1f, 0.3f, 0.2f, unscaledTime: true).SetEasing(Ease.Type.BackOut);
        }
        coinsPanel?.Snap();
        // Comes after Rebuild, which supplies the slot count and height. A fresh opening starts at
        // the top of the list.
        ApplyContentHeight(resetPosition: true);
        panelScale?.Show(1.03f, 0.3f);
        // The controller has to be told that the page opened on both paths: at once without a
        // fade, otherwise when the fade ends.
        if (fade == null) UIController.OnPageOpened(this);
        else fade.Show(0.25f, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        StoreCatalogService.Instance?.CloseStore();
        // Closed waits for the fade, so the page keeps its overlay sorting until it has faded out.
        if (fade == null) Closed();
        else fade.Hide(0.2f, onCompleted: Closed);
    }

    /// <summary>Esc closes the store as its close button does.</summary>
    public override void OnBackPressed() => OnCloseClicked();

    /// <summary>Keeps a slot the keyboard moved to inside the viewport.</summary>
    public override void OnFocusMoved(Button? focused, Key key)
    {
        // Focus outside the list, such as on the close button, must not scroll it.
        if (focused == null || content == null || scroll?.Viewport == null || !IsInside(focused.Transform, content)) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        focused.GameObject.RectTransform!.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 1 the top left. The same buffer is filled again
        // for the viewport, so the button's edges are copied out first.
        var buttonBottom = corners[0].Y;
        var buttonTop = corners[1].Y;
        scroll.Viewport.GetWorldCorners(corners);
        var viewBottom = corners[0].Y;
        var viewTop = corners[1].Y;
        var scale = Canvas?.ScaleFactor ?? 1f;
        var shift = 0f;
        // The shift is positive when the button sticks out above the viewport and negative when it
        // sticks out below; the top edge wins if both do.
        if (buttonTop > viewTop) shift = buttonTop - viewTop;
        else if (buttonBottom < viewBottom) shift = buttonBottom - viewBottom;
        if (shift == 0f || scale <= 0f) return;
        scroll.StopMovement();
        // Content moves up (positive) to bring a slot below the viewport into view.
        var position = content.AnchoredPosition;
        var maxScroll = MathF.Max(0f, content.Size.Y - scroll.Viewport.Size.Y);
        // World distance is divided by the canvas scale to get content units. A button 100 below
        // the view at scale 2 gives a shift of -100, so Y grows by 50. The clamp keeps the list
        // from passing either end.
        content.AnchoredPosition = new Vector2(position.X, Math.Clamp(position.Y - shift / scale, 0f, maxScroll));
    }

    public void OnCloseClicked()
    {
        // Esc and the close button both come here, so a second press during the fade must not
        // start another hide.
        if (!IsPageDisplayed || IsHiding) return;
        Haptic.Play(Haptic.HAPTIC_HARD);
        UIController.HidePage(this);
    }

    /// <summary>Builds the slots again from the catalog service's visible products and the fallback's free gift.</summary>
    public void Rebuild(StoreCatalogService? service)
    {
        freeGift = null;
        freeGiftView = null;
        slots.Clear();
        if (content != null)
        {
            var children = content.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                // Hidden at once so this frame's layout no longer counts it; the object goes at the end of the frame.
                children[i].GameObject.SetActive(false);
                GameObject.Destroy(children[i].GameObject);
            }
        }
        var products = service?.VisibleProducts() ?? new List<StoreProduct>();
        if (slotTemplate == null || content == null)
        {
            SetStatus(UNAVAILABLE_TEXT);
            if (emptyText != null) emptyText.GameObject.SetActive(products.Count == 0);
            return;
        }
        builtFrom = service?.Current;
        var revision = service?.Current?.Revision ?? 0;
        var source = service?.Current?.Source ?? StoreCatalogSource.None;
        for (var i = 0; i < products.Count; i++)
        {
            var slot = slotTemplate.Instantiate(content);
            slot.Bind(products[i].ToViewModel(revision, source), Math.Min(i / 3, 2), BuyProduct, RewardCatalogOf(service));
            slots.Add(slot);
        }
        var gift = service?.Fallback?.FreeGift;
        if (gift is { Enabled: true })
        {
            freeGift = gift;
            if (freeGiftSlotTemplate != null)
            {
                freeGiftView = freeGiftSlotTemplate.Instantiate(content);
                freeGiftView.Bind(gift, WallClock.UnixMs, FreeGiftState.GetLastClaimUnixMs(FreeGiftState.CurrentAccountKey()), OnFreeGiftClaimed, RewardCatalogOf(service));
            }
        }
        slotHeight = SlotHeightOf(slots.Count > 0 ? slots[0].GameObject : freeGiftView?.GameObject);
        var shown = slots.Count > 0 || freeGiftView != null;
        if (emptyText != null)
        {
            emptyText.Content = EMPTY_TEXT;
            emptyText.GameObject.SetActive(!shown);
        }
        pendingSecond = -1;
        SetStatus(StatusOf(service));
    }

    /// <summary>
    /// What the status line says: while a purchase waits for its payment, which one and when the store takes a new
    /// one (the buy buttons refuse until then); otherwise the catalog's state.
    /// </summary>
    private string StatusOf(StoreCatalogService? service)
    {
        if (!PurchaseEventHandler.TryGetPendingWait(out var slotId, out var secondsLeft))
        {
            pendingSecond = -1;
            return service?.StateText() ?? StoreCatalogService.LOADING_TEXT;
        }
        var second = (long)MathF.Ceiling(secondsLeft);
        if (second != pendingSecond || pendingLine == null)
        {
            pendingSecond = second;
            pendingLine = PendingLine(TitleOfSlot(slotId), second);
        }
        return pendingLine;
    }

    /// <summary>"Waiting for payment: Starter Pack. New purchases in 00:28."</summary>
    public static string PendingLine(string title, long secondsLeft) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, HostCopy.PurchasePendingWait, title, FreeGiftSlotView.FormatRemaining(Math.Max(secondsLeft, 0L) * 1000L));

    private string TitleOfSlot(string slotId)
    {
        foreach (var slot in slots)
        {
            if (slot.Product?.SlotId == slotId && slot.titleText != null) return slot.titleText.Content;
        }
        return "your purchase";
    }

    /// <summary>
    /// The free gift's claim: only once per cooldown and account, only when every grant reward is coins, and only when
    /// the coins are accepted; then the claim time is stored and the player is told what arrived.
    /// </summary>
    public void OnFreeGiftClaimed()
    {
        if (freeGiftClaiming || freeGift == null || freeGiftView == null) return;
        var gift = freeGift;
        var account = FreeGiftState.CurrentAccountKey();
        var now = WallClock.UnixMs;
        if (now - FreeGiftState.GetLastClaimUnixMs(account) < FreeGiftState.CooldownMs(gift))
        {
            freeGiftView.Refresh(now);
            return;
        }
        var rewards = RewardCatalogOf(StoreCatalogService.Instance);
        if (rewards == null || !TrySumCoins(gift, rewards, out var amount)) return;
        if (amount <= 0 || !CurrencyController.IsInitialized || (long)CurrencyController.Get(CurrencyType.Coins) + amount > int.MaxValue) return;
        freeGiftClaiming = true;
        try
        {
            if (!CurrencyController.Add(CurrencyType.Coins, amount, FREE_GIFT_REASON))
            {
                HostDiagnostics.LogSanitized("warn", "free_gift_grant_failed", HostFields.Of("result", "failed", "error_code", "CURRENCY_REJECTED"));
                return;
            }
            // The wallet's time stamp only moves forward (the add may already have moved it past now).
            CurrencyController.SetWalletTimestamp(Math.Max(now, CurrencyController.GetWalletTimestamp()));
            FreeGiftState.SetLastClaimUnixMs(account, now);
            Modules.Save.SaveController.MarkAsSaveIsRequired();
            HostCloudMarks.Business(FREE_GIFT_REASON);
            freeGiftView.Bind(gift, now, now, OnFreeGiftClaimed, rewards);
            var summary = rewards.Summary([new RewardEntry(gift.GrantRewards[0].ItemId, amount)], signedAmount: true);
            Modules.UI.Messages.SystemMessage.ShowMessage(summary, Modules.UI.Messages.SystemMessage.DEFAULT_DURATION);
            HostDiagnostics.Track("host_free_gift_claimed", HostFields.Of("slot", gift.SlotId, "amount", amount, "cooldown_minutes", gift.CooldownMinutes));
        }
        finally
        {
            freeGiftClaiming = false;
        }
    }

    /// <summary>The sum of the gift's rewards when every one is coins and the sum fits 32 bits.</summary>
    public static bool TrySumCoins(StoreFreeGift gift, RewardCatalog rewards, out int amount)
    {
        amount = 0;
        long sum = 0;
        foreach (var reward in gift.GrantRewards)
        {
            // One unknown or non-coin reward refuses the whole gift, so a mixed gift is never paid
            // in part. An empty list succeeds with 0, which the caller has to reject.
            if (!rewards.TryResolve(reward.ItemId, out var definition) || definition.GrantKind != RewardGrantKind.Coins) return false;
            sum += reward.Amount;
            if (sum > int.MaxValue) return false;
        }
        amount = (int)sum;
        return true;
    }

    /// <summary>The content's height for a number of slots: padding, the bottom room, the slots and the gaps between them.</summary>
    public static float ContentHeight(float paddingVertical, float slotHeight, float spacing, int count) =>
        paddingVertical + DEFAULT_STORE_HEIGHT_OFFSET + slotHeight * count + spacing * Math.Max(count - 1, 0);

    protected override void LateUpdate()
    {
        if (!IsPageDisplayed) return;
        var service = StoreCatalogService.Instance;
        if (rebuildRequested && ShowsAlready(service))
        {
            rebuildRequested = false;
        }
        if (rebuildRequested)
        {
            rebuildRequested = false;
            Rebuild(service);
            ApplyContentHeight(resetPosition: false);
        }
        else if (statusText != null)
        {
            SetStatus(StatusOf(service));
        }
        freeGiftView?.Refresh(WallClock.UnixMs);
    }

    protected override void OnDestroy() => StoreCatalogService.CatalogChanged -= OnCatalogChanged;

    /// <summary>Whether the slots show this very catalog with the products it would list now, in the same order.</summary>
    private bool ShowsAlready(StoreCatalogService? service)
    {
        if (service?.Current == null || !ReferenceEquals(service.Current, builtFrom)) return false;
        var products = service.VisibleProducts();
        if (products.Count != slots.Count) return false;
        for (var i = 0; i < products.Count; i++)
        {
            if (slots[i].Product?.SlotId != products[i].SlotId) return false;
        }
        return true;
    }

    /// <summary>
    /// Only marks the change, so several events in one frame cost one rebuild and no slot is
    /// destroyed from inside the event. The revision is not needed, as the rebuild reads the
    /// service's current state.
    /// </summary>
    private void OnCatalogChanged(int revision) => rebuildRequested = true;

    /// <summary>The one place the store starts a purchase.</summary>
    private static void BuyProduct(StoreProductViewModel product) => PurchaseEventHandler.StartPurchase(product);

    private void SetStatus(string text)
    {
        if (statusText == null) return;
        // This runs every frame, so the text and active state are written only when they differ.
        if (statusText.Content != text) statusText.Content = text;
        // The line says what the list comes from ("Showing the local store."), so it stays while the list shows.
        var visible = text.Length > 0;
        if (statusText.GameObject.ActiveSelf != visible) statusText.GameObject.SetActive(visible);
    }

    private void ApplyContentHeight(bool resetPosition)
    {
        if (content == null) return;
        var count = slots.Count + (freeGiftView != null ? 1 : 0);
        var padding = listLayout?.Padding.Vertical ?? 0f;
        // Six products and the gift make seven rows: 16 padding + 300 room + 7 × 240 + 6 × 24
        // spacing = 2140. With a viewport 1290 high that leaves 850 to scroll.
        var height = ContentHeight(padding, slotHeight, listLayout?.Spacing ?? 0f, count);
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        if (resetPosition)
        {
            scroll?.StopMovement();
            content.AnchoredPosition = Vector2.Zero;
        }
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>The catalog the store's service was given, else the one the host loaded.</summary>
    public static RewardCatalog? RewardCatalogOf(StoreCatalogService? service) => service?.Rewards ?? HostRuntime.Rewards;

    private static bool IsInside(Transform child, Transform ancestor)
    {
        // The walk starts at the parent, so a transform does not count as inside itself.
        for (var t = child.Parent; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    private static float SlotHeightOf(GameObject? slot)
    {
        if (slot == null) return FALLBACK_SLOT_HEIGHT;
        var element = slot.GetComponent<LayoutElement>();
        // The preferred height comes first because it is known as soon as the slot is built, while
        // the rect's size may still await layout. A zero or missing height falls through, since it
        // would collapse the scroll range.
        if (element != null && element.PreferredHeight > 0f) return element.PreferredHeight;
        var height = slot.RectTransform?.Size.Y ?? 0f;
        return height > 0f ? height : FALLBACK_SLOT_HEIGHT;
    }

    private void Closed()
    {
        UIController.OnPageClosed(this);
        if (!isOverlay) return;
        // Cleared so that a later showing not made through OpenAsOverlay is not treated as an
        // overlay.
        isOverlay = false;
        if (Canvas != null)
        {
            Canvas.SortingOrder = defaultSortingOrder;
            Canvas.OverrideSorting = defaultOverrideSorting;
        }
    }
}
