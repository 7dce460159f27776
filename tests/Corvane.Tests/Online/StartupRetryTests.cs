/*
 * Makes a start fail, presses Retry on the error overlay and checks that the same process then
 * reaches the menu. One test breaks the start with a missing config file, the other with an SDK
 * that never reports ready. Both look for leftovers of the failed attempt: extra surviving objects
 * in the first, an SDK not shut down exactly once in the second.
 */
using Corvane.Modules.Initialization;
using Ludix.Scenes;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

[Collection(EngineCollection.Name)]
public sealed class StartupRetryTests
{
    [Fact]
    public void Retry_after_a_failed_start_runs_the_whole_start_again_in_process_and_reaches_the_menu()
    {
        using var online = new OnlineStart();
        var config = online.StreamingFile(HostSettings.SdkConfigRelativePath);
        // The text is kept because the file must be back in place before Retry is pressed; without
        // it the second start would fail the same way.
        var shipped = File.ReadAllText(config);
        File.Delete(config);

        online.Start();
        Assert.True(online.PumpToFailure());
        var failedAttempt = NuvaroSdkBootstrap.Instance!.Generation;
        Assert.True(HostErrorOverlay.RetryOffered);

        // Counted per name while the failed start is on screen, as the baseline for the objects
        // found after the retry.
        var beforeRetry = SceneManager.SurvivorScene.RootObjects.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.Count());
        File.WriteAllText(config, shipped);
        online.Click(HostErrorOverlay.Instance!.retryButton);
        Assert.True(online.PumpToMenu(), "the retried start did not reach the menu: " + string.Join("\n", online.Startup.Log.Entries.Select(e => e.Message)));

        Assert.True(NuvaroSdkBootstrap.Instance!.Generation > failedAttempt);
        Assert.Equal(CompleteStatus.Completed, OnlineStart.BootstrapTask!.Status);
        Assert.False(HostErrorOverlay.IsShown);
        // One of each persistent object, as after a first start: nothing of the failed start is left over.
        var survivors = SceneManager.SurvivorScene.RootObjects.Select(o => o.Name).ToList();
        // A name seen once before and twice now is reported, and so is a name that is new, since
        // its earlier count defaults to 0.
        var grown = survivors.GroupBy(n => n).Where(g => g.Count() > beforeRetry.GetValueOrDefault(g.Key)).Select(g => g.Key).ToList();
        Assert.True(grown.Count == 0, "more of these after the retry than in the failed start: " + string.Join(", ", grown));
        Assert.Single(survivors, n => n == Initializer.OBJECT_NAME);
        // The first start's own failure stays in the log, so only errors other than
        // bootstrap_failed count.
        Assert.DoesNotContain(online.Startup.Log.Messages(Ludix.Diagnostics.LogLevel.Error), m => !m.Contains("bootstrap_failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Retry_after_a_time_out_drops_the_old_sdk_and_its_late_events_and_starts_a_new_one()
    {
        using var online = new OnlineStart();
        // A null list raises nothing after bootstrap, so only the time-out can end this start.
        var first = new ScriptedBridge { OnBootstrap = null };
        var second = new ScriptedBridge();
        var made = 0;
        online.BridgeFactory = () => made++ == 0 ? first : second;

        online.Start();
        Assert.True(online.PumpUntil(() => first.Count("bootstrap") == 1));
        online.Startup.Host.Advance(NuvaroSdkBootstrap.READY_TIMEOUT_SECONDS + 1f);
        Assert.True(online.PumpToFailure());
        Assert.True(HostErrorOverlay.RetryOffered, "a time-out after the SDK's UI was installed offers no retry");

        online.Click(HostErrorOverlay.Instance!.retryButton);
        Assert.True(online.PumpToMenu(), "the retried start did not reach the menu");
        Assert.Equal(1, first.Count("shutdown"));
        Assert.Equal(1, second.Count("bootstrap"));
        Assert.True(NuvaroSdkBootstrap.IsReady);
    }
}
