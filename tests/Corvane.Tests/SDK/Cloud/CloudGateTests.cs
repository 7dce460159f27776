/*
 * Checks the gate that holds cloud saves back until a merge has finished, and the queue file that
 * keeps their reasons meanwhile. Each test gets its own folder, queue and gate, with attempt 3
 * begun for "acct", and a recording port in place of the SDK. Tests feed the gate ready and state
 * events, then compare the port's calls with what the queue holds in memory and on disk. Queue
 * writes run on a shared disk lane, so the file is normally read after that lane is idle.
 */
using Ludix.Diagnostics;
using Ludix.Storage;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

[Collection(EngineCollection.Name)]
public sealed class CloudGateTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("cloudgate");
    private readonly RecordingPort port = new();
    private readonly List<string> reports = new();
    private readonly HostDurableQueue queue;
    private readonly CloudGateCore gate;

    public CloudGateTests()
    {
        queue = new HostDurableQueue(QueuePath);
        // Only the names of reported events are kept; their details are dropped.
        gate = new CloudGateCore(port, queue, (name, _) => reports.Add(name));
        gate.BeginAttempt("acct", 3);
    }

    private string QueuePath => Path.Combine(folder.FullName, "nvsdk_host", "cloud_queue.json");

    public void Dispose()
    {
        // Writes still waiting on the shared lane must finish first, or they could run against a
        // deleted folder.
        DiskLane.Shared.WaitIdle();
        folder.Delete(recursive: true);
    }

    // The queue's writes run on the disk lane; a look at the file waits for the ones made so far.
    private string OnDisk(string path)
    {
        DiskLane.Shared.WaitIdle();
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Each item is a state with an optional error code after a colon, sent in order. "IDLE" alone
    /// stays shut because no merge came before it, and "MERGING,ERROR,MERGING,IDLE" stays shut
    /// because a later merge does not undo the failure. An unknown state with an unknown code is
    /// passed over, so the merge around it still counts.
    /// </summary>
    [Theory]
    [InlineData("IDLE", false)]
    [InlineData("MERGING,IDLE", true)]
    [InlineData("MERGING,DIRTY", true)]
    [InlineData("MERGING:LOAD_UNCERTAIN,IDLE", false)]
    [InlineData("MERGING,ERROR,MERGING,IDLE", false)]
    [InlineData("MERGING,IDLE:CLOUD_TOO_LARGE", false)]
    [InlineData("MERGING,QUERY_ERROR", false)]
    [InlineData("MERGING,SOMETHING_NEW:UNKNOWN_CODE,IDLE", true)]
    public void The_gate_opens_only_after_a_merge_of_the_attempt_and_stays_shut_after_a_failure(string events, bool open)
    {
        gate.RequestBusinessSave("level_complete");
        gate.OnReady(3);
        foreach (var item in events.Split(','))
        {
            var parts = item.Split(':');
            gate.OnCloudState(parts[0], parts.Length > 1 ? parts[1] : "", 3);
        }

        Assert.Equal(open, gate.IsOpen);
        // The reason is either sent or still queued, never both and never lost.
        Assert.Equal(open ? ["dirty:level_complete", "now:level_complete"] : [], port.Calls);
        Assert.Equal(open ? [] : ["level_complete"], queue.Get("acct"));
    }

    [Fact]
    public void Events_of_another_attempt_or_during_sign_out_change_nothing()
    {
        // Numbers on both sides of the current attempt, 3, are tried, so neither an older nor a
        // newer one is accepted.
        gate.OnReady(2);
        gate.OnCloudState("MERGING", "", 2);
        gate.OnCloudState("IDLE", "", 4);
        Assert.False(gate.Ready || gate.MergeSeen || gate.Merged);

        gate.OnReady(3);
        gate.SuspendForLogout();
        gate.OnCloudState("MERGING", "", 3);
        gate.OnCloudState("IDLE", "", 3);
        Assert.False(gate.Merged);

        // The merge has to be seen again after the suspension, but OnReady is not repeated:
        // readiness from before it still holds.
        gate.RestoreAfterFailedLogout();
        gate.OnCloudState("MERGING", "", 3);
        gate.OnCloudState("IDLE", "", 3);
        Assert.True(gate.IsOpen);

        // The finished merge does not outlive Reset, and a ready event numbered 0 does not bring
        // it back.
        gate.Reset();
        gate.OnReady(0);
        Assert.False(gate.IsOpen);
    }

    [Fact]
    public void Reasons_wait_per_account_and_the_open_gate_sends_them_joined_once()
    {
        gate.RequestBusinessSave("level_complete");
        gate.RequestBusinessSave("high_score");
        gate.RequestBusinessSave("level_complete");
        // Three requests hold two different reasons, so one pair of calls goes out with them
        // joined in the order first asked.
        Open();

        Assert.Equal(["dirty:level_complete,high_score", "now:level_complete,high_score"], port.Calls);
        Assert.Contains("host_cloud_save_requested", reports);
        Assert.Empty(queue.Get("acct"));

        // Rebinding leaves the gate open, so the next request goes out at once; an empty reason is
        // sent as "unspecified".
        gate.RebindAccount("other");
        gate.RequestBusinessSave("");
        Assert.Equal("now:unspecified", port.Calls[^1]);
    }

    [Fact]
    public void Host_stop_queues_background_while_shut_and_asks_the_sdk_while_open()
    {
        gate.ForwardHostStop();
        Assert.Equal(["background"], queue.Get("acct"));
        Assert.Empty(port.Calls);

        Open();
        // Opening has just sent the queued "background" reason; clearing leaves only what the
        // second stop causes.
        port.Calls.Clear();
        gate.ForwardHostStop();

        Assert.Equal(["stop"], port.Calls);
        Assert.Empty(queue.Get("acct"));
    }

    [Fact]
    public void A_failing_sdk_call_fails_the_gate_and_keeps_the_reasons()
    {
        // Set before opening, so the flush itself meets the exception. The gate must catch it,
        // since Open would otherwise throw out of the test.
        port.Failure = new InvalidOperationException("sdk down");
        gate.RequestBusinessSave("purchase_result");
        Open();

        Assert.True(gate.Failed);
        Assert.Contains("host_cloud_sync_state", reports);
        // A second queue over the same path shows that the reason is in the file and not just in
        // the first queue's memory.
        Assert.Equal(["purchase_result"], new HostDurableQueue(QueuePath).Get("acct"));
    }

    [Fact]
    public void A_flush_does_not_wait_for_a_stalled_disk_and_a_kill_at_any_point_keeps_the_reason_in_the_queue_or_the_outbox()
    {
        gate.RequestBusinessSave("level_complete");
        // The reason must be on disk before the lane is blocked, or the file would not yet hold
        // it.
        DiskLane.Shared.WaitIdle();
        // The SDK's outbox mark is a write on the same lane; what it sees of the queue file is what a kill right after
        // it would leave.
        string? queueAtOutboxMark = null;
        port.OnMark = () => DiskLane.Shared.Post(() => queueAtOutboxMark = File.ReadAllText(QueuePath));
        using var stall = new ManualResetEventSlim();
        // Blocks the lane: everything posted from here on, including the read from OnMark, waits
        // until the event is set.
        DiskLane.Shared.Post(stall.Wait);
        string whileStalled;
        try
        {
            Open();
            // Read directly, because OnDisk waits for the lane and would hang here.
            whileStalled = File.ReadAllText(QueuePath);
        }
        finally
        {
            // Needed even when the flush throws; otherwise Dispose would wait forever on the
            // shared lane.
            stall.Set();
        }

        Assert.Equal(["dirty:level_complete", "now:level_complete"], port.Calls);
        Assert.Empty(queue.Get("acct"));
        var settled = OnDisk(QueuePath);
        const string pending = "{\"schemaVersion\":1,\"accounts\":{\"acct\":[\"level_complete\"]}}";
        Assert.Equal(pending, whileStalled);
        // The lane runs posts in order, so this shows that the reason is removed from the file
        // only after the outbox mark.
        Assert.Equal(pending, queueAtOutboxMark);
        Assert.Equal("{\"schemaVersion\":1,\"accounts\":{}}", settled);
    }

    [Fact]
    public void The_queue_file_keeps_other_accounts_and_is_written_once_per_new_reason()
    {
        queue.Add("a", "x");
        DiskLane.Shared.WaitIdle();
        var written = File.GetLastWriteTimeUtc(QueuePath);
        // Moving the time back five minutes makes a rewrite visible even when both writes would
        // fall within the clock's resolution.
        File.SetLastWriteTimeUtc(QueuePath, written.AddMinutes(-5));
        queue.Add("a", "x");
        DiskLane.Shared.WaitIdle();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(QueuePath));

        queue.Add("b", "y");
        // Submitting drops the whole entry of "a", not just its reasons, and leaves "b" alone.
        queue.MarkSubmitted("a");

        Assert.Equal("{\"schemaVersion\":1,\"accounts\":{\"b\":[\"y\"]}}", OnDisk(QueuePath));
        Assert.Equal(["y"], new HostDurableQueue(QueuePath).Get("b"));
    }

    /// <summary>
    /// The cases are a root that is no object, accounts as an array, reasons as a bare string,
    /// another schema version, and JSON cut off before its last brace. Each rejects the file as a
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("[\"background\"]")]
    [InlineData("{\"schemaVersion\":1,\"accounts\":[]}")]
    [InlineData("{\"schemaVersion\":1,\"accounts\":{\"a\":\"x\"}}")]
    [InlineData("{\"schemaVersion\":2,\"accounts\":{}}")]
    [InlineData("{\"schemaVersion\":1,\"accounts\":{\"a\":[1]}")]
    public void A_damaged_or_strange_queue_file_is_kept_aside_and_never_overwritten(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(QueuePath)!);
        File.WriteAllText(QueuePath, content);
        // Capture starts before the queue reads the file, so that the warning is caught.
        using var log = Log.Capture();

        var fresh = new HostDurableQueue(QueuePath);
        Assert.Empty(fresh.Get("a"));
        fresh.Add("a", "background");

        DiskLane.Shared.WaitIdle();
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(QueuePath)!, "cloud_queue.json.corrupt.*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("{\"schemaVersion\":1,\"accounts\":{\"a\":[\"background\"]}}", OnDisk(QueuePath));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[NuvaroSDK][Host] cloud queue is unreadable; starting with an empty queue: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Queue_elements_that_are_not_strings_are_skipped_and_the_other_reasons_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(QueuePath)!);
        // The shape is right here and only single elements are wrong, so the file is not set
        // aside. The "y" inside the nested array is skipped with it.
        File.WriteAllText(QueuePath, "{\"schemaVersion\":1,\"accounts\":{\"a\":[\"level_complete\",1,null,{\"x\":1},[\"y\"],\"purchase_result\"],\"b\":[true,\"background\"]}}");
        using var log = Log.Capture();

        var loaded = new HostDurableQueue(QueuePath);
        Assert.Equal(["level_complete", "purchase_result"], loaded.Get("a"));
        Assert.Equal(["background"], loaded.Get("b"));
        loaded.Add("a", "high_score");
        DiskLane.Shared.WaitIdle();

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(QueuePath)!, "cloud_queue.json.corrupt.*"));
        // The next write stores only what was understood, so the skipped elements are gone from
        // the file.
        Assert.Equal("{\"schemaVersion\":1,\"accounts\":{\"a\":[\"level_complete\",\"purchase_result\",\"high_score\"],\"b\":[\"background\"]}}", OnDisk(QueuePath));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// The shortest sequence that opens the gate for attempt 3. Queued reasons are sent within
    /// these calls, so tests can look at the port right after.
    /// </summary>
    private void Open()
    {
        gate.OnReady(3);
        gate.OnCloudState("MERGING", "", 3);
        gate.OnCloudState("IDLE", "", 3);
    }

    private sealed class RecordingPort : ICloudWritePort
    {
        public readonly List<string> Calls = new();
        public Exception? Failure;
        public Action? OnMark;

        public void MarkCloudDirty(string reason)
        {
            // Thrown before the call is recorded, so a failed mark leaves no trace in Calls.
            if (Failure != null) throw Failure;
            Calls.Add("dirty:" + reason);
            OnMark?.Invoke();
        }

        public void SaveCloudNow(string reason) => Calls.Add("now:" + reason);

        public void OnHostStop() => Calls.Add("stop");
    }
}
