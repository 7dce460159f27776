/*
 * Drives the upgrade of a guest account to a named one through the SDK's sheets and checks the
 * outcome in the events, the facade, the session file and the server. StartAsGuest and SignUp
 * bring a fresh rig to ready by the two ways in, and the tests then call UpgradeGuest and press
 * the buttons of the save_progress sheet. An outcome arrives as a GuestUpgradeResult event, which
 * Results collects in order. Rigs on the same data folder stand for one device, and a new folder
 * stands for another.
 */
using NuvaroSDK;

namespace HostSdk.Tests;

/// <summary>The signed-in guest takes a name and a password on the SDK's sheet and keeps the account on every device.</summary>
[Collection(EngineCollection.Name)]
public sealed class GuestUpgradeTests
{
    private const string PASSWORD = "correct horse battery";

    /// <summary>
    /// Needs a data folder without a session, since a start that finds one shows no sign_in sheet
    /// to wait for.
    /// </summary>
    private static void StartAsGuest(SdkRig rig)
    {
        rig.Start();
        rig.WaitForSheet("sign_in");
        rig.Press(SdkSheetButtons.GUEST);
        rig.WaitForSheet("terms");
        rig.Press(SdkSheetButtons.ACCEPT);
        rig.WaitForEvent(SdkEvents.BootstrapReady);
    }

    private static void SignUp(SdkRig rig, string name)
    {
        rig.Start();
        rig.WaitForSheet("sign_in");
        rig.Fill("name", name);
        rig.Fill("password", PASSWORD);
        rig.Press("create_account");
        rig.WaitForSheet("terms");
        rig.Press(SdkSheetButtons.ACCEPT);
        rig.WaitForEvent(SdkEvents.BootstrapReady);
    }

    /// <summary>
    /// Reads the file rather than the facade, so a test sees what the next start on this folder
    /// will find. A JSON boolean comes back as the text "True" or "False".
    /// </summary>
    private static string? SessionFileMember(SdkRig rig, string name) =>
        SdkRig.Member(File.ReadAllText(Path.Combine(rig.DataDirectory, SessionFile.RELATIVE_PATH)), name);

    private static List<string> Results(SdkRig rig) => rig.Events.Where(e => e.Name == SdkEvents.GuestUpgradeResult).Select(e => e.Payload).ToList();

    [Fact]
    public async Task A_guest_names_the_account_on_the_sheet_after_a_refusal_and_the_name_signs_in_to_the_same_account_elsewhere()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        string userId;
        // Takes the name "Mira" before the guest tries "mira", so the refusal below also shows
        // that names are compared without regard to case.
        using (var other = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("other")))
        {
            SignUp(other, "Mira");
        }

        using (var rig = new SdkRig(SdkRig.EndpointOf(server), data))
        {
            StartAsGuest(rig);
            userId = NuvaroSdkLudix.GetUserId();
            Assert.True(NuvaroSdkLudix.IsGuest());
            Assert.Equal("True", SessionFileMember(rig, "isGuest"));

            NuvaroSdkLudix.UpgradeGuest();
            rig.WaitForSheet("save_progress");
            Assert.True(rig.Host.Engine.ScenesSuspended);
            rig.Press("save_progress");
            Assert.True(rig.RunUntil(() => rig.Surface.Error == SdkTexts.NAME_AND_PASSWORD_NEEDED), rig.Surface.Error);
            Assert.Equal("name", rig.Surface.ErrorFieldId);

            // A name someone has: the sheet stays open and says so beside the name, and the account is still a guest.
            rig.Fill("name", "mira");
            rig.Fill("password", PASSWORD);
            rig.Press("save_progress");
            Assert.True(rig.RunUntil(() => rig.Surface.Error == "That name is already taken."), rig.Surface.Error);
            Assert.Equal("name", rig.Surface.ErrorFieldId);
            Assert.Equal("save_progress", rig.Surface.OpenSheetId);
            Assert.True(NuvaroSdkLudix.IsGuest());
            // A refused name is told on the sheet only. The result event is kept for the end of
            // the upgrade, so the Single check further down would fail if a refusal raised one.
            Assert.Empty(Results(rig));

            // Fill adds to what the field already holds: "mira" from the refused try plus "belle"
            // gives "mirabelle". The password also stays in its field, so it is not filled again.
            rig.Fill("name", "belle");
            rig.Press("save_progress");
            rig.WaitForEvent(SdkEvents.GuestUpgradeResult);

            var result = Assert.Single(Results(rig));
            Assert.Equal(("True", userId, "mirabelle"), (SdkRig.Member(result, "ok"), SdkRig.Member(result, "userId"), SdkRig.Member(result, "displayName")));
            // The guest's own sign-in raised this event earlier, so the last one is the one that
            // belongs to the upgrade.
            var login = rig.Events.Last(e => e.Name == SdkEvents.LoginStateChanged).Payload;
            Assert.Equal(("SIGNED_IN", "False"), (SdkRig.Member(login, "state"), SdkRig.Member(login, "guest")));
            // Frames are run until the sheet is gone, because the result event does not wait for
            // it to close. Only then can the scenes be expected to run again.
            Assert.True(rig.RunUntil(() => rig.Surface.OpenSheetId == null));
            Assert.False(rig.Host.Engine.ScenesSuspended);
            Assert.False(NuvaroSdkLudix.IsGuest());
            Assert.Equal(("mirabelle", userId), (NuvaroSdkLudix.GetDisplayName(), NuvaroSdkLudix.GetUserId()));
            Assert.Equal("False", SessionFileMember(rig, "isGuest"));
        }

        // The next start on this device is signed in silently as the named account.
        using (var rig = new SdkRig(SdkRig.EndpointOf(server), data))
        {
            rig.Start();
            rig.WaitForEvent(SdkEvents.BootstrapReady);
            Assert.Empty(rig.SheetsSeen);
            Assert.Equal(("mirabelle", false), (NuvaroSdkLudix.GetDisplayName(), NuvaroSdkLudix.IsGuest()));
        }

        // Another device signs in by the name to the guest's account.
        using (var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("second")))
        {
            rig.Start();
            rig.WaitForSheet("sign_in");
            rig.Fill("name", "Mirabelle");
            rig.Fill("password", PASSWORD);
            rig.Press("sign_in");
            rig.WaitForEvent(SdkEvents.BootstrapReady);
            // The id was noted while the account was still a guest, so equality shows that the
            // upgrade kept the account instead of making a new one.
            Assert.Equal(userId, NuvaroSdkLudix.GetUserId());
        }
    }

    [Fact]
    public async Task Cancel_leaves_a_guest_and_a_named_account_or_a_second_call_is_answered_at_once_with_why()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        using (var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("guest")))
        {
            StartAsGuest(rig);
            NuvaroSdkLudix.UpgradeGuest();
            rig.WaitForSheet("save_progress");
            // One sheet at a time: a second call while it is open does not open another.
            NuvaroSdkLudix.UpgradeGuest();
            // The second call's answer has to come while the first sheet is still open, so it is
            // awaited before cancel is pressed. This fixes the order of results as IN_PROGRESS,
            // then CANCELED.
            Assert.True(rig.RunUntil(() => Results(rig).Count == 1));
            rig.Press("cancel");
            Assert.True(rig.RunUntil(() => Results(rig).Count == 2 && rig.Surface.OpenSheetId == null));

            Assert.Equal(new[] { "IN_PROGRESS", "CANCELED" }, Results(rig).Select(r => SdkRig.Member(r, "errorCode")));
            Assert.All(Results(rig), r => Assert.Equal("False", SdkRig.Member(r, "ok")));
            Assert.True(NuvaroSdkLudix.IsGuest());
            // Asks the server's own account store as well, so a cancel that changed only one side
            // would be noticed.
            Assert.True(server.Context.Accounts.FindById(NuvaroSdkLudix.GetUserId())!.IsGuest);
        }

        using (var rig = new SdkRig(SdkRig.EndpointOf(server), SdkRig.NewFolder("named")))
        {
            SignUp(rig, "Ren");
            NuvaroSdkLudix.UpgradeGuest();
            rig.WaitForEvent(SdkEvents.GuestUpgradeResult);
            Assert.Equal("NOT_GUEST", SdkRig.Member(Assert.Single(Results(rig)), "errorCode"));
            Assert.Null(rig.Surface.OpenSheetId);
        }
    }
}
