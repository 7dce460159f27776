/*
 * Plays one account through a sign-out and checks that the second start begins with the same
 * static state as a newly loaded assembly. A handler on the loading scene captures the state at
 * each build, so the first capture belongs to the first start and the second to the rebuild. Both
 * are held against fingerprints of fresh assemblies, and the surviving root objects of the two
 * captures must match. The scripted bridges give the first start one user and later starts
 * another, so data carried over would show.
 */
using Corvane.Game;
using Corvane.Game.Controllers;
using Corvane.Game.Settings;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Tests.Play;
using Ludix.Scenes;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

[Collection(EngineCollection.Name)]
public sealed class SignOutRebuildTests
{
    private const string CLOUD = "CloudSyncStateChanged";

    /// <summary>
    /// The two dictionaries map a static to its value, one for the game assembly and one for the
    /// facade; the survivor names are in ordinal order so that two captures can be compared as
    /// lists.
    /// </summary>
    private sealed record StartState(SortedDictionary<string, string> Game, SortedDictionary<string, string> Facade, List<string> Survivors);

    /// <summary>
    /// Objects already destroyed or on their way out are left out, since they may linger in the
    /// scene without belonging to the new start.
    /// </summary>
    private static StartState Capture() => new(
        StaticFingerprint.Take(typeof(StaticReset).Assembly),
        StaticFingerprint.Take(typeof(NuvaroSdkLudix).Assembly),
        SceneManager.SurvivorScene.RootObjects.Where(o => !o.IsDestroying && !o.IsDestroyed).Select(o => o.Name).Order(StringComparer.Ordinal).ToList());

    /// <summary>
    /// What the sign-out left that a fresh process does not have: a static that differs from the assembly loaded anew,
    /// where the first start (after the test's own set-up) still matched it.
    /// </summary>
    private static List<string> LeftOver(SortedDictionary<string, string> fresh, SortedDictionary<string, string> atFirstStart, SortedDictionary<string, string> afterSignOut) =>
        StaticFingerprint.Differences(fresh, afterSignOut, "fresh", "after the sign-out")
            .Where(line => atFirstStart.GetValueOrDefault(line[..line.IndexOf(": ", StringComparison.Ordinal)]) == fresh.GetValueOrDefault(line[..line.IndexOf(": ", StringComparison.Ordinal)]))
            .ToList();

    [Fact]
    public void The_rebuild_after_sign_out_starts_from_the_state_of_a_fresh_process_with_no_object_or_subscriber_of_the_old_account()
    {
        var freshGame = StaticFingerprint.TakeFresh(typeof(StaticReset).Assembly);
        var freshFacade = StaticFingerprint.TakeFresh(typeof(NuvaroSdkLudix).Assembly);
        using var online = new OnlineStart();
        var starts = new List<StartState>();
        // Hooked up before Start, because the first build would otherwise go unrecorded and the
        // rebuild would land at index 0.
        online.Startup.LoadingSceneBuilding += () => starts.Add(Capture());
        var first = new ScriptedBridge
        {
            UserId = "player-a",
            OnBootstrap = [(CLOUD, "{\"state\":\"MERGING\"}"), (CLOUD, "{\"state\":\"IDLE\"}"), ("BootstrapReady", "{}")],
            SignOutResult = true,
        };
        first.OnSaveCloudNow.AddRange([(CLOUD, "{\"state\":\"DIRTY\"}"), (CLOUD, "{\"state\":\"IDLE\"}")]);
        var made = 0;
        // The counter is compared before it is raised: call one sees 0 and gets the first bridge,
        // later calls get a new one for player-b.
        online.BridgeFactory = () => made++ == 0 ? first : new ScriptedBridge { UserId = "player-b" };
        online.Start();
        Assert.True(online.PumpToMenu());
        Assert.True(online.PumpUntil(() => CloudGate.IsOpen));

        // The first account leaves traces of every kind: records, coins, a business save, an open page, a game played.
        HostAccountData.Get()!.AddTransaction("tx-of-a");
        CurrencyController.Add(CurrencyType.Coins, 350);
        HostCloudMarks.Business("skin_selected");
        SaveController.Save(forceSave: true);
        UISettings.Open();
        Assert.True(online.PumpUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true));
        HostAccountService.RequestLogout();
        Assert.True(online.PumpUntil(() => starts.Count == 2), "the first scene was not built again");

        var (atFirstStart, afterSignOut) = (starts[0], starts[1]);
        // A static counts only if its value at the first start equalled the fresh one. One that
        // the test's own set-up had already changed by then is ignored, as it says nothing about
        // the sign-out.
        var left = LeftOver(freshGame, atFirstStart.Game, afterSignOut.Game);
        left.AddRange(LeftOver(freshFacade, atFirstStart.Facade, afterSignOut.Facade));
        Assert.True(left.Count == 0, "statics the sign-out left behind:\n" + string.Join("\n", left));
        Assert.Equal(atFirstStart.Survivors, afterSignOut.Survivors);

        // And the new start goes all the way for the next account.
        Assert.True(online.PumpUntil(() => MenuController.IsInteractive && NuvaroSdkBootstrap.IsReady), "the rebuilt game did not reach the menu");
        Assert.Equal("player-b", HostAccountData.CurrentUserId());
        Assert.False(HostAccountData.Get()!.HasTransaction("tx-of-a"));
    }
}
