/*
 * Plays the gift code flow from the player's side and the SDK's side at once. SignedIn pumps a
 * scripted start to the menu, OpenAndSend does the player's part and stops when the handler awaits
 * a result, and the test then raises RedeemResult by hand, so it decides when the answer comes and
 * what it says. Outcomes are read from static state: the popup, the toast, the handler and the
 * coin balance, the last compared with a value taken after the start. The final test skips the
 * popup and restarts the game over a stored receipt instead.
 */
using Corvane.Game.UI;
using Corvane.Modules.Currency;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Tests.SDK.GiftCodes;
using Ludix.InputSystem;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>
/// The gift code from the menu's button to the reward, on the real start with a scripted SDK: the popup opened by the
/// pointer, the code typed and sent with Enter, the SDK's answer routed back, the toast that tells the outcome.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GiftCodePopupTests
{
    private const string Player = "player-1";

    /// <summary>
    /// These two events report progress but carry no result, so after them the handler is still
    /// waiting and the test has to raise RedeemResult itself.
    /// </summary>
    private static readonly List<(string, string)> Sent = [("RedeemStateChanged", "{\"state\":\"REDEEMING\"}"), ("RedeemStateChanged", "{\"state\":\"IDLE\"}")];

    private static OnlineStart SignedIn()
    {
        // The factory runs again for each bridge the facade asks for, so a restarted game is
        // signed in as the same player. The stored receipt test depends on that, because its
        // receipt belongs to this id.
        var online = new OnlineStart { BridgeFactory = static () => new ScriptedBridge { UserId = Player, OnRedeem = static _ => Sent } };
        online.Start();
        Assert.True(online.PumpToMenu());
        // The gift button is still sliding in when the menu reports open.
        online.Startup.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
        return online;
    }

    /// <summary>
    /// Looked up afresh on each use. The instance outlives a close: the first test still reads the
    /// input's text after the popup has shut.
    /// </summary>
    private static GiftCodePopup Popup => GiftCodePopup.Instance!;

    private static int Coins => CurrencyController.Get(CurrencyType.Coins);

    /// <summary>
    /// Needs the menu in front and the popup closed, and fails at once if the click doesn't open
    /// it. On return the request is out and unanswered, so the caller must raise the result or move
    /// the clock.
    /// </summary>
    private static void OpenAndSend(OnlineStart online, string typed)
    {
        online.Click(UIController.GetPage<UIMainMenu>()!.giftCodeButton);
        Assert.True(GiftCodePopup.IsOpen);
        // The panel is still growing open.
        online.Startup.Host.Advance(GiftCodePopup.OPEN_DURATION + 0.1f);
        // Nothing clicks the input first: the text lands in it because the popup takes the focus
        // when it opens.
        online.Startup.Host.Type(typed);
        online.Startup.Host.RunFrames(1);
        online.Startup.Host.HoldKey(Key.Enter);
        online.Startup.Host.RunFrames(1);
        online.Startup.Host.ReleaseKey(Key.Enter);
        Assert.True(online.PumpUntil(() => GiftCodeHandlerHost.Instance!.Handler!.State == GiftCodeState.AwaitingResult));
        // The handler's state can change after the popup has been updated in that frame; one more
        // frame lets the popup show it before the caller looks.
        online.Startup.Host.RunFrames(1);
    }

    /// <summary>
    /// True when all three controls are off, so its negation means that at least one is on again,
    /// not that all are.
    /// </summary>
    private static bool Locked => !Popup.ClaimButton!.Interactable && !Popup.CloseButton!.Interactable && !Popup.CodeInput!.Interactable;

    [Fact]
    public void A_code_typed_into_the_popup_is_redeemed_once_and_its_reward_confirmed()
    {
        using var online = SignedIn();
        var before = Coins;

        online.Click(UIController.GetPage<UIMainMenu>()!.giftCodeButton);
        Assert.True(GiftCodePopup.IsOpen);
        online.Startup.Host.Advance(GiftCodePopup.OPEN_DURATION + 0.1f);
        Assert.True(Popup.CodeInput!.IsFocused);
        Assert.Same(Popup, UIController.KeyboardOwner);
        // Closing without sending must also give the keyboard back, or the menu would stay cut off
        // from keys.
        online.Click(Popup.CloseButton);
        Assert.False(GiftCodePopup.IsOpen);
        Assert.Null(UIController.KeyboardOwner);

        // The spaces around the code are deliberate: the bridge must be called with the bare
        // WELCOME.
        OpenAndSend(online, "  WELCOME ");
        Assert.Contains("redeemCode:WELCOME", online.Bridge.Calls);
        Assert.True(Locked);
        Assert.Equal(GiftCodePopup.BUSY_STATUS, Popup.StatusText!.Content);
        // Pressed by keys while locked: Esc is refused as the close button would be.
        online.Startup.Host.HoldKey(Key.Escape);
        online.Startup.Host.RunFrames(1);
        online.Startup.Host.ReleaseKey(Key.Escape);
        Assert.True(GiftCodePopup.IsOpen);
        Assert.Equal(HostCopy.RedeemInProgress, SystemMessage.ShownMessage);

        online.Bridge.Raise("RedeemResult", GiftCodeRig.Ok("tx-welcome", 500));
        Assert.True(online.PumpUntil(() => !GiftCodePopup.IsOpen));
        online.Startup.Host.RunFrames(1);
        Assert.Equal("Gift code redeemed. Rewards: Coins x500", SystemMessage.ShownMessage);
        Assert.Equal(before + 500, Coins);

        // The server answers the same transaction again: the popup says so and nothing more is granted.
        online.Startup.Host.Advance(3f);
        OpenAndSend(online, "WELCOME");
        online.Bridge.Raise("RedeemResult", GiftCodeRig.Ok("tx-welcome", 500));
        Assert.True(online.PumpUntil(() => !GiftCodePopup.IsOpen));
        online.Startup.Host.RunFrames(1);
        Assert.Equal("You have already used this gift code.", SystemMessage.ShownMessage);
        // The repeated transaction id is what blocks the second grant: two answers of 500 leave
        // the balance at 500 above the start, not 1000.
        Assert.Equal(before + 500, Coins);
        Assert.Equal("", Popup.CodeInput.Text);
    }

    [Fact]
    public void A_refusal_keeps_the_popup_open_for_another_try_and_an_answer_for_another_account_changes_nothing()
    {
        using var online = SignedIn();
        var before = Coins;

        OpenAndSend(online, "OLDCODE");
        // The server's reason is Chinese text saying that the code has expired; the player must
        // get the English sentence, both in the status line and in the toast.
        online.Bridge.Raise("RedeemResult", GiftCodeRig.Refused("SERVER_REJECTED", "该兑换码已过期。"));
        Assert.True(online.PumpUntil(() => !Locked));
        online.Startup.Host.RunFrames(1);
        Assert.True(GiftCodePopup.IsOpen);
        Assert.True(Popup.CodeInput!.IsFocused);
        Assert.Equal(("This gift code has expired.", "This gift code has expired."), (Popup.StatusText!.Content, SystemMessage.ShownMessage));

        // Enter alone sends again, so the refused code must still be in the field. OpenAndSend
        // can't be used here, since it starts by opening the popup.
        online.Startup.Host.HoldKey(Key.Enter);
        online.Startup.Host.RunFrames(1);
        online.Startup.Host.ReleaseKey(Key.Enter);
        // Arguments are evaluated left to right, so the failure message reads the handler's state
        // after the pump has given up.
        Assert.True(online.PumpUntil(() => GiftCodeHandlerHost.Instance!.Handler!.State == GiftCodeState.AwaitingResult),
            GiftCodeHandlerHost.Instance!.Handler!.State + " " + GiftCodeHandlerHost.Instance!.Handler!.Message);
        // Another account is signed in by the time the answer for the first arrives.
        online.Bridge.UserId = "player-2";
        online.Bridge.Raise("RedeemResult", GiftCodeRig.Ok("tx-foreign", 500));
        Assert.True(online.PumpUntil(() => !GiftCodeHandlerHost.Instance!.Handler!.AwaitingNative));
        // The checks below expect no change, so a few extra frames give a wrong grant or toast the
        // time to appear.
        online.Startup.Host.RunFrames(5);

        // Nothing is granted and the popup still shows its own wait; with no request out, Esc may close it.
        Assert.True(GiftCodePopup.IsOpen);
        Assert.True(Locked);
        // The expected toast is still the one from the earlier refusal, which shows that the
        // foreign answer raised none of its own.
        Assert.Equal((GiftCodePopup.BUSY_STATUS, "This gift code has expired."), (Popup.StatusText.Content, SystemMessage.ShownMessage));
        Assert.Equal(before, Coins);
        online.Startup.Host.HoldKey(Key.Escape);
        online.Startup.Host.RunFrames(1);
        online.Startup.Host.ReleaseKey(Key.Escape);
        Assert.False(GiftCodePopup.IsOpen);
    }

    [Fact]
    public void After_the_time_out_the_popup_closes_and_stays_shut_until_the_late_answer_is_granted()
    {
        using var online = SignedIn();
        var before = Coins;
        var now = 1_700_000_000_000L;
        // The lambda captures the variable, not its value, so adding to now later moves the
        // handler's clock without any real waiting. It must be in place before the code is sent,
        // so that the request's start is taken from it.
        GiftCodeHandlerHost.Clock = () => now;

        OpenAndSend(online, "SLOWCODE");
        // The clock stands still otherwise, so exactly TIMEOUT_MS has passed: reaching the limit
        // already counts as timed out.
        now += GiftCodeHandler.TIMEOUT_MS;
        Assert.True(online.PumpUntil(() => !GiftCodePopup.IsOpen));
        online.Startup.Host.RunFrames(1);
        Assert.Equal(HostCopy.RedeemTimeout, SystemMessage.ShownMessage);

        online.Startup.Host.Advance(3f);
        // Clicked directly because the popup is expected to refuse, which OpenAndSend would treat
        // as a failure.
        online.Click(UIController.GetPage<UIMainMenu>()!.giftCodeButton);
        Assert.False(GiftCodePopup.IsOpen);
        Assert.Equal(HostCopy.RedeemTimeout, SystemMessage.ShownMessage);

        online.Bridge.Raise("RedeemResult", GiftCodeRig.Ok("tx-slow", 120));
        Assert.True(online.PumpUntil(() => GiftCodeHandlerHost.Instance!.Handler!.State == GiftCodeState.Completed));
        Assert.True(GiftCodeHandlerHost.Instance!.Handler!.LateSuccess);
        Assert.Equal(before + 120, Coins);
        online.Startup.Host.Advance(3f);
        online.Click(UIController.GetPage<UIMainMenu>()!.giftCodeButton);
        Assert.True(GiftCodePopup.IsOpen);
    }

    [Fact]
    public void A_receipt_left_by_a_killed_start_is_granted_at_the_next_ready_and_only_once()
    {
        using var online = SignedIn();
        var before = Coins;
        // The previous run stored this receipt and died before its grant.
        Assert.True(new RedeemReceiptStore().TrySave(GiftCodeHandlerTests.Receipt("tx-killed", Player, "[{\"itemId\":\"100\",\"amount\":300}]")));

        // The first restart grants the receipt and the second must find it done: the balance is
        // 300 above the start both times, not 600 after the second.
        for (var start = 0; start < 2; start++)
        {
            HostResetCoordinator.RebuildInProcess("test_restart");
            Assert.True(online.PumpToMenu(), "the restarted game did not reach the menu");
            Assert.Equal(before + 300, Coins);
        }
        Assert.Equal("GRANTED", HostAccountData.Get()!.FindReceipt("tx-killed")!.Status);
    }
}
