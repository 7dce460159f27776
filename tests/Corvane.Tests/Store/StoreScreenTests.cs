/*
 * Drives the store page inside a running headless menu by clicks, pointer moves, wheel turns and
 * clock steps. The usual path is Service, which installs a catalog service whose requests land in
 * a fake, then StoreAccess.Open, then an answer to the waiting request and a few frames in which
 * the page takes up the new catalog. Until that answer arrives the page shows the fallback
 * catalog, if it was given one. Purchases, messages, coins and the gift's claim time are read back
 * through their own static classes, so the tests check effects outside the page too.
 */
using System.Numerics;
using Corvane.Game.IAPStore;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Tests.Progress;
using Ludix.Storage;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Tests.Store;

/// <summary>The store page in the real menu scene, over a catalog service whose SDK answers are the test's.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoreScreenTests : IDisposable
{
    private readonly MenuHarness menu = new();
    private readonly FakeStoreRequests requests = new();
    private readonly RewardCatalog rewards = StoreFixture.Rewards();

    /// <summary>
    /// The harness field is built before this body runs. The clock then goes 0.2 s past the menu's
    /// slide, so a test's first click meets a menu that has stopped moving.
    /// </summary>
    public StoreScreenTests()
    {
        Prefs.Reload();
        menu.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
    }

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Looked up on each use, and the null is suppressed: a scene without the page fails at the
    /// first member access.
    /// </summary>
    private static UIStore Store => UIController.GetPage<UIStore>()!;

    /// <summary>
    /// Installs the fake requester before the store is opened, so the request made on opening waits
    /// in the fake until the test answers it. The cache goes under the harness's own folder, and a
    /// null fallback leaves the page nothing to show until an answer arrives.
    /// </summary>
    private StoreCatalogService Service(StoreCatalog? fallback)
    {
        var service = StoreCatalogService.EnsureExists();
        service.Initialize(null, rewards, fallback, new StoreCatalogCache(Path.Combine(menu.Folder.Path, "store")));
        service.Requester = requests.Request;
        return service;
    }

    /// <summary>
    /// Lets the opening settle for 0.6 s before the click, then gives the page up to 1 s to go. The
    /// wait stops in the first frame that no longer displays it.
    /// </summary>
    private void Close()
    {
        menu.Host.Advance(0.6f);
        menu.Click(Store.closeButton!);
        Assert.True(menu.Host.RunUntil(() => !Store.IsPageDisplayed, 1f));
    }

    [Fact]
    public void Every_way_into_the_store_opens_it_above_the_screen_and_closing_gives_the_page_its_own_order_back()
    {
        var addCoins = MenuHarness.Menu.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == MenuWidgets.ADD_COINS_BUTTON_NAME);
        // The routes are delegates because each one must run against a closed store. The third
        // takes five lives first, so the refill button is pressed with lives missing.
        Action[] entries =
        [
            () => menu.Click(MenuHarness.Menu.iapStoreButton!),
            () => menu.Click(addCoins),
            () =>
            {
                LivesSystem.TakeLife(5);
                UIAddLivesPanel.Show(_ => { });
                menu.Host.Advance(0.5f);
                menu.Click(MenuHarness.LivesPanel.refillButton!);
            },
        ];
        foreach (var open in entries)
        {
            open();
            Assert.True(Store.IsPageDisplayed && Store.IsOverlay);
            Assert.Equal(UIStore.OVERLAY_SORTING_LAYER, Store.Canvas!.SortingOrder);
            Assert.Same(Store, UIController.TopPage);
            // Closing inside the loop also prepares the next route: the overlay flag and the
            // sorting order must be back before the store is opened again.
            Close();
            Assert.False(Store.IsOverlay);
            Assert.Equal(Store.DefaultSortingOrder, Store.Canvas.SortingOrder);
        }
        Assert.Null(SystemMessage.ShownMessage);
    }

    [Fact]
    public void A_new_catalog_rebuilds_the_open_page_with_icon_tiers_by_place_and_the_list_scrolls_by_the_wheel()
    {
        Service(StoreFixture.Fallback(rewards));
        StoreAccess.Open();
        // The request is still unanswered here, so these six slots and the gift come from the
        // fallback while the status line tells of the refresh.
        Assert.Equal(6, Store.Slots.Count);
        Assert.NotNull(Store.FreeGiftView);
        Assert.Equal("Refreshing store...", Store.statusText!.Content);

        // Seven products are the fewest that reach a third icon tier, as three places share each
        // one: places 0 to 2 give tier 0, 3 to 5 tier 1, and 6 tier 2. Product i holds 100 * (i +
        // 1) coins, so index 2 reads 300 Coins at $3.99.
        var products = new string[7];
        for (var i = 0; i < products.Length; i++) products[i] = StoreFixture.Product("p" + i, 100 * (i + 1), (i + 1) + ".99");
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(3, products)));
        menu.Host.RunFrames(2);

        Assert.Equal([0, 0, 0, 1, 1, 1, 2], Store.Slots.Select(s => s.IconTier));
        Assert.Equal("300 Coins", Store.Slots[2].titleText!.Content);
        // The title already tells a reward of coins alone, so the rewards line is hidden instead
        // of repeating it.
        Assert.False(Store.Slots[2].rewardsText!.GameObject.ActiveSelf);
        Assert.Equal("$3.99", Store.Slots[2].priceText!.Content);
        Assert.False(Store.statusText.GameObject.ActiveSelf);
        // Eight slots are seven products and the gift; the padding counts twice, for the top and
        // the bottom.
        Assert.Equal(UIStore.ContentHeight(2 * UIStore.PADDING, StoreSlotView.HEIGHT, UIStore.SPACING, 8), Store.content!.Size.Y);

        // The gift is the last child of the list, below every product.
        Assert.Same(Store.FreeGiftView!.Transform, Store.content.Children[^1]);
        menu.Host.Advance(0.6f);
        // The buy button reaches the purchase flow, which refuses here because the online layer is not ready.
        var said = new List<string>();
        PurchaseEventHandler.Use(new PurchaseFlowContext { Toast = said.Add });
        menu.Click(Store.Slots[0].buyButton!);
        Assert.Equal([HostCopy.NotReady], said);

        // The pointer has to rest over the viewport for the wheel to reach this list. A negative
        // wheel step raises the content's Y, which brings lower slots into view.
        menu.Host.MovePointer(UIKit.ScreenCenter(Store.scroll!.Viewport!));
        menu.Host.Scroll(new Vector2(0f, -4f));
        menu.Host.Advance(0.5f);
        Assert.True(Store.content.AnchoredPosition.Y > 100f, "the wheel did not scroll the list");

        // A drag that starts on a slot moves the list back down, and the slot under it is not bought.
        var before = Store.content.AnchoredPosition.Y;
        var from = UIKit.ScreenCenter(Store.scroll.Viewport!);
        menu.Host.PressPointer(from);
        // Ten moves of 30 make a drag of 300, with a frame before each so that it arrives as
        // motion and not as one jump. Pointer Y grows downwards while the content's Y grows
        // upwards, so the content's value falls.
        for (var step = 1; step <= 10; step++)
        {
            menu.Host.RunFrames(1);
            menu.Host.MovePointer(from + new Vector2(0f, 30f * step));
        }
        menu.Host.ReleasePointer(from + new Vector2(0f, 300f));
        menu.Host.Advance(0.5f);
        Assert.True(Store.content.AnchoredPosition.Y < before - 100f, "the drag did not scroll the list");
        // Still the one refusal from the earlier click: releasing the drag over a slot did not
        // count as a press.
        Assert.Single(said);

    }

    [Fact]
    public void A_refresh_that_tells_the_same_catalog_again_keeps_the_open_slots_and_a_new_revision_rebuilds_them()
    {
        var service = Service(StoreFixture.Fallback(rewards));
        StoreAccess.Open();
        var products = new[] { StoreFixture.Product("p0", 100, "0.99"), StoreFixture.Product("p1", 200, "1.99") };
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(3, products)));
        menu.Host.RunFrames(2);
        // Kept for the identity checks below: the same object means the slots were left alone,
        // another one means they were rebuilt.
        var first = Store.Slots[0];

        // The same catalog again (a foreground refresh, say): a press on a buy button must not lose its slot.
        service.BeginRefresh(StoreCatalogService.REASON_FOREGROUND);
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(3, products)));
        menu.Host.RunFrames(2);
        Assert.Same(first, Store.Slots[0]);
        Assert.False(Store.RebuildRequested);

        // This answer carries revision 4 in place of 3 and a third product, so the slot objects
        // are replaced and the count follows the new list.
        service.BeginRefresh(StoreCatalogService.REASON_FOREGROUND);
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(4, [.. products, StoreFixture.Product("p2", 300, "2.99")])));
        menu.Host.RunFrames(2);
        Assert.NotSame(first, Store.Slots[0]);
        Assert.Equal(3, Store.Slots.Count);
    }

    [Fact]
    public void Without_products_or_a_gift_the_page_says_the_store_is_empty()
    {
        // With no fallback and a failed request there is no source of products or of a gift, which
        // is the only state this test needs.
        Service(fallback: null);
        StoreAccess.Open();
        requests.Answer(StoreFixture.Failed("STORE_UNAVAILABLE"));
        menu.Host.RunFrames(2);

        Assert.Empty(Store.Slots);
        Assert.Null(Store.FreeGiftView);
        Assert.True(Store.emptyText!.GameObject.ActiveSelf);
        Assert.Equal(UIStore.EMPTY_TEXT, Store.emptyText.Content);
        Assert.Equal("The store is currently empty.", Store.statusText!.Content);
    }

    [Fact]
    public void The_free_gift_pays_its_coins_once_per_cooldown_and_counts_down_to_the_next()
    {
        Service(StoreFixture.Fallback(rewards));
        StoreAccess.Open();
        menu.Host.Advance(0.6f);
        var gift = Store.FreeGiftView!;
        Assert.Equal("FREE", gift.buttonText!.Content);
        // It reads apart from the menu's gift: what it gives in words and how often it comes.
        Assert.Equal(("25 Coins", "Free Coins every 4 h"), (gift.amountText!.Content, gift.titleText!.Content));
        // No time is advanced between this reading and the claim, so the stored claim time must
        // equal it to the millisecond.
        var claimedAt = Modules.Timing.WallClock.UnixMs;

        // Calls the handler directly because the gift is the last slot and may lie outside the
        // viewport; the real click is tested at the end, after scrolling.
        Store.OnFreeGiftClaimed();

        Assert.Equal(25, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal("Coins +25", SystemMessage.ShownMessage);
        Assert.Equal(claimedAt, FreeGiftState.GetLastClaimUnixMs(HostAccountData.UNAUTHENTICATED));
        // The claim time is kept per account as a plain decimal string, here under the key of the
        // player who is not signed in. Changing the key or the format would lose stored cooldowns.
        Assert.Equal(claimedAt.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("nvsdk_free_gift_last_claim_unauthenticated"));
        Assert.False(gift.claimButton!.Interactable);

        menu.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("3:59:59", gift.buttonText.Content);
        // Together with the second before it this stops 1 ms short of the four hours. The
        // countdown rounds up, so 1 ms still reads 00:01, and a claim made now must pay nothing.
        menu.Advance(TimeSpan.FromMinutes(240) - TimeSpan.FromSeconds(1) - TimeSpan.FromMilliseconds(1), frameSeconds: 0.02f);
        Assert.Equal("00:01", gift.buttonText.Content);
        Store.OnFreeGiftClaimed();
        Assert.Equal(25, CurrencyController.Get(CurrencyType.Coins));

        // The last millisecond makes the elapsed time exactly four hours, and that is already
        // enough to claim again.
        menu.Advance(TimeSpan.FromMilliseconds(1), frameSeconds: 0.02f);
        Assert.Equal("FREE", gift.buttonText.Content);
        Assert.True(gift.claimButton.Interactable);
        // The gift is the list's last slot: scrolled into view, it takes a click.
        Store.content!.AnchoredPosition = new Vector2(0f, Store.content.Size.Y - Store.scroll!.Viewport!.Size.Y);
        menu.Host.RunFrames(1);
        menu.Click(gift.claimButton);
        Assert.Equal(50, CurrencyController.Get(CurrencyType.Coins));
    }

    [Fact]
    public void A_gift_that_is_not_all_coins_shows_its_slot_but_grants_nothing()
    {
        // Adds an item that is not coins to the shipped gift by replacing text. Replace leaves the
        // string as it was when the spacing differs, so the count of two below proves that the
        // edit took hold.
        var json = File.ReadAllText(StoreFixture.StreamingConfig("store_fallback.json"))
            .Replace("\"grantRewards\": [{\"itemId\": \"100\", \"amount\": 25}]", "\"grantRewards\": [{\"itemId\": \"100\", \"amount\": 25}, {\"itemId\": \"200\", \"amount\": 1}]", StringComparison.Ordinal);
        var fallback = StoreCatalogParser.ParseLocalFallback(json, StoreFixture.Now, StoreFixture.AnyIcon, rewards, out _)!;
        Assert.Equal(2, fallback.FreeGift!.GrantRewards.Count);
        Service(fallback);
        StoreAccess.Open();
        menu.Host.Advance(0.6f);

        Store.FreeGiftView!.OnClaimClicked();

        // The coin part is not paid on its own, and the claim time stays 0, so a refused gift
        // starts no cooldown.
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
        Assert.Null(SystemMessage.ShownMessage);
        Assert.Equal(0, FreeGiftState.GetLastClaimUnixMs(HostAccountData.UNAUTHENTICATED));
        Assert.Equal("FREE", Store.FreeGiftView.buttonText!.Content);
    }

    [Fact]
    public void A_toast_shows_above_the_store_and_clear_of_its_coins_its_status_and_the_menus_counters()
    {
        Service(StoreFixture.Fallback(rewards));
        StoreAccess.Open();
        menu.Host.Advance(0.6f);

        SystemMessage.ShowMessage("Coins +25");
        menu.Host.RunFrames(1);

        var toast = SystemMessage.MessagePanel!;
        Assert.True(SystemMessage.SORTING_ORDER > Store.Canvas!.SortingOrder && SystemMessage.Instance!.GetComponent<Canvas>()!.SortingOrder == SystemMessage.SORTING_ORDER);
        // Gathers the menu's currency panels with the store's own coins and status line, since the
        // toast may cover none of them.
        var counters = MenuHarness.Menu.GameObject.GetComponentsInChildren<UICurrencyPanel>().Select(p => p.GameObject.RectTransform!)
            .Append(Store.coinsPanel!.GameObject.RectTransform!).Append(Store.statusText!.RectTransform);
        foreach (var counter in counters)
            Assert.False(Overlaps(toast, counter), $"the toast covers {counter.GameObject.Name}");
    }

    /// <summary>
    /// Treats corner 0 as the lowest and corner 2 as the highest in both axes, which holds for
    /// rectangles that are not rotated. The comparisons are strict, so rectangles that only touch
    /// do not overlap: spans 0 to 10 and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlaps(RectTransform a, RectTransform b)
    {
        Span<Vector3> one = stackalloc Vector3[4];
        Span<Vector3> two = stackalloc Vector3[4];
        a.GetWorldCorners(one);
        b.GetWorldCorners(two);
        return one[0].X < two[2].X && two[0].X < one[2].X && one[0].Y < two[2].Y && two[0].Y < one[2].Y;
    }

    /// <summary>
    /// 3,909,000 ms is 3600 + 5 * 60 + 9 seconds, hence 1:05:09. Hours run on past a day, as
    /// 26:00:00 shows, and a part of a second rounds up, so 1 ms reads 00:01.
    /// </summary>
    [Theory]
    [InlineData(3_909_000L, "1:05:09")]
    [InlineData(93_600_000L, "26:00:00")]
    [InlineData(299_000L, "04:59")]
    [InlineData(1L, "00:01")]
    public void The_countdown_reads_hours_only_from_an_hour_on(long remainingMs, string text) =>
        Assert.Equal(text, FreeGiftSlotView.FormatRemaining(remainingMs));
}
