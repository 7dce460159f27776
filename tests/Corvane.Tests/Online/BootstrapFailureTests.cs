/*
 * Runs the game's online start against a scripted SDK bridge and checks how it ends: failed with a
 * code, timed out, skipped, or on to the menu. A test sets the bridge factory and any broken file
 * or scripted event before calling Start, then pumps frames until the menu or the failure is
 * reached. Results are read from the static NuvaroSdkBootstrap instance, the loading task's
 * status, the error overlay and the log. Time moves only through the host's Advance, so the
 * deadline can be tested without real waiting.
 */
using Corvane.Game.Controllers;
using Corvane.Modules.Initialization;
using Ludix.Core;
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they change
/// process-wide state such as HostSettings.IsAndroidRuntime and Engine.Current.ScenesSuspended.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BootstrapFailureTests
{
    /// <summary>
    /// The case name is the key that Arrange switches on, so a new row needs a matching branch
    /// there. A terminal block without a code of its own is reported as BOOTSTRAP_BLOCKED.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Failures => new()
    {
        // case, the failure code, the overlay's text (null: the SDK's own UI shows the error), whether it offers Retry
        { "config missing", StartupFailureCodes.CONFIG_LOAD_FAILED, HostCopy.ConfigLoadFailed, true },
        { "config empty", StartupFailureCodes.CONFIG_LOAD_FAILED, HostCopy.ConfigLoadFailed, true },
        { "config over http", StartupFailureCodes.CONFIG_INVALID, HostCopy.ConfigLoadFailed, true },
        { "reward catalog broken", StartupFailureCodes.REWARD_CATALOG_INVALID, HostCopy.ConfigLoadFailed, true },
        { "initialize throws", StartupFailureCodes.CONFIG_INVALID, HostCopy.InitFailed, true },
        { "initialize refused with a code", "SDK_CONFIG_REJECTED", HostCopy.InitFailed, true },
        { "ui not installed", StartupFailureCodes.UI_CREATE_FAILED, HostCopy.UiInstallFailed, true },
        { "terminal block with a code", "ACCOUNT_DISABLED", null, false },
        { "terminal block without a code", StartupFailureCodes.BOOTSTRAP_BLOCKED, null, false },
        { "game too old for the services", "CLIENT_TOO_OLD", "Please update the game.", false },
        { "no ready in time", StartupFailureCodes.STARTUP_TIMEOUT, HostCopy.StartupTimeout, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_start_up_failure_fails_the_loading_task_with_its_code_and_shows_its_text_with_retry_and_quit(string failure, string code, string? overlayText, bool retry)
    {
        using var online = new OnlineStart();
        var bridge = new ScriptedBridge();
        online.BridgeFactory = () => bridge;
        // Has to come before Start, which is when the files are read and the bridge is called.
        Arrange(online, bridge, failure);

        online.Start();
        // Only this case needs the clock moved by hand. Once the SDK's bootstrap was called, the
        // attempt must still be running one second before the deadline, and the next two seconds
        // carry it one second past.
        if (failure == "no ready in time")
        {
            Assert.True(online.PumpUntil(() => bridge.Count("bootstrap") == 1), "the SDK's bootstrap never started");
            online.Startup.Host.Advance(NuvaroSdkBootstrap.READY_TIMEOUT_SECONDS - 1f);
            Assert.False(NuvaroSdkBootstrap.Instance!.StartupFinished, "the attempt ended before its deadline");
            online.Startup.Host.Advance(2f);
        }
        Assert.True(online.PumpToFailure(), "the start did not fail");
        online.Startup.Host.RunFrames(3);

        Assert.Equal(code, NuvaroSdkBootstrap.Instance!.FailureCode);
        Assert.Equal(CompleteStatus.Failed, OnlineStart.BootstrapTask!.Status);
        Assert.False(NuvaroSdkBootstrap.IsReady);
        // The log entry must hold both the event name and the quoted code, so a failure logged
        // under a different code does not pass.
        Assert.Contains(online.Startup.Log.Messages(LogLevel.Error), m => m.Contains("bootstrap_failed", StringComparison.Ordinal) && m.Contains("\"error_code\":\"" + code + "\"", StringComparison.Ordinal));
        // A null expectation is checked too: for those blocks the game's own overlay must show no
        // message.
        Assert.Equal(overlayText, HostErrorOverlay.ShownMessage);
        Assert.Equal(retry, HostErrorOverlay.RetryOffered);
        if (overlayText != null) Assert.True(HostErrorOverlay.Instance!.quitButton!.GameObject.ActiveInHierarchy);

        // The loading screen stays: the menu never opens behind a failed start.
        online.Startup.Host.Advance(3f);
        Assert.False(MenuController.IsInteractive);
        Assert.NotNull(GameLoading.Instance);
    }

    [Fact]
    public void The_ready_deadline_stands_still_while_a_sheet_of_the_sdk_waits_for_the_player()
    {
        using var online = new OnlineStart();
        var bridge = new ScriptedBridge();
        online.BridgeFactory = () => bridge;
        Arrange(online, bridge, "no ready in time");
        online.Start();
        Assert.True(online.PumpUntil(() => bridge.Count("bootstrap") == 1), "the SDK's bootstrap never started");

        // A sign-in sheet covers the game for longer than the whole deadline: the attempt goes on.
        Engine.Current.ScenesSuspended = true;
        // The time spent suspended is longer than the full deadline, so the attempt survives only
        // if none of it is counted. The next advance then uses up all but five seconds of the
        // deadline with scenes running.
        online.Startup.Host.Advance(NuvaroSdkBootstrap.READY_TIMEOUT_SECONDS + 30f);
        Engine.Current.ScenesSuspended = false;
        online.Startup.Host.Advance(NuvaroSdkBootstrap.READY_TIMEOUT_SECONDS - 5f);
        Assert.False(NuvaroSdkBootstrap.Instance!.StartupFinished, "the time under the sheet counted towards the deadline");

        // Brings the counted time to five seconds past the deadline, which shows that the clock
        // resumed and was not switched off for good.
        online.Startup.Host.Advance(10f);
        Assert.True(online.PumpToFailure(), "the start did not time out once the SDK itself took too long");
        Assert.Equal(StartupFailureCodes.STARTUP_TIMEOUT, NuvaroSdkBootstrap.Instance!.FailureCode);
    }

    /// <summary>
    /// Breaks exactly one thing per case, either a streaming file or the bridge's script, so the
    /// reported code can be traced to that cause.
    /// </summary>
    private static void Arrange(OnlineStart online, ScriptedBridge bridge, string failure)
    {
        var config = online.StreamingFile(HostSettings.SdkConfigRelativePath);
        switch (failure)
        {
            case "config missing":
                File.Delete(config);
                break;
            case "config empty":
                File.WriteAllText(config, "");
                break;
            case "config over http":
                // Only the scheme changes and the JSON stays readable, so the config loads and is
                // then refused for its content: CONFIG_INVALID instead of CONFIG_LOAD_FAILED.
                File.WriteAllText(config, File.ReadAllText(config).Replace("\"https://", "\"http://", StringComparison.Ordinal));
                break;
            case "reward catalog broken":
                // A lone brace is not valid JSON. The SDK config stays intact, so the failure can
                // only come from the reward catalog.
                File.WriteAllText(online.StreamingFile(HostSettings.RewardCatalogRelativePath), "{");
                break;
            case "initialize throws":
                // No event comes with the exception, so the generic CONFIG_INVALID is what remains
                // to be reported.
                bridge.ThrowOnInitialize = true;
                break;
            case "initialize refused with a code":
                // The SDK's own event arrives after the facade's generic one; the specific code wins.
                bridge.OnInitialize.Add(("OnInitResult", "{\"ok\":false,\"errorCode\":\"SDK_CONFIG_REJECTED\"}"));
                bridge.ThrowOnInitialize = true;
                break;
            case "ui not installed":
                bridge.InstallUiResult = false;
                break;
            case "terminal block with a code":
                // "retryable": false is what makes the block terminal and ends the start without
                // offering Retry.
                bridge.OnBootstrap = [("BootstrapBlocked", "{\"errorCode\":\"ACCOUNT_DISABLED\",\"retryable\":false}")];
                break;
            case "game too old for the services":
                bridge.OnBootstrap = [("BootstrapBlocked", "{\"errorCode\":\"CLIENT_TOO_OLD\",\"retryable\":false}")];
                break;
            case "terminal block without a code":
                bridge.OnBootstrap = [("BootstrapBlocked", "{\"retryable\":false}")];
                break;
            case "no ready in time":
                // A retryable block does not end the start, and no ready event follows it, so the
                // attempt runs on until the deadline.
                bridge.OnBootstrap = [("BootstrapBlocked", "{\"errorCode\":\"NETWORK_ERROR\",\"retryable\":true}")];
                break;
            default:
                // A misspelt case name fails loudly here instead of running an undisturbed start.
                throw new ArgumentOutOfRangeException(nameof(failure), failure, null);
        }
    }

    [Fact]
    public void A_retryable_block_only_logs_and_the_start_goes_on_to_the_menu_once_the_sdk_is_ready()
    {
        using var online = new OnlineStart();
        var bridge = new ScriptedBridge
        {
            OnBootstrap = [("BootstrapBlocked", "{\"errorCode\":\"NETWORK_ERROR\",\"retryable\":true}"), ("BootstrapReady", "{}"), ("BootstrapReady", "{}")],
        };
        online.BridgeFactory = () => bridge;
        var readyChanges = new List<bool>();

        online.Start();
        // Subscribes once the instance exists but before pumping on to the menu, so the change to
        // ready is not missed.
        Assert.True(online.PumpUntil(() => NuvaroSdkBootstrap.Instance != null));
        NuvaroSdkBootstrap.ReadyChanged += readyChanges.Add;
        Assert.True(online.PumpToMenu(), "the menu did not open");

        // Tracking calls may fall in between and are filtered out. The order of the rest is fixed:
        // the snapshot provider must be set before bootstrap is called.
        Assert.Equal(["attachLudix", "initialize", "installBuiltinUi", "setSnapshotProvider", "bootstrap"], bridge.Calls.Where(c => !c.StartsWith("trackEvent", StringComparison.Ordinal)).Take(5));
        Assert.Equal(CompleteStatus.Completed, OnlineStart.BootstrapTask!.Status);
        // The script sends BootstrapReady twice, yet listeners may hear of it only once; a
        // repeated event must not announce readiness again.
        Assert.Equal([true], readyChanges);
        Assert.Contains(online.Startup.Log.Messages(LogLevel.Warning), m => m.Contains("bootstrap_blocked_retryable", StringComparison.Ordinal));
        Assert.Single(online.Startup.Log.Messages(LogLevel.Info), m => m.Contains("bootstrap_ready", StringComparison.Ordinal));
        // Readiness must have reached the services that depend on it, and the cloud gate must
        // carry the same generation as this bootstrap.
        Assert.True(CloudGate.Generation == NuvaroSdkBootstrap.Instance!.Generation && StoreCatalogService.Instance!.BootstrapReady && GiftCodeHandlerHost.Instance!.BootstrapReady);
        Assert.False(HostErrorOverlay.IsShown);
        Assert.Empty(online.Startup.Errors);
    }

    [Fact]
    public void Without_the_host_sdk_the_online_start_is_skipped_and_the_menu_opens()
    {
        using var online = new OnlineStart();
        // A static flag that outlives the test, so the finally block sets it back to true even
        // when an assertion fails; later tests would otherwise skip their online start as well.
        HostSettings.IsAndroidRuntime = false;
        try
        {
            online.Start();
            Assert.True(online.PumpToMenu());
            Assert.Equal(CompleteStatus.Skipped, OnlineStart.BootstrapTask!.Status);
            // Skipped means that the SDK was never touched: not even a bridge was created.
            Assert.Empty(online.Bridges);
        }
        finally
        {
            HostSettings.IsAndroidRuntime = true;
        }
    }
}
