/*
 * Drives one disk lane with jobs that write and read real files, and checks their order through
 * what later jobs see. One test blocks the lane to look at it while work is queued, the other
 * posts and waits from inside a running job.
 */
using Ludix.Diagnostics;
using Ludix.Storage;

namespace Ludix.Tests.Storage;

/// <summary>The ordered disk lane on real files: the caller never waits for the disk, and what is done is always a prefix.</summary>
[Collection(EngineCollection.Name)]
public sealed class DiskLaneTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ludix-lane-").FullName;
    private readonly DiskLane lane = new("test-lane");

    public void Dispose()
    {
        // Queued jobs may still use the folder, so the lane has to drain before the folder is
        // deleted.
        lane.WaitIdle();
        Directory.Delete(folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void Writes_of_two_files_land_in_the_order_posted_past_a_failed_one_and_the_poster_does_not_wait()
    {
        File.WriteAllText(PathOf("queue"), "0");
        var seen = new List<string>();
        using var log = Log.Capture();
        using var stall = new ManualResetEventSlim();
        // Occupies the lane, so everything posted below stays queued while the test looks at the
        // file and the count.
        lane.Post(stall.Wait);
        try
        {
            lane.Post(() => File.WriteAllText(PathOf("queue"), "1"));
            lane.Post(() => seen.Add("outbox sees queue " + File.ReadAllText(PathOf("queue"))));
            lane.Post(() => throw new IOException("disk full"));
            lane.Post(() => File.WriteAllText(PathOf("queue"), "2"));
            lane.Post(() => seen.Add("then queue " + File.ReadAllText(PathOf("queue"))));

            Assert.Equal("0", File.ReadAllText(PathOf("queue")));
            // The blocked job counts as well: 1 running + 5 queued = 6.
            Assert.Equal(6, lane.Pending);
        }
        finally
        {
            // Must happen even when an assertion fails, or WaitIdle in Dispose would block
            // forever.
            stall.Set();
        }
        lane.WaitIdle();

        Assert.Equal(["outbox sees queue 1", "then queue 2"], seen);
        Assert.Equal(0, lane.Pending);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m == "[DiskLane] a write failed: IOException: disk full");
    }

    [Fact]
    public async Task Work_posted_from_the_lane_runs_in_place_and_an_awaited_idle_follows_everything_posted_before_it()
    {
        var order = new List<string>();
        lane.Post(() =>
        {
            lane.Post(() => order.Add("inner"));
            // Called from the lane's own job, this has to return at once; waiting for the job it
            // runs in would never end.
            lane.WaitIdle();
            order.Add("outer");
        });
        await lane.WhenIdle();

        Assert.Equal(["inner", "outer"], order);
    }
}
