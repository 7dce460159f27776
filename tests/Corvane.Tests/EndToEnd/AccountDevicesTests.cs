/*
 * Runs one account through the real game's screens on two devices and checks that its coins,
 * lives, boards and free gifts stay the same. One test carries a single expected state through
 * three device runs: the first earns and signs in again, the second buys coins after another
 * upload has changed the cloud, and the first folder is then started once more. Shown reads the
 * state from the running game, while CloudOf reads the server's document directly. The game's
 * state is static, so each device is disposed before the next one starts.
 */
using System.Text.Json.Nodes;
using Corvane.Game.IAPStore;
using Corvane.Game.Lives;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.SkinStore;
using Corvane.Game.UI;
using Corvane.Modules.Reward;
using Corvane.Modules.Skins;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using HostServices.Data;
using HostSdk;
using Ludix.InputSystem;
using NuvaroSDK.Host;

namespace Corvane.Tests.EndToEnd;

/// <summary>
/// What a player earns belongs to the account, not to the device: boards bought or taken on the menu, the menu's and
/// the store's free gifts and the life a gift gave above the maximum are there again after sign-out and sign-in and
/// on a second device, nothing is charged or given twice, and a purchase delivered while another device of the
/// account uploads keeps its coins on both. The real game, the real host SDK and a real server, through the screens.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AccountDevicesTests
{
    private const string PLAYER = "Juniper";
    private const string PASSWORD = "quiet orchard 17";
    private const string GIFT_CODE = "E2E-BOARDS";
    /// <summary>
    /// Has to cover PASTEL_PRICE, since the board is bought before the store's gift is claimed.
    /// </summary>
    private const int GIFT_COINS = 1000;
    private const int MENU_GIFT_COINS = 300;
    private const int STORE_GIFT_COINS = 25;
    private const int PASTEL_PRICE = 600;
    private const string COIN_PRODUCT = "corvane.coins.150";
    private const int COIN_PRODUCT_COINS = 150;
    /// <summary>
    /// No level is played here, so this score can reach a device only through the cloud document.
    /// </summary>
    private const int OTHER_DEVICE_SCORE = 98765;

    /// <summary>
    /// Looked up on each use, because sign-out rebuilds the game in the same process and a page
    /// kept from before would be stale.
    /// </summary>
    private static UIMainMenu Menu => UIController.GetPage<UIMainMenu>()!;

    private static UIStore Store => UIController.GetPage<UIStore>()!;

    private static UISkinPicker Picker => UIController.GetPage<UISkinPicker>()!;

    /// <summary>
    /// Single makes a missing or doubled board fail here instead of clicking the wrong row.
    /// </summary>
    private static SkinPickerRow Row(string skinId) => Picker.Rows.Single(r => r.skin!.ID == skinId);

    /// <summary>What the account owns, as a device shows it.</summary>
    private readonly record struct Owned(int Coins, int Lives, bool Pastel, bool Contrast, bool PastelOffered, bool ContrastOffered, bool MenuGiftFree, bool StoreGiftFree);

    [Fact]
    public async Task Boards_gifts_and_a_gift_life_follow_the_account_and_a_purchase_during_another_upload_keeps_its_coins()
    {
        await using var server = await LifeServer.StartAsync(DatabaseProvider.Sqlite);
        server.AdminOk("campaign", "create", "e2e-boards", "--name", "Boards");
        server.AdminOk("giftcode", "create", GIFT_CODE, "--campaign", "e2e-boards", "--reward", "100:" + GIFT_COINS);
        // The test owns both folders, so the first one outlives its device and can be started
        // again at the end with its stored session and old local data.
        var firstFolder = Directory.CreateTempSubdirectory("corvane-e2e-first-").FullName;
        var secondFolder = Directory.CreateTempSubdirectory("corvane-e2e-second-").FullName;
        try
        {
            Owned expected;
            using (var first = new PlayerDevice(server.Endpoint, firstFolder))
            {
                first.Start();
                first.SignIn(PLAYER, PASSWORD, create: true);
                // The menu has to finish sliding in before its buttons are clicked.
                first.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
                Redeem(first, GIFT_CODE);

                // Lives are full: the menu's gift raises them above the maximum.
                Assert.Equal(LivesSystem.MaxLivesCount, LivesSystem.Lives);
                first.Click(Menu.timerReward!.button);
                CloseConfirmation(first);
                OpenPicker(first);
                first.Click(Row("pastel").buyButton);
                // Only the priced board asks this question; the contrast board below goes straight
                // to its confirmation and costs nothing.
                var question = UIController.GetPage<UISkinPurchasePopUp>()!;
                first.Require(() => question.IsOpened, "buying the board was not asked about");
                first.Host.Advance(Corvane.Game.Settings.UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
                first.Click(question.confirmButton);
                CloseConfirmation(first);
                first.Click(Row("contrast").buyButton);
                CloseConfirmation(first);
                ClosePicker(first);
                ClaimStoreGift(first);

                // The sum is 1000 + 300 + 25 - 600 = 725 coins, which also requires a new account
                // to start with none. Lives are one above the maximum, both boards are owned and
                // so no longer for sale, and both gifts are used up.
                expected = new Owned(GIFT_COINS + MENU_GIFT_COINS + STORE_GIFT_COINS - PASTEL_PRICE, LivesSystem.MaxLivesCount + 1, true, true, false, false, false, false);
                Assert.Equal(expected, Shown(first));
                // Waiting here tells a failed upload apart from a failed sign-out, which asks its
                // question only once the cloud holds the progress.
                first.Require(() => first.CloudClean, "the claims and boards never reached the cloud");

                first.SignOut();
                first.SignIn(PLAYER, PASSWORD, create: false);
                first.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
                Assert.Equal(expected, Shown(first));
                // The second look, after three more seconds of game time, catches a gift or refund
                // that arrives late.
                first.Host.Advance(3f);
                Assert.Equal(expected, Shown(first));
                // Disposing a device saves nothing, so whatever the next device is to find must be
                // on the server by now.
                first.Require(() => first.CloudClean, "the device never settled with the cloud after signing in again");
            }

            // The device was disposed without signing out, so the session in its folder still
            // opens the account.
            var cloud = await CloudOf(server, firstFolder);
            Assert.True(cloud.Document["ownership"]!["skins"]!["pastel"]!.GetValue<bool>());

            using (var second = new PlayerDevice(server.Endpoint, secondFolder))
            {
                second.Start();
                second.SignIn(PLAYER, PASSWORD, create: false);
                second.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
                // This folder started empty, so everything shown here came from the server.
                Assert.Equal(expected, Shown(second));

                // The first device uploads progress of its own while this one buys coins.
                await UploadFromOtherDevice(server, firstFolder);
                second.Click(Menu.iapStoreButton);
                var slot = StoreSlot(second, COIN_PRODUCT);
                second.Click(slot.buyButton);
                second.WaitForSheet("payment");
                second.PressSheet("pay");
                // 725 + 150 = 875 coins; the other fields must not change.
                expected = expected with { Coins = expected.Coins + COIN_PRODUCT_COINS };
                second.Require(() => PlayerDevice.Coins == expected.Coins, "the coins were not delivered");
                // A clean outbox alone could be seen before the purchase is marked for upload. The
                // other device's score shows that its document was taken in as well.
                second.Require(() => second.CloudClean && PlayerDevice.HighScore == OTHER_DEVICE_SCORE, "the purchase's upload never settled over the other device's");
                // Leaves time for a second delivery, or for a late merge that would drop the
                // coins.
                second.Host.Advance(2f);
                Assert.Equal(expected.Coins, PlayerDevice.Coins);
            }

            cloud = await CloudOf(server, secondFolder);
            Assert.Equal(expected.Coins, cloud.Document["wallet"]!["coins"]!.GetValue<int>());
            Assert.Equal(OTHER_DEVICE_SCORE, cloud.Document["progress"]!["highScore"]!.GetValue<int>());

            // Lives until the end of the try block, so the device is gone before the finally block
            // deletes its folder.
            using var again = new PlayerDevice(server.Endpoint, firstFolder);
            again.Start();
            // No sign-in sheet is answered: the stored session must lead to the menu. This folder
            // last held 725 coins, so showing 875 proves that the cloud's newer state won.
            again.Require(() => Ludix.Scenes.SceneManager.ActiveScene.Name == "Menu" && Corvane.Game.Controllers.MenuController.IsInteractive && CloudGate.IsOpen, "the first device never came back to the menu");
            again.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
            Assert.Equal(expected, Shown(again));
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that an IOException here does not
            // hide the test's own result.
            foreach (var folder in new[] { firstFolder, secondFolder })
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>The state as the menu and the store show it (the store is opened and closed to read its gift).</summary>
    private static Owned Shown(PlayerDevice device)
    {
        // Read while the menu is still in front, before the store and the picker are opened.
        var menuGift = Menu.timerReward!.IsAvailable && Menu.timerReward.button!.Interactable;
        device.Click(Menu.iapStoreButton);
        device.Require(() => Store.IsPageDisplayed && Store.FreeGiftView != null, "the store never showed its free gift");
        device.Host.Advance(0.6f);
        var storeGift = Store.FreeGiftView!.IsReady;
        device.Click(Store.closeButton);
        device.Require(() => !Store.IsPageDisplayed, "the store never closed");
        OpenPicker(device);
        // Ownership comes from the skin controller and the offer from the picker's rows, so a
        // board that is owned but still for sale shows up as a difference.
        var offered = (Row("pastel").State == SkinRowState.ForSale, Row("contrast").State == SkinRowState.ForSale);
        ClosePicker(device);
        return new Owned(PlayerDevice.Coins, LivesSystem.Lives, SkinController.IsSkinUnlockedStatic("pastel"), SkinController.IsSkinUnlockedStatic("contrast"),
            offered.Item1, offered.Item2, menuGift, storeGift);
    }

    private static void OpenPicker(PlayerDevice device)
    {
        device.Click(Menu.boardsButton);
        device.Require(() => Picker.IsOpened, "the Boards button did not open the picker");
        // Rows are clicked only after the opening animation has run its course.
        device.Host.Advance(UISkinPicker.ANIMATION_DURATION + 0.1f);
    }

    private static void ClosePicker(PlayerDevice device)
    {
        device.Click(Picker.closeButton);
        device.Require(() => !Picker.IsPageDisplayed, "the picker never closed");
        device.Host.Advance(0.3f);
    }

    private static void CloseConfirmation(PlayerDevice device)
    {
        var popup = UIController.GetPage<UIRewardsConfirmation>()!;
        device.Require(() => popup.IsOpened, "the reward's confirmation never opened");
        device.Host.Advance(1.5f);
        // The key stays down across one frame, because a press and release with no frame between
        // them would never be seen by the game.
        device.Host.HoldKey(Key.Escape);
        device.Host.RunFrames(1);
        device.Host.ReleaseKey(Key.Escape);
        device.Require(() => !popup.IsOpened, "the reward's confirmation never closed");
        device.Host.Advance(0.5f);
    }

    /// <summary>
    /// Starts and ends on the menu. The list is scrolled by its content height less the viewport
    /// height: with heights of 2000 and 1200, it moves by 800 and the last slot is in view.
    /// </summary>
    private static void ClaimStoreGift(PlayerDevice device)
    {
        device.Click(Menu.iapStoreButton);
        device.Require(() => Store.IsPageDisplayed && Store.FreeGiftView?.IsReady == true, "the store's free gift was not ready");
        device.Host.Advance(0.6f);
        // The gift is the list's last slot: scrolled into view, it takes a click.
        Store.content!.AnchoredPosition = new System.Numerics.Vector2(0f, Store.content.Size.Y - Store.scroll!.Viewport!.Size.Y);
        // One frame lets the new scroll position take effect before the button's place on screen
        // is used for the click.
        device.Host.RunFrames(1);
        device.Click(Store.FreeGiftView!.claimButton);
        device.Require(() => SystemMessage.ShownMessage != null, "the store's gift was never told");
        device.Click(Store.closeButton);
        // Also waits for the message to go, so that later steps start without it.
        device.Require(() => !Store.IsPageDisplayed && SystemMessage.ShownMessage == null, "the store never closed");
    }

    /// <summary>
    /// The caller must have opened the store. A refresh or rebuild replaces the slot views, so the
    /// slot is taken only when neither is outstanding, and is looked up after the page has slid in.
    /// </summary>
    private static StoreSlotView StoreSlot(PlayerDevice device, string productId)
    {
        device.Require(() => Store.IsPageDisplayed && !StoreCatalogService.Instance!.IsRefreshInFlight && !Store.RebuildRequested
            && Store.Slots.Any(s => s.Product?.ProductId == productId), "the store never listed " + productId);
        device.Host.Advance(0.6f);
        return Store.Slots.Single(s => s.Product?.ProductId == productId);
    }

    private static void Redeem(PlayerDevice device, string code)
    {
        // Success is measured from this balance: the coins must rise by exactly GIFT_COINS and the
        // popup must close by itself.
        var coins = PlayerDevice.Coins;
        device.Click(Menu.giftCodeButton);
        device.Host.Advance(GiftCodePopup.OPEN_DURATION + 0.1f);
        // Nothing clicks the input field first, so the popup has to give it focus when it opens.
        device.Host.Type(code);
        device.Host.RunFrames(1);
        device.Host.HoldKey(Key.Enter);
        device.Host.RunFrames(1);
        device.Host.ReleaseKey(Key.Enter);
        device.Require(() => PlayerDevice.Coins == coins + GIFT_COINS && !GiftCodePopup.IsOpen, "the gift code was not redeemed");
        device.Require(() => SystemMessage.ShownMessage == null, "the gift code's toast never went away");
    }

    /// <summary>The account's cloud document as the server holds it, read with the session a device keeps.</summary>
    private static async Task<(long Version, JsonObject Document)> CloudOf(LifeServer server, string folder)
    {
        using var client = new ServicesClient(server.Server.BaseUrl, server.Server.Pin, TimeSpan.FromSeconds(10), "tests");
        var response = await client.GetSnapshotAsync(SessionTokenOf(folder), CancellationToken.None);
        Assert.Equal(200, response.Status);
        // The body is parsed again into a JsonObject because the response's JSON is read-only and
        // UploadFromOtherDevice edits the document.
        return (response.Version, (JsonObject)JsonNode.Parse(response.Body.GetRawText())!);
    }

    /// <summary>The other device stores a higher score over the cloud's current version, as its own upload would.</summary>
    private static async Task UploadFromOtherDevice(LifeServer server, string folder)
    {
        var (version, document) = await CloudOf(server, folder);
        // Only the score changes, so this upload still carries 725 coins. If the second device
        // simply took it over, the coins it buys next would be lost.
        document["progress"]!["highScore"] = OTHER_DEVICE_SCORE;
        using var client = new ServicesClient(server.Server.BaseUrl, server.Server.Pin, TimeSpan.FromSeconds(10), "tests");
        // The write names the version that was read with the document, so the new score is stored
        // as a successor to exactly that state.
        var stored = await client.PutSnapshotAsync(SessionTokenOf(folder), document.ToJsonString(), version, CancellationToken.None);
        Assert.True(stored.IsSuccess, "the other device's upload was refused: " + stored.Status);
    }

    /// <summary>
    /// Works only for a folder whose device is signed in, since the token is read from the session
    /// file kept there.
    /// </summary>
    private static string SessionTokenOf(string folder) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, SessionFile.RELATIVE_PATH))).RootElement.GetProperty("token").GetString()!;
}
