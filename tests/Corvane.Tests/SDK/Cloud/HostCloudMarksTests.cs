/*
 * Checks that marks sent within one frame are joined into a single queued request. The constructor
 * resets the static mark state, then installs a gate over a queue file in a temporary folder;
 * Dispose resets both statics before it deletes that folder.
 */
using Ludix.Core;
using Ludix.Hosting;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

[Collection(EngineCollection.Name)]
public sealed class HostCloudMarksTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("cloudmarks");
    private readonly HostDurableQueue queue;

    public HostCloudMarksTests()
    {
        HostCloudMarks.ResetForColdStart();
        queue = new HostDurableQueue(Path.Combine(folder.FullName, "queue.json"));
        CloudGate.Use(new CloudGateCore(new SdkCloudWritePort(), queue, (_, _) => { }));
    }

    public void Dispose()
    {
        HostCloudMarks.ResetForColdStart();
        CloudGate.ResetForColdStart();
        folder.Delete(recursive: true);
    }

    [Fact]
    public void The_marks_of_one_frame_become_one_queued_request()
    {
        using var host = new HeadlessHost();
        HostCloudMarks.Business("level_complete");
        HostCloudMarks.Business("high_score");
        HostCloudMarks.Business("level_complete");
        Assert.Empty(queue.Get("unauthenticated"));

        // Nothing is queued until frames run; the repeated level_complete is then kept once, at
        // its first position.
        host.RunFrames(2);

        Assert.Equal(["level_complete,high_score"], queue.Get("unauthenticated"));
        Assert.NotNull(GameObject.Find(HostCloudMarks.PumpObjectName));
        Assert.Empty(HostCloudMarks.Pending);
    }
}
