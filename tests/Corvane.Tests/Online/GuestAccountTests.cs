/*
 * Checks how the settings page treats a guest and a named account, with a scripted SDK whose cloud
 * answers are fixed in advance. SignedIn builds that bridge, StartWith runs the game on it until
 * the cloud gate is open, and OpenSettings brings up the page the tests click on. Calls counted on
 * the first bridge show what the game asked of the SDK, and a second bridge in the list shows that
 * a sign-out led to a fresh start.
 */
using Corvane.Game.Controllers;
using Corvane.Game.Settings;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>A guest on the settings page: the row that saves the progress under a name, and the warning before signing out.</summary>
[Collection(EngineCollection.Name)]
public sealed class GuestAccountTests
{
    private const string CLOUD = "CloudSyncStateChanged";

    /// <summary>A signed-in SDK with the cloud gate open after its first merge; its uploads confirm unless told otherwise.</summary>
    private static ScriptedBridge SignedIn(bool guest, string cloud)
    {
        var bridge = new ScriptedBridge
        {
            UserId = "player-a",
            DisplayName = guest ? "Guest" : "Mira",
            Guest = guest,
            OnBootstrap = [(CLOUD, "{\"state\":\"MERGING\"}"), (CLOUD, "{\"state\":\"IDLE\"}"), ("BootstrapReady", "{}")],
            SignOutResult = true,
        };
        // What a save request sets off: DIRTY and then IDLE for a confirmed upload, DIRTY and then
        // ERROR for a failed one. Any value other than "confirmed" selects the failure.
        if (cloud == "confirmed") bridge.OnSaveCloudNow.AddRange([(CLOUD, "{\"state\":\"DIRTY\"}"), (CLOUD, "{\"state\":\"IDLE\"}")]);
        else bridge.OnSaveCloudNow.AddRange([(CLOUD, "{\"state\":\"DIRTY\"}"), (CLOUD, "{\"state\":\"ERROR\",\"errorCode\":\"CLOUD_TRANSPORT_ERROR\"}")]);
        return bridge;
    }

    private static OnlineStart StartWith(ScriptedBridge first)
    {
        var online = new OnlineStart();
        var made = 0;
        // The counter is read before it goes up: the first call sees 0 and returns the given
        // bridge, later calls return another account. A test can therefore tell a restarted game
        // by its second bridge.
        online.BridgeFactory = () => made++ == 0 ? first : new ScriptedBridge { UserId = "player-b" };
        online.Start();
        Assert.True(online.PumpToMenu(), "the menu never came");
        Assert.True(online.PumpUntil(() => CloudGate.IsOpen), "the cloud gate never opened");
        return online;
    }

    private static UISettings OpenSettings(OnlineStart online)
    {
        UISettings.Open();
        // The page may not exist yet; comparing with true makes a missing page count as not open.
        Assert.True(online.PumpUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true), "the settings never opened");
        online.Startup.Host.Advance(UISettings.ANIMATION_DURATION + 0.1f);
        return UIController.GetPage<UISettings>()!;
    }

    /// <summary>
    /// Covers the guest's warning, the plain question and the confirmation, so a follow-up of
    /// another kind is noticed too.
    /// </summary>
    private static bool AnyQuestion => UIGuestSignOutPopUp.Shown != null || UISignOutQuestionPopUp.Shown != null || UISignOutConfirmPopUp.Shown != null;

    /// <summary>
    /// Columns are guest, cloud outcome and answer. "save progress" needs a guest, since that
    /// button is on the guest's warning alone.
    /// </summary>
    public static TheoryData<bool, string, string> Answers => new()
    {
        // A guest's warning is asked before anything else, and whatever the cloud says it is the only question.
        { true, "confirmed", "sign out" },
        { true, "error", "sign out" },
        { true, "confirmed", "stay" },
        { true, "confirmed", "save progress" },
        { false, "confirmed", "stay" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Sign_out_asks_one_question_first_and_its_answer_decides(bool guest, string cloud, string answer)
    {
        var first = SignedIn(guest, cloud);
        using var online = StartWith(first);
        var settings = OpenSettings(online);
        // Uploads may already have been requested during the start, so the later check compares
        // with this count rather than with zero.
        var uploads = first.Count("saveCloudNow");

        online.Click(settings.logoutButton);

        Assert.True(online.PumpUntil(() => AnyQuestion), "the sign-out did not ask");
        online.Startup.Host.Advance(UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
        UIConfirmPopUp question = guest ? UIGuestSignOutPopUp.Shown! : UISignOutQuestionPopUp.Shown!;
        Assert.NotNull(question);
        Assert.Equal(0, first.Count("signOut"));
        if (guest)
        {
            // The guest is asked before the sign-out starts: nothing went to the cloud for an account nobody can reach again.
            Assert.Equal(uploads, first.Count("saveCloudNow"));
            Assert.False(HostAccountService.IsLoggingOut);
        }
        var askedAgain = false;
        online.Click(answer switch
        {
            "sign out" => question.confirmButton,
            "stay" => question.closeButton,
            _ => UIGuestSignOutPopUp.Shown!.saveButton,
        });

        if (answer == "sign out")
        {
            Assert.True(online.PumpUntil(() =>
            {
                // Gathered at each poll, because a second question could open and close again
                // before the wait ends. The first one must be gone from Shown by the first poll,
                // or it would be counted as well.
                askedAgain |= AnyQuestion;
                // The old menu could satisfy the second condition by itself; the second bridge
                // proves that the menu belongs to the new start.
                return online.Bridges.Count == 2 && MenuController.IsInteractive;
            }), "no fresh start after signing out");
            Assert.False(askedAgain, "a second question followed the first");
            Assert.Equal(1, first.Count("signOut"));
            return;
        }
        online.Startup.Host.Advance(UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
        Assert.False(AnyQuestion);
        Assert.Equal(0, first.Count("signOut"));
        Assert.Single(online.Bridges);
        Assert.False(HostAccountService.IsLoggingOut);
        // Backing out must leave no trace: the player can ask to sign out again, and the gate that
        // was open stays open.
        Assert.True(HostAccountService.CanLogout);
        Assert.True(CloudGate.IsOpen);
        Assert.Equal(answer == "save progress" ? 1 : 0, first.Count("upgradeGuest"));
    }

    [Fact]
    public void The_save_progress_row_shows_for_a_guest_opens_the_sheet_and_goes_once_the_account_has_a_name()
    {
        var first = SignedIn(guest: true, "confirmed");
        using var online = StartWith(first);
        var settings = OpenSettings(online);
        var row = settings.saveProgressButton!;
        Assert.True(row.GameObject.ActiveInHierarchy, "a guest has no row to save the progress");
        Assert.Equal("Guest", settings.accountName!.Content);
        // Measured while the row is visible, as the base for the shrink checked below.
        var height = settings.PanelHeight;

        online.Click(row);
        Assert.Equal(1, first.Count("upgradeGuest"));

        // What the SDK does once the services have named the account.
        first.Guest = false;
        // The bridge is renamed before the event goes out, so the event's data and the bridge's
        // account agree whichever of them the game reads.
        first.DisplayName = "Wren";
        first.Raise(SdkEvents.GuestUpgradeResult, "{\"ok\":true,\"userId\":\"player-a\",\"displayName\":\"Wren\"}");
        // ActiveSelf asks whether the row itself was switched off; ActiveInHierarchy would also be
        // false if just a parent were hidden.
        Assert.True(online.PumpUntil(() => !row.GameObject.ActiveSelf), "the row stayed for a named account");
        Assert.Equal("Wren", settings.accountName.Content);
        // The panel gives up the row and the gap beside it, compared to three decimals because the
        // layout uses fractions.
        Assert.Equal(height - UISettings.ROW_HEIGHT - UISettings.ROW_SPACING, settings.PanelHeight, 3);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, HostAccountService.PROGRESS_SAVED_MESSAGE, "Wren"), SystemMessage.ShownMessage);

        // A named account is asked the plain question, not the guest's warning.
        online.Click(settings.logoutButton);
        Assert.True(online.PumpUntil(() => UISignOutQuestionPopUp.Shown != null), "the named account was not asked");
        Assert.Null(UIGuestSignOutPopUp.Shown);
    }
}
