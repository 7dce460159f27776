using System.Text.Json.Nodes;
using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using HostServices.Data;
using Ludix.InputSystem;
using NuvaroSDK.Host;

namespace Corvane.Tests.EndToEnd;

/// <summary>
/// A whole player's life against a real server, through the real game, the real host SDK and the screens a player
/// presses: a new named account, an adventure level won by the autoplay bot, a coin pack bought on the payment sheet,
/// an operator's gift code typed into the popup, sign-out, and the same account on a second device finding all of it
/// there, with nothing granted twice. Runs once on each of the server's stores.
/// </summary>
public abstract class PlayerLifeTests(DatabaseProvider provider)
{
    [Collection(EngineCollection.Name)]
    public sealed class OnSqlite() : PlayerLifeTests(DatabaseProvider.Sqlite);

    [Collection(EngineCollection.Name)]
    public sealed class OnPostgres() : PlayerLifeTests(DatabaseProvider.Postgres);

    private const string PLAYER = "Rowan";
    private const string PASSWORD = "lantern harbour 42";
    private const string GIFT_CODE = "E2E-WELCOME";
    private const int GIFT_COINS = 250;
    // The starter pack grants every kind the game knows: coins, lives, an hour of infinite lives and no ads.
    private const string PACK_PRODUCT = "corvane.starter_pack";
    private const int PACK_COINS = 500;
    private const string LATER_PRODUCT = "corvane.coins.150";
    private const int LATER_COINS = 150;
    private const string KILLED_PRODUCT = "corvane.coins.800";
    private const int KILLED_COINS = 800;

    // The operator's second revision puts the pack on sale, so the store can only show this price if it came from the server.
    private const string SALE_PRICE = "0.79";

    private readonly record struct Progress(int Coins, int MaxLevel, int HighScore, int Lives, bool InfiniteLives, bool NoAds);

    private static Progress Current() => new(PlayerDevice.Coins, PlayerDevice.MaxLevel, PlayerDevice.HighScore, LivesSystem.Lives, LivesSystem.InfiniteMode, HostAccountData.Get()!.NoAdsOwned);

    private static UIMainMenu Menu => UIController.GetPage<UIMainMenu>()!;

    private static UIStore Store => UIController.GetPage<UIStore>()!;

    [Fact]
    public async Task A_player_signs_up_plays_buys_redeems_signs_out_and_finds_everything_on_a_second_device()
    {
        await using var server = await LifeServer.StartAsync(provider);
        Progress final;
        string account;
        using (var first = new PlayerDevice(server.Endpoint))
        {
            first.Start();
            SignIn(first, create: true);
            account = HostAccountData.CurrentUserId();
            var start = Current();

            var afterPlay = PlayAdventureLevel(first);
            Assert.Equal(start.MaxLevel + 1, afterPlay.MaxLevel);
            Assert.True(afterPlay.Coins > start.Coins, "the won level paid no coins");
            Assert.True(afterPlay.HighScore > start.HighScore, "the won level set no high score");

            PublishSale(server);
            Buy(first, afterPlay.Coins);
            BuyLater(first);

            server.AdminOk("campaign", "create", "e2e-spring", "--name", "Spring welcome");
            server.AdminOk("giftcode", "create", GIFT_CODE, "--campaign", "e2e-spring", "--reward", "100:" + GIFT_COINS);
            var beforeGift = PlayerDevice.Coins;
            Redeem(first, "  " + GIFT_CODE.ToLowerInvariant() + " ", "Gift code redeemed. Rewards: Coins x" + GIFT_COINS);
            Assert.Equal(beforeGift + GIFT_COINS, PlayerDevice.Coins);
            Redeem(first, GIFT_CODE, HostCopy.RedeemAlreadyUsed);
            server.AdminOk("giftcode", "create", "E2E-LASTYEAR", "--campaign", "e2e-spring", "--reward", "100:999", "--ends", "2020-01-01T00:00:00Z");
            Redeem(first, "E2E-LASTYEAR", "This gift code has expired.");
            Assert.Equal(beforeGift + GIFT_COINS, PlayerDevice.Coins);

            final = Current();
            SignOut(first);
            Assert.Contains(first.Log, m => m.Contains("host_rebuild_in_process", StringComparison.Ordinal));
            Assert.DoesNotContain(first.Log, m => m.Contains("host_logout_upload_unconfirmed", StringComparison.Ordinal));
            Assert.Empty(first.Online.Startup.Errors);
        }

        // While the player is away the operator settles the payment made with "pay later".
        SettlePending(server, account);

        var secondFolder = Directory.CreateTempSubdirectory("corvane-e2e-device-").FullName;
        try
        {
            using (var second = new PlayerDevice(server.Endpoint, secondFolder))
            {
                second.Start();
                SignIn(second, create: false);
                Assert.Equal(account, HostAccountData.CurrentUserId());
                Assert.Equal(final with { Coins = 0 }, Current() with { Coins = 0 });
                // The settled payment comes after this start's ready, on a device that never saw the purchase begin.
                second.Require(() => PlayerDevice.Coins == final.Coins + LATER_COINS, "the settled payment was not delivered");
                final = final with { Coins = final.Coins + LATER_COINS };

                // The purchase and the code were delivered on the first device: after this ready (when unfinished
                // purchases are delivered again) and a second try of the same code, nothing more arrives.
                second.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
                Redeem(second, GIFT_CODE, HostCopy.RedeemAlreadyUsed);
                Assert.Equal(final, Current());
                Assert.Empty(second.Online.Startup.Errors);

                BuyAndDie(second, server, account);
                Assert.Equal(final, Current());
            }

            // Started again on the same folder: the stored session signs in without a sheet, and the purchase the
            // killed game never heard of is delivered once.
            using var again = new PlayerDevice(server.Endpoint, secondFolder);
            again.Start();
            again.Require(() => MenuController.IsInteractive && CloudGate.IsOpen, "the restarted game never reached the menu");
            Assert.Equal(account, HostAccountData.CurrentUserId());
            again.Require(() => PlayerDevice.Coins == final.Coins + KILLED_COINS, "the purchase paid before the kill was not delivered");
            final = final with { Coins = final.Coins + KILLED_COINS };
            again.Require(() => LedgerLine(server, account, KILLED_PRODUCT).Contains("FINISHED", StringComparison.Ordinal), "the purchase was never finished");
            again.Host.Advance(3f);
            Assert.Equal(final, Current());
            Assert.Empty(again.Online.Startup.Errors);
        }
        finally
        {
            try
            {
                Directory.Delete(secondFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        foreach (var product in new[] { PACK_PRODUCT, LATER_PRODUCT, KILLED_PRODUCT })
        {
            Assert.Contains("FINISHED", LedgerLine(server, account, product), StringComparison.Ordinal);
        }
        var codes = server.AdminOk("giftcode", "list", "--campaign", "e2e-spring").Split('\n');
        Assert.Contains(" 1 of unlimited ", Assert.Single(codes, l => l.StartsWith(GIFT_CODE + " ", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_last_levels_reward_reaches_a_second_device_after_the_first_closes_its_window()
    {
        await using var server = await LifeServer.StartAsync(provider);
        Progress rewarded;
        using (var first = new PlayerDevice(server.Endpoint))
        {
            first.Start();
            SignIn(first, create: true);
            var account = HostAccountData.CurrentUserId();
            first.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
            first.Click(Menu.adventureButton);
            var map = UIController.GetPage<UIAdventure>()!;
            first.Require(() => map.IsPageDisplayed && !Menu.IsPageDisplayed, "the map never opened");
            first.Click(map.playButton);
            first.Require(() => LevelController.IsLevelLoaded && LevelController.IsGameActive, "the level never started");

            var bot = AutoplayBot.Start(seed: 7, pace: 0.5f);
            Assert.True(first.Host.RunUntil(() => PlayerDevice.MaxLevel == 1, 900f), $"the bot did not win the level: {bot.MovesMade} moves");
            Ludix.Core.GameObject.Destroy(bot.GameObject);
            var won = Current();

            // The level's own upload is on the server before its reward lands: the game's time stands still meanwhile.
            Ludix.Timing.Time.TimeScale = 0f;
            first.Require(() => !new HostSdk.CloudOutbox(first.DataFolder, account).Read().Dirty, "the level's upload never reached the server");
            Ludix.Timing.Time.TimeScale = 1f;
            var page = UIController.GetPage<UIComplete>()!;
            Assert.True(first.Host.RunUntil(() => page.IsPageDisplayed, 5f), "the complete page never opened");
            Assert.True(page.PaidReward > 0, "the level paid no reward");
            rewarded = Current();
            Assert.Equal(won.Coins + page.PaidReward, rewarded.Coins);

            // The window closes right after the reward landed; no frame runs after the quit.
            first.Host.Quit();
            Assert.Contains(first.Log, m => m.Contains("host_quit_upload", StringComparison.Ordinal) && m.Contains("uploaded", StringComparison.Ordinal));
        }

        using var second = new PlayerDevice(server.Endpoint);
        second.Start();
        SignIn(second, create: false);
        Assert.Equal((rewarded.Coins, rewarded.MaxLevel, rewarded.HighScore), (PlayerDevice.Coins, PlayerDevice.MaxLevel, PlayerDevice.HighScore));
        Assert.Empty(second.Online.Startup.Errors);
    }

    /// <summary>The account's one ledger line for a product (the test buys each product once).</summary>
    private static string LedgerLine(LifeServer server, string account, string product) =>
        Assert.Single(server.AdminOk("ledger", account).Split('\n'), l => l.Contains(product, StringComparison.Ordinal));

    /// <summary>
    /// A pack bought with Pay, and the game killed once the server has verified the payment: no frame runs after the
    /// press, so the verified purchase waits in the dispatcher's queue and is never granted by this process.
    /// </summary>
    private static void BuyAndDie(PlayerDevice device, LifeServer server, string account)
    {
        device.Click(Menu.iapStoreButton);
        device.Click(Slot(device, KILLED_PRODUCT).buyButton);
        device.WaitForSheet("payment");
        device.PressSheet("pay");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!server.AdminOk("ledger", account).Split('\n').Any(l => l.Contains(KILLED_PRODUCT, StringComparison.Ordinal) && l.Contains("VERIFIED", StringComparison.Ordinal)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(PlayerDevice.WAIT_SECONDS), "the server never verified the payment");
            Thread.Sleep(20);
        }
    }

    /// <summary>The sign-in sheet answered with the name and password (a new account accepts the terms), then the menu.</summary>
    private static void SignIn(PlayerDevice device, bool create)
    {
        device.WaitForSheet("sign_in");
        device.FillSheet("name", PLAYER);
        device.FillSheet("password", PASSWORD);
        device.PressSheet(create ? "create_account" : "sign_in");
        if (create)
        {
            device.WaitForSheet("terms");
            device.PressSheet("accept");
        }
        device.Require(() => MenuController.IsInteractive, "the menu never came after sign-in");
        device.Require(() => CloudGate.IsOpen, "the first merge never opened the cloud gate");
        Assert.True(NuvaroSDK.NuvaroSdkLudix.IsSignedIn());
    }

    /// <summary>Adventure from the menu, the map's play button, the bot playing the first level to its target, then Next and back to the menu.</summary>
    private static Progress PlayAdventureLevel(PlayerDevice device)
    {
        device.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
        device.Click(Menu.adventureButton);
        var map = UIController.GetPage<UIAdventure>()!;
        device.Require(() => map.IsPageDisplayed && !Menu.IsPageDisplayed, "the map never opened");
        device.Click(map.playButton);
        device.Require(() => LevelController.IsLevelLoaded && LevelController.IsGameActive, "the level never started");
        Assert.Equal((GameMode.Adventure, 0), (ActiveSession.Current.GameMode, ActiveSession.Current.LevelIndex));

        var bot = AutoplayBot.Start(seed: 7, pace: 0.5f);
        // Game time on the headless clock: the bot plays at its own pace while the frames run as fast as they can.
        Assert.True(device.Host.RunUntil(() => UIController.GetPage<UIComplete>()?.IsPageDisplayed == true, 900f),
            $"the bot did not win the level: {bot.MovesMade} moves, {bot.GamesEnded} games ended");
        Ludix.Core.GameObject.Destroy(bot.GameObject);
        device.Host.RunFrames(1);
        var won = Current();
        // The page grows in and counts its reward up before a player reaches for Next.
        device.Host.Advance(2f);

        device.Click(UIController.GetPage<UIComplete>()!.actionButton);
        device.Require(() => LevelController.IsLevelLoaded && LevelController.IsGameActive && ActiveSession.Current.LevelIndex == 1, $"the next level never started: loaded {LevelController.IsLevelLoaded}, active {LevelController.IsGameActive}, level {ActiveSession.Current.LevelIndex}, complete page {UIController.GetPage<UIComplete>()?.IsPageDisplayed}");
        // The level's target shows first and then flies to its place on the game page.
        device.Require(() => UIController.GetPage<UITargetRequirementsPopup>()?.IsPageDisplayed != true, "the target never left");
        device.Click(UIController.GetPage<UIGame>()!.menuButton);
        // The attempt holds a life, so the menu button asks first.
        device.Require(() => UIController.GetPage<UILevelQuitPopUp>()?.IsOpened == true, "the menu button did not ask before leaving");
        device.Host.Advance(UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
        device.Click(UIController.GetPage<UILevelQuitPopUp>()!.confirmButton);
        device.Require(() => MenuController.IsInteractive && Menu.IsPageDisplayed,
            $"the menu never came back: scene {Ludix.Scenes.SceneManager.ActiveScene.Name}, level loaded {LevelController.IsLevelLoaded}");
        device.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
        // Leaving the next level from its menu button neither spends nor gives back the life that attempt held: the
        // lock stays for the next start to settle, and nothing else changes.
        Assert.Equal(won, Current());
        Assert.True(LivesSystem.IsLocked);
        return Current();
    }

    /// <summary>The operator publishes the shipped catalog again as revision 2 with the coin pack at a sale price.</summary>
    private static void PublishSale(LifeServer server)
    {
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(Content.ContentTests.RepositoryContent())!, "content", "store_catalog.json")))!.AsObject();
        catalog["revision"] = 2;
        foreach (var product in catalog["products"]!.AsArray())
        {
            if ((string?)product!["productId"] == PACK_PRODUCT) product["displayPriceUsd"] = SALE_PRICE;
        }
        var file = Path.Combine(server.Folder, "catalog-sale.json");
        File.WriteAllText(file, catalog.ToJsonString());
        server.AdminOk("catalog", "publish", file);
    }

    /// <summary>The store from the menu lists the server's products with its prices; the pack is paid on the payment sheet and granted once.</summary>
    private static void Buy(PlayerDevice device, int coinsBefore)
    {
        Assert.False(LivesSystem.InfiniteMode || HostAccountData.Get()!.NoAdsOwned);
        device.Click(Menu.iapStoreButton);
        Assert.True(Store.IsPageDisplayed);
        StoreSlotView? pack = null;
        device.Require(() =>
        {
            pack = Store.Slots.FirstOrDefault(s => s.Product?.ProductId == PACK_PRODUCT);
            return pack?.priceText?.Content == "$" + SALE_PRICE;
        }, "the store never showed the server's revision");
        Assert.Equal(StoreCatalogSource.Remote, StoreCatalogService.Instance!.Current!.Source);
        Assert.Equal(2, StoreCatalogService.Instance.Current.Revision);
        Assert.Equal(6, Store.Slots.Count);
        Assert.All(Store.Slots, s => Assert.StartsWith("$", s.priceText!.Content, StringComparison.Ordinal));

        device.Host.Advance(0.6f);
        device.Click(pack!.buyButton);
        device.WaitForSheet("payment");
        Assert.Contains("$" + SALE_PRICE, Ludix.Overlay.NativeSurface.Current!.SheetMessage, StringComparison.Ordinal);
        device.PressSheet("pay");
        device.Require(() => PlayerDevice.Coins == coinsBefore + PACK_COINS && SystemMessage.ShownMessage?.StartsWith(HostCopy.PurchaseDelivered, StringComparison.Ordinal) == true,
            "the pack was not delivered");
        // Later frames (the finish, the cloud upload) grant nothing more.
        device.Require(() => device.Log.Any(m => m.Contains("host_purchase_result", StringComparison.Ordinal)), "the purchase never reported its result");
        Assert.True(LivesSystem.InfiniteMode && HostAccountData.Get()!.NoAdsOwned, "the pack's lives or no-ads were not granted");
        var bought = Current();
        device.Host.Advance(3f);
        Assert.Equal(bought, Current());
    }

    /// <summary>The small pack from the open store with "pay later": the sheet closes, the game says it is pending, nothing is granted yet.</summary>
    private static void BuyLater(PlayerDevice device)
    {
        var coins = PlayerDevice.Coins;
        device.Require(() => SystemMessage.ShownMessage == null, "the purchase's toast never went away");
        device.Click(Slot(device, LATER_PRODUCT).buyButton);
        device.WaitForSheet("payment");
        device.PressSheet("pay_later");
        device.Require(() => SystemMessage.ShownMessage == HostCopy.PurchasePending && Ludix.Overlay.NativeSurface.Current?.OpenSheetId == null, "the pending payment was never told");
        device.Host.Advance(3f);
        Assert.Equal(coins, PlayerDevice.Coins);
        device.Click(Store.closeButton);
        device.Require(() => !Store.IsPageDisplayed, "the store never closed");
    }

    /// <summary>
    /// A product's slot once the page has settled: the store's refresh on opening is answered (even an unchanged
    /// catalog is told again, and the page then builds its slots anew) and the page has slid in.
    /// </summary>
    private static StoreSlotView Slot(PlayerDevice device, string productId)
    {
        device.Require(() => Store.IsPageDisplayed && !StoreCatalogService.Instance!.IsRefreshInFlight && !Store.RebuildRequested
            && Store.Slots.Any(s => s.Product?.ProductId == productId), "the store never listed " + productId);
        device.Host.Advance(0.6f);
        return Store.Slots.Single(s => s.Product?.ProductId == productId);
    }

    /// <summary>The operator finds the account's pending payment and settles it as paid.</summary>
    private static void SettlePending(LifeServer server, string account)
    {
        var pending = server.AdminOk("payments", "pending").Split('\n').Single(l => l.Contains(account, StringComparison.Ordinal));
        Assert.Contains(LATER_PRODUCT, pending, StringComparison.Ordinal);
        server.AdminOk("payments", "settle", pending.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]);
        Assert.Contains("No payments are pending.", server.AdminOk("payments", "pending"), StringComparison.Ordinal);
    }

    /// <summary>The menu's gift button, the code typed into the popup and sent with Enter, until the outcome's toast; a refusal's popup is closed.</summary>
    private static void Redeem(PlayerDevice device, string typed, string expectedToast)
    {
        device.Require(() => !GiftCodePopup.IsOpen && SystemMessage.ShownMessage == null, "an earlier popup or toast never went away");
        device.Click(Menu.giftCodeButton);
        Assert.True(GiftCodePopup.IsOpen);
        device.Host.Advance(GiftCodePopup.OPEN_DURATION + 0.1f);
        Assert.True(GiftCodePopup.Instance!.CodeInput!.IsFocused);
        device.Host.Type(typed);
        device.Host.RunFrames(1);
        device.Host.HoldKey(Key.Enter);
        device.Host.RunFrames(1);
        device.Host.ReleaseKey(Key.Enter);
        device.Require(() => GiftCodeHandlerHost.Instance?.Handler?.State is GiftCodeState.Completed or GiftCodeState.Failed && SystemMessage.ShownMessage != null, "the code got no answer");
        Assert.Equal(expectedToast, SystemMessage.ShownMessage);
        if (!GiftCodePopup.IsOpen) return;
        // A refusal keeps the popup open with its reason for another try; the player closes it.
        Assert.Equal(expectedToast, GiftCodePopup.Instance.StatusText!.Content);
        device.Click(GiftCodePopup.Instance.CloseButton);
        Assert.False(GiftCodePopup.IsOpen);
    }

    /// <summary>Settings from the menu's gear, Sign out, the in-process rebuild, and the sign-in sheet again.</summary>
    private static void SignOut(PlayerDevice device)
    {
        device.Click(Menu.settingsButton);
        var settings = UIController.GetPage<UISettings>()!;
        device.Require(() => settings.IsOpened, "settings never opened");
        device.Host.Advance(UISettings.ANIMATION_DURATION + 0.1f);
        device.Click(settings.logoutButton);
        device.ConfirmSignOut();
        device.WaitForSheet("sign_in");
    }
}
