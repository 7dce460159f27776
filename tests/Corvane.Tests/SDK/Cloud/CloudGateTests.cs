using Ludix.Diagnostics;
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
        gate = new CloudGateCore(port, queue, (name, _) => reports.Add(name));
        gate.BeginAttempt("acct", 3);
    }

    private string QueuePath => Path.Combine(folder.FullName, "nvsdk_host", "cloud_queue.json");

    public void Dispose() => folder.Delete(recursive: true);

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
        Assert.Equal(open ? ["dirty:level_complete", "now:level_complete"] : [], port.Calls);
        Assert.Equal(open ? [] : ["level_complete"], queue.Get("acct"));
    }

    [Fact]
    public void Events_of_another_attempt_or_during_sign_out_change_nothing()
    {
        gate.OnReady(2);
        gate.OnCloudState("MERGING", "", 2);
        gate.OnCloudState("IDLE", "", 4);
        Assert.False(gate.Ready || gate.MergeSeen || gate.Merged);

        gate.OnReady(3);
        gate.SuspendForLogout();
        gate.OnCloudState("MERGING", "", 3);
        gate.OnCloudState("IDLE", "", 3);
        Assert.False(gate.Merged);

        gate.RestoreAfterFailedLogout();
        gate.OnCloudState("MERGING", "", 3);
        gate.OnCloudState("IDLE", "", 3);
        Assert.True(gate.IsOpen);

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
        Open();

        Assert.Equal(["dirty:level_complete,high_score", "now:level_complete,high_score"], port.Calls);
        Assert.Contains("host_cloud_save_requested", reports);
        Assert.Empty(queue.Get("acct"));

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
        port.Calls.Clear();
        gate.ForwardHostStop();

        Assert.Equal(["stop"], port.Calls);
        Assert.Empty(queue.Get("acct"));
    }

    [Fact]
    public void A_failing_sdk_call_fails_the_gate_and_keeps_the_reasons()
    {
        port.Failure = new InvalidOperationException("sdk down");
        gate.RequestBusinessSave("purchase_result");
        Open();

        Assert.True(gate.Failed);
        Assert.Contains("host_cloud_sync_state", reports);
        Assert.Equal(["purchase_result"], new HostDurableQueue(QueuePath).Get("acct"));
    }

    [Fact]
    public void The_queue_file_keeps_other_accounts_and_is_written_once_per_new_reason()
    {
        queue.Add("a", "x");
        var written = File.GetLastWriteTimeUtc(QueuePath);
        File.SetLastWriteTimeUtc(QueuePath, written.AddMinutes(-5));
        queue.Add("a", "x");
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(QueuePath));

        queue.Add("b", "y");
        queue.MarkSubmitted("a");

        Assert.Equal("{\"schemaVersion\":1,\"accounts\":{\"b\":[\"y\"]}}", File.ReadAllText(QueuePath));
        Assert.Equal(["y"], new HostDurableQueue(QueuePath).Get("b"));
    }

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
        using var log = Log.Capture();

        var fresh = new HostDurableQueue(QueuePath);
        Assert.Empty(fresh.Get("a"));
        fresh.Add("a", "background");

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(QueuePath)!, "cloud_queue.json.corrupt.*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("{\"schemaVersion\":1,\"accounts\":{\"a\":[\"background\"]}}", File.ReadAllText(QueuePath));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[NuvaroSDK][Host] cloud queue is unreadable; starting with an empty queue: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Queue_elements_that_are_not_strings_are_skipped_and_the_other_reasons_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(QueuePath)!);
        File.WriteAllText(QueuePath, "{\"schemaVersion\":1,\"accounts\":{\"a\":[\"level_complete\",1,null,{\"x\":1},[\"y\"],\"purchase_result\"],\"b\":[true,\"background\"]}}");
        using var log = Log.Capture();

        var loaded = new HostDurableQueue(QueuePath);
        Assert.Equal(["level_complete", "purchase_result"], loaded.Get("a"));
        Assert.Equal(["background"], loaded.Get("b"));
        loaded.Add("a", "high_score");

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(QueuePath)!, "cloud_queue.json.corrupt.*"));
        Assert.Equal("{\"schemaVersion\":1,\"accounts\":{\"a\":[\"level_complete\",\"purchase_result\",\"high_score\"],\"b\":[\"background\"]}}", File.ReadAllText(QueuePath));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("unreadable", StringComparison.Ordinal));
    }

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

        public void MarkCloudDirty(string reason)
        {
            if (Failure != null) throw Failure;
            Calls.Add("dirty:" + reason);
        }

        public void SaveCloudNow(string reason) => Calls.Add("now:" + reason);

        public void OnHostStop() => Calls.Add("stop");
    }
}
