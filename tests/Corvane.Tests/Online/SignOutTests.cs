using Corvane.Game.Controllers;
using Corvane.Game.Settings;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Tests.Save;
using Ludix.Diagnostics;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>Sign-out from the settings page through the whole game, with a scripted SDK that answers as each case needs.</summary>
[Collection(EngineCollection.Name)]
public sealed class SignOutTests
{
    private const string USER = "player-a";
    private const string CLOUD = "CloudSyncStateChanged";

    /// <summary>A signed-in SDK whose first merge opened the cloud gate; its uploads report "DIRTY" then "IDLE" unless told otherwise.</summary>
    private static ScriptedBridge SignedIn(bool uploads = true)
    {
        var bridge = new ScriptedBridge
        {
            UserId = USER,
            OnBootstrap = [(CLOUD, "{\"state\":\"MERGING\"}"), (CLOUD, "{\"state\":\"IDLE\"}"), ("BootstrapReady", "{}")],
            SignOutResult = true,
        };
        // Without these two events a cloud save gets no answer, which leaves the sign-out waiting
        // for its upload.
        if (uploads) bridge.OnSaveCloudNow.AddRange([(CLOUD, "{\"state\":\"DIRTY\"}"), (CLOUD, "{\"state\":\"IDLE\"}")]);
        return bridge;
    }

    /// <summary>Starts with <paramref name="first"/> as the SDK (later starts get a plain one) and waits for the menu with the gate open.</summary>
    private static OnlineStart StartWith(ScriptedBridge first)
    {
        var online = new OnlineStart();
        var made = 0;
        // The first call gets the bridge under test and later calls get one for another user, so a
        // rebuilt game can be told from the old one.
        online.BridgeFactory = () => made++ == 0 ? first : new ScriptedBridge { UserId = "player-b" };
        online.Start();
        Assert.True(online.PumpToMenu(), "the menu never came");
        Assert.True(online.PumpUntil(() => CloudGate.IsOpen), "the cloud gate never opened");
        return online;
    }

    private static void PressSignOut(OnlineStart online)
    {
        // A page that is already open is used as it is, which lets a test press the row twice in a
        // row.
        if (UIController.GetPage<UISettings>() is not { IsOpened: true })
        {
            UISettings.Open();
            Assert.True(online.PumpUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true), "the settings never opened");
            // The panel slides in before its rows are under the pointer.
            online.Startup.Host.Advance(UISettings.ANIMATION_DURATION + 0.1f);
        }
        var row = UIController.GetPage<UISettings>()!.logoutButton!;
        Assert.True(row.GameObject.ActiveInHierarchy, "the sign-out row is hidden while online");
        // A real click is sent instead of a direct call, so a hidden or covered row would show up
        // here.
        online.Click(row);
    }

    private static void Answer(OnlineStart online, bool signOutAnyway)
    {
        // The pop-up appears only when the upload was not confirmed, so callers must have brought
        // the sign-out to that point first.
        Assert.True(online.PumpUntil(() => UISignOutConfirmPopUp.Shown != null), "the player was not asked");
        online.Startup.Host.Advance(UISignOutConfirmPopUp.ANIMATION_DURATION + 0.1f);
        var popup = UISignOutConfirmPopUp.Shown!;
        online.Click(signOutAnyway ? popup.confirmButton : popup.closeButton);
    }

    /// <summary>Answers the one question of a sign-out whose progress the cloud confirmed.</summary>
    private static void Confirm(OnlineStart online, bool signOut = true)
    {
        Assert.True(online.PumpUntil(() => UISignOutQuestionPopUp.Shown != null), "the sign-out never asked");
        online.Startup.Host.Advance(UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
        var popup = UISignOutQuestionPopUp.Shown!;
        online.Click(signOut ? popup.confirmButton : popup.closeButton);
    }

    private static IEnumerable<string> Logged(OnlineStart online) => online.Startup.Log.Entries.Select(e => e.Message);

    [Fact]
    public void Signing_out_uploads_first_then_clears_the_account_and_rebuilds_a_fresh_start_the_old_sdk_cannot_reach()
    {
        var first = SignedIn();
        using var online = StartWith(first);
        HostAccountData.Get()!.AddTransaction("tx-of-a");
        CurrencyController.Add(CurrencyType.Coins, 700);
        SaveController.Save(forceSave: true);
        var coinsOfA = CurrencyController.Get(CurrencyType.Coins);
        var attemptOfA = NuvaroSdkBootstrap.Instance!.Generation;

        PressSignOut(online);
        // One click never signs out: the question comes once the cloud holds the progress, and says so.
        Assert.True(online.PumpUntil(() => UISignOutQuestionPopUp.Shown != null), "the sign-out never asked");
        Assert.Equal(0, first.Count("signOut"));
        Assert.Null(UISignOutConfirmPopUp.Shown);
        Confirm(online);
        Assert.True(online.PumpUntil(() => online.Bridges.Count == 2 && MenuController.IsInteractive && NuvaroSdkBootstrap.IsReady), "no fresh start after the sign-out");

        // The upload went out before the sign-out, and the player was not told it failed: the cloud said it holds the progress.
        var calls = first.Calls.ToList();
        Assert.True(calls.IndexOf("saveCloudNow") >= 0 && calls.IndexOf("saveCloudNow") < calls.IndexOf("signOut"), string.Join(",", calls));
        Assert.Equal(1, first.Count("shutdown"));
        Assert.DoesNotContain(Logged(online), m => m.Contains("host_logout_upload_unconfirmed", StringComparison.Ordinal));
        Assert.Contains(Logged(online), m => m.Contains("host_rebuild_in_process", StringComparison.Ordinal) && m.Contains("logout_restart_unavailable", StringComparison.Ordinal));

        // A new attempt over the save file as the sign-out left it: the account's records and coins are gone.
        Assert.True(NuvaroSdkBootstrap.Instance!.Generation > attemptOfA);
        Assert.False(HostAccountService.IsLoggingOut);
        Assert.False(HostAccountData.Get()!.HasTransaction("tx-of-a"));
        Assert.NotEqual(coinsOfA, CurrencyController.Get(CurrencyType.Coins));
        Assert.Single(Ludix.Scenes.SceneManager.SurvivorScene.RootObjects, o => o.Name == HostLifecycle.OBJECT_NAME);

        // The old SDK's late events are dropped: its failure would close the new gate, its block would fail the new start.
        var gateBefore = CloudGate.IsFailed;
        first.AttachedListener!.onLudixEvent(CLOUD, "{\"state\":\"ERROR\",\"errorCode\":\"CLOUD_UNAVAILABLE\"}");
        first.AttachedListener!.onLudixEvent("BootstrapBlocked", "{\"errorCode\":\"OLD_SDK\",\"retryable\":false}");
        online.Startup.Host.RunFrames(5);
        Assert.Equal(gateBefore, CloudGate.IsFailed);
        Assert.True(NuvaroSdkBootstrap.IsReady);
        Assert.False(NuvaroSdkBootstrap.Instance!.StartupFinished && !NuvaroSdkBootstrap.IsReady);
        Assert.DoesNotContain(Logged(online), m => m.Contains("OLD_SDK", StringComparison.Ordinal));
        Assert.Empty(online.Startup.Log.Messages(LogLevel.Error));
    }

    public static TheoryData<string, bool> UnconfirmedUploads => new()
    {
        // The cloud never answers: the wait runs out.
        { "silent", false },
        // An "IDLE" with no "DIRTY" before it belongs to a sync that ended before the request.
        { "stale idle", false },
        { "error", true },
    };

    [Theory]
    [MemberData(nameof(UnconfirmedUploads))]
    public void An_upload_the_cloud_does_not_confirm_asks_the_player_and_staying_keeps_the_account_and_the_gate(string cloud, bool signOutAnyway)
    {
        var first = SignedIn(uploads: false);
        if (cloud == "stale idle") first.OnSaveCloudNow.Add((CLOUD, "{\"state\":\"IDLE\"}"));
        if (cloud == "error") first.OnSaveCloudNow.AddRange([(CLOUD, "{\"state\":\"DIRTY\"}"), (CLOUD, "{\"state\":\"ERROR\",\"errorCode\":\"CLOUD_TRANSPORT_ERROR\"}")]);
        using var online = StartWith(first);

        PressSignOut(online);
        if (cloud == "error")
        {
            // A failure is final: the player is asked without waiting out the time.
            Assert.True(online.PumpUntil(() => UISignOutConfirmPopUp.Shown != null, 2f), "an upload error did not ask at once");
        }
        else
        {
            online.Startup.Host.RunFrames(3);
            Assert.Null(UISignOutConfirmPopUp.Shown);
            Assert.True(HostAccountService.IsWaitingForUpload);
            online.Startup.Host.Advance(HostAccountService.UPLOAD_WAIT_SECONDS + 0.5f);
        }
        Assert.Equal(0, first.Count("signOut"));
        Answer(online, signOutAnyway);

        if (signOutAnyway)
        {
            // That question was the only one: the sign-out goes on without asking again.
            Assert.True(online.PumpUntil(() => first.Count("signOut") == 1 || UISignOutQuestionPopUp.Shown != null), "the sign-out stopped after the answer");
            Assert.Null(UISignOutQuestionPopUp.Shown);
            Assert.True(online.PumpUntil(() => online.Bridges.Count == 2 && MenuController.IsInteractive), "no fresh start after signing out anyway");
            Assert.Equal(1, first.Count("signOut"));
            return;
        }
        online.Startup.Host.RunFrames(3);
        Assert.Equal(0, first.Count("signOut"));
        Assert.Single(online.Bridges);
        Assert.True(NuvaroSdkLudix.IsSignedIn());
        Assert.False(HostAccountService.IsLoggingOut);
        Assert.True(HostAccountService.CanLogout);
        Assert.Equal(1f, UIController.GetPage<UISettings>()!.LogoutRowAlpha);
        // The gate is back as it was: a business save goes out again.
        Assert.True(CloudGate.IsOpen);
        var saves = first.Count("saveCloudNow");
        CloudGate.RequestBusinessSave("level_complete");
        Assert.Equal(saves + 1, first.Count("saveCloudNow"));
    }

    public static TheoryData<string> Refusals => new() { "refused", "refused but signed out", "threw" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_sign_out_the_sdk_refuses_tells_the_player_and_gives_the_gate_back_unless_the_user_is_gone_anyway(string refusal)
    {
        var first = SignedIn();
        first.SignOutResult = false;
        first.SignsOutAnyway = refusal == "refused but signed out";
        first.ThrowOnSignOut = refusal == "threw";
        using var online = StartWith(first);

        PressSignOut(online);
        Confirm(online);
        Assert.True(online.PumpUntil(() => first.Count("signOut") == 1));
        online.Startup.Host.RunFrames(2);
        Assert.Contains(Logged(online), m => m.Contains("host_logout_signout_false", StringComparison.Ordinal));
        Assert.False(HostAccountService.IsLoggingOut);
        if (refusal == "threw") Assert.Contains(Logged(online), m => m.Contains("signout_exception", StringComparison.Ordinal) && m.Contains("InvalidOperationException", StringComparison.Ordinal));

        if (first.SignsOutAnyway)
        {
            Assert.True(online.PumpUntil(() => online.Bridges.Count == 2 && MenuController.IsInteractive), "a user the SDK signed out anyway kept the old game");
            Assert.Contains(Logged(online), m => m.Contains("signout_false_signed_out", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(UISettings.SIGN_OUT_FAILED_MESSAGE, SystemMessage.ShownMessage);
        Assert.Single(online.Bridges);
        Assert.True(CloudGate.IsOpen);
        Assert.True(HostAccountService.CanLogout);
    }

    [Fact]
    public void A_second_press_while_signing_out_is_refused_with_the_message_and_starts_nothing()
    {
        // A cloud that stays silent holds the first sign-out in its upload wait, which gives the
        // second press something to collide with.
        var first = SignedIn(uploads: false);
        using var online = StartWith(first);

        PressSignOut(online);
        Assert.True(HostAccountService.IsWaitingForUpload);
        var uploads = first.Count("saveCloudNow");
        Assert.False(HostAccountService.CanLogout);
        PressSignOut(online);
        // The request is also made directly, so the refusal is shown to sit in the service and not
        // only in the button.
        HostAccountService.RequestLogout();
        online.Startup.Host.RunFrames(2);

        Assert.Equal(UISettings.SIGN_OUT_FAILED_MESSAGE, SystemMessage.ShownMessage);
        Assert.Equal(UISettings.DISABLED_ROW_ALPHA, UIController.GetPage<UISettings>()!.LogoutRowAlpha);
        // Neither attempt may send another upload or log another start, and the first sign-out
        // must still be waiting afterwards.
        Assert.Equal(uploads, first.Count("saveCloudNow"));
        Assert.Single(Logged(online), m => m.Contains("host_logout_started", StringComparison.Ordinal));
        Assert.True(HostAccountService.IsWaitingForUpload);
    }

    [Fact]
    public void Account_data_that_cannot_be_saved_after_sign_out_blocks_the_game_with_quit_only()
    {
        var first = SignedIn();
        using var online = StartWith(first);
        HostAccountData.Get()!.AddTransaction("tx-of-a");
        SaveController.Save(forceSave: true);
        try
        {
            SaveFolder.MakeReadOnly();
            PressSignOut(online);
            Confirm(online);
            Assert.True(online.PumpUntil(() => HostErrorOverlay.IsShown), "no blocking overlay");
        }
        finally
        {
            SaveFolder.ResetStoreIo();
        }

        Assert.Equal(HostResetCoordinator.ACCOUNT_CLEANUP_FAILED, HostErrorOverlay.ShownMessage);
        Assert.Contains(Logged(online), m => m.Contains("host_logout_cleanup_failed", StringComparison.Ordinal) && m.Contains("ACCOUNT_CLEANUP_SAVE_FAILED", StringComparison.Ordinal));
        Assert.False(HostAccountService.IsLoggingOut);
        // Nothing of this account may reach another: no restart, and the cloud gate stays shut.
        Assert.Single(online.Bridges);
        Assert.True(CloudGate.Core.Suspended);
        Assert.False(CloudGate.IsOpen);
        // No way back into this game: Quit is the only button.
        Assert.False(HostErrorOverlay.RetryOffered);
        online.Startup.Host.RunFrames(3);
        Assert.True(HostErrorOverlay.IsShown);
    }

    [Fact]
    public void A_platform_that_restarts_the_game_itself_gets_the_cleared_save_and_no_rebuild()
    {
        var first = SignedIn();
        first.RestartResult = true;
        using var online = StartWith(first);
        HostAccountData.Get()!.AddTransaction("tx-of-a");
        SaveController.Save(forceSave: true);

        PressSignOut(online);
        Confirm(online);
        Assert.True(online.PumpUntil(() => first.Count("restartApplication") == 1));
        online.Startup.Host.RunFrames(3);

        Assert.True(HostAccountService.IsLoggingOut, "the sign-out must stay running until the process ends");
        Assert.Contains(Logged(online), m => m.Contains("host_logout_restart_scheduled", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged(online), m => m.Contains("host_rebuild_in_process", StringComparison.Ordinal));
        Assert.Single(online.Bridges);
        // What the relaunched game will read: the account's records are gone from the file.
        SaveController.Init(autoSaveDelay: 0f, clearSave: false);
        Assert.False(HostAccountData.Get()!.HasTransaction("tx-of-a"));
    }
}
