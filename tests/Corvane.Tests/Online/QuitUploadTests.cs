/*
 * Runs the quit path of the game against a ScriptedBridge and checks what reaches the SDK, what is
 * logged and what stays queued. Two tests start a whole game through OnlineStart, pump it to the
 * menu, leave a business mark and call Quit; the recorded bridge calls and the log then show the
 * outcome. The remaining test drives CloudUploadWait alone on a made-up clock. Whether the cloud
 * gate is open at the quit decides between asking for an upload and keeping the marks in the
 * durable queue.
 */
using Corvane.Game.UI;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>
/// Closing the game gives the cloud a last, bounded chance: this frame's marks go out, the host stop asks for an
/// upload, and the quit waits for the SDK's answer while no frames run, with a scripted SDK that answers as each case needs.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class QuitUploadTests
{
    private const string USER = "player-a";
    private const string CLOUD = "CloudSyncStateChanged";
    private const string DIRTY = "{\"state\":\"DIRTY\"}";
    private const string IDLE = "{\"state\":\"IDLE\"}";

    [Theory]
    [InlineData("uploads", "\"result\":\"uploaded\"")]
    [InlineData("fails", "\"result\":\"failed\",\"error_code\":\"CLOUD_TRANSPORT_ERROR\"")]
    [InlineData("uploads after a pause", "\"result\":\"uploaded\"")]
    public void The_quit_sends_this_frames_marks_asks_for_an_upload_and_waits_for_its_answer(string answer, string logged)
    {
        // The merge events come before BootstrapReady and end in IDLE; the test needs the gate
        // open before it quits.
        var bridge = new ScriptedBridge
        {
            UserId = USER,
            OnBootstrap = [(CLOUD, "{\"state\":\"MERGING\"}"), (CLOUD, IDLE), ("BootstrapReady", "{}")],
        };
        // A quit after a pause asks through the gate, since the pause already sent the host stop.
        var upload = answer == "uploads after a pause" ? bridge.OnSaveCloudNow : bridge.OnHostStop;
        using var online = new OnlineStart { BridgeFactory = () => bridge };
        online.Start();
        Assert.True(online.PumpToMenu(), "the menu never came");
        Assert.True(online.PumpUntil(() => CloudGate.IsOpen), "the cloud gate never opened");
        if (answer == "uploads after a pause")
        {
            online.Startup.Host.Engine.SendApplicationPause(true);
            online.Startup.Host.RunFrames(1);
        }
        // The answers are added only now, so calls made during the start or the pause raise
        // nothing from this list. Raise returns once an event is handed over, not handled, so the
        // quit itself must still process them.
        upload.AddRange([(CLOUD, DIRTY), (CLOUD, answer == "fails" ? "{\"state\":\"ERROR\",\"errorCode\":\"CLOUD_TRANSPORT_ERROR\"}" : IDLE)]);
        var before = bridge.Calls.Count;

        HostCloudMarks.Business(UIResultPage.REWARD_REASON);
        online.Startup.Host.Quit();

        var calls = bridge.Calls.Skip(before).ToList();
        var asked = answer == "uploads after a pause" ? calls.LastIndexOf("saveCloudNow") : calls.IndexOf("onHostStop");
        // A missing ask has index -1, which no mark index is below, so this also fails when no
        // upload was requested.
        Assert.True(calls.IndexOf("markCloudDirty") >= 0 && calls.IndexOf("markCloudDirty") < asked, string.Join(",", calls));
        // Counted over the whole run: after an earlier pause, the quit must not send a second one.
        Assert.Equal(1, bridge.Count("onHostPause"));
        Assert.Equal(1, bridge.Count("onHostDestroy"));
        var line = Assert.Single(online.Startup.Log.Entries, e => e.Message.Contains("host_quit_upload", StringComparison.Ordinal)).Message;
        Assert.Contains(logged, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cloud_that_never_answers_is_given_up_at_the_limit()
    {
        var now = 0.0;
        var pumps = 0;
        var watch = new CloudUploadWatch();

        // Time moves only through this lambda, half a second a call, so the range below allows at
        // most two steps past the limit.
        var outcome = CloudUploadWait.Run(watch, () => pumps++, () => now += 0.5, HostLifecycle.QUIT_UPLOAD_WAIT_SECONDS);

        Assert.Equal(CloudUploadOutcome.Waiting, outcome);
        Assert.InRange(now, HostLifecycle.QUIT_UPLOAD_WAIT_SECONDS, HostLifecycle.QUIT_UPLOAD_WAIT_SECONDS + 1.0);
        Assert.Equal(CloudUploadOutcome.Waiting, watch.Outcome);
        Assert.True(pumps > 1);
    }

    [Fact]
    public void A_quit_before_the_first_merge_keeps_this_frames_marks_in_the_queue_and_does_not_wait()
    {
        // The default bootstrap raises only BootstrapReady, with no cloud state, so the gate stays
        // closed.
        var bridge = new ScriptedBridge { UserId = USER };
        using var online = new OnlineStart { BridgeFactory = () => bridge };
        online.Start();
        Assert.True(online.PumpToMenu(), "the menu never came");
        Assert.False(CloudGate.IsOpen);

        HostCloudMarks.Business(UIResultPage.REWARD_REASON);
        online.Startup.Host.Quit();

        // A new queue instance reads the marks back, in order: the business mark first, then the
        // one the quit adds.
        Assert.Equal([UIResultPage.REWARD_REASON, "background"], new HostDurableQueue().Get(USER));
        Assert.Equal(0, bridge.Count("onHostStop"));
        Assert.DoesNotContain(online.Startup.Log.Entries, e => e.Message.Contains("host_quit_upload", StringComparison.Ordinal));
    }
}
