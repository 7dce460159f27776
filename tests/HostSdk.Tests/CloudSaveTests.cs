/*
 * Runs the SDK's cloud save against a HostServer and checks how local and cloud progress are
 * merged, versioned and retried. A test starts a rig through Start, changes the snapshot its
 * provider offers, asks for a save, runs frames until the sync state settles, and reads the stored
 * document back through CloudOf with a separate client. The data folder ties the steps together:
 * it holds the session file, so a later start on it needs no name and CloudOf finds its token
 * there. The static facade acts on the rig that is running, so rigs follow one another.
 */
using System.Text.Json.Nodes;
using HostServices;
using Ludix.Storage;
using NuvaroSDK;

namespace HostSdk.Tests;

[Collection(EngineCollection.Name)]
public sealed class CloudSaveTests
{
    private const string PASSWORD = "correct horse battery";

    /// <summary>A start on its own data folder that creates or signs into the named account and waits for ready.</summary>
    private static SdkRig Start(HostServer server, string data, TestSnapshotProvider provider, string? name = null, bool create = false)
    {
        // The provider is set before the start because the first cloud merge already asks it for a
        // snapshot on the way to ready. Without a name the sheets are skipped, which only works on
        // a folder that holds a session. Creating an account brings up the terms sheet, while
        // signing in to an existing one goes straight on to ready.
        var rig = new SdkRig(SdkRig.EndpointOf(server), data);
        rig.Bridge.setSnapshotProvider(provider);
        rig.Start();
        if (name != null)
        {
            rig.WaitForSheet("sign_in");
            rig.Fill("name", name);
            rig.Fill("password", PASSWORD);
            rig.Press(create ? "create_account" : "sign_in");
            if (create)
            {
                rig.WaitForSheet("terms");
                rig.Press("accept");
            }
        }
        rig.WaitForEvent(SdkEvents.BootstrapReady);
        return rig;
    }

    /// <summary>
    /// Gives one string per sync event, in order, with the error code appended only when the
    /// payload has one: IDLE stays "IDLE", while ERROR with its code becomes
    /// "ERROR:CLOUD_TOO_LARGE".
    /// </summary>
    private static List<string> CloudStates(SdkRig rig) =>
        rig.Events.Where(e => e.Name == SdkEvents.CloudSyncStateChanged).Select(e => SdkRig.Member(e.Payload, "state") + (SdkRig.Member(e.Payload, "errorCode") is { } code ? ":" + code : string.Empty)).ToList();

    private static async Task<(long Version, JsonObject Document)> CloudOf(HostServer server, string data)
    {
        // The token comes from the session file, not from a running rig, so this also works after
        // the rig is disposed. It needs an earlier sign-in on the same folder.
        var token = SdkRig.Member(File.ReadAllText(Path.Combine(data, SessionFile.RELATIVE_PATH)), "token")!;
        using var client = new ServicesClient(server.BaseUrl, server.Pin, TimeSpan.FromSeconds(10), "tests");
        var response = await client.GetSnapshotAsync(token, CancellationToken.None);
        Assert.Equal(200, response.Status);
        return (response.Version, (JsonObject)JsonNode.Parse(response.Body.GetRawText())!);
    }

    private static int Progress(JsonObject document, string group, string member) => document[group]![member]!.GetValue<int>();

    [Fact]
    public async Task The_first_merge_uploads_version_one_and_a_second_device_gets_the_higher_progress_and_keeps_its_own()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var first = SdkRig.NewFolder("first");
        var firstGame = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(12, 900, 300, 2000, "tx_a"));
        using (var rig = Start(server, first, firstGame, "Mira", create: true))
        {
            // Both states are there when Start returns, so the first merge ends before ready is
            // told.
            Assert.Equal(new[] { "MERGING", "IDLE" }, CloudStates(rig));
            Assert.Empty(firstGame.Applied);
            // Nothing is awaited since Start, so this is still the thread that ran the frames, and
            // the provider must not have been called on it.
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, firstGame.Threads);
        }
        var (version, cloud) = await CloudOf(server, first);
        Assert.Equal(1, version);
        Assert.Equal(12, Progress(cloud, "progress", "maxLevel"));

        // The second device has less progress but an older wallet and a purchase of its own: nothing is lost.
        var second = SdkRig.NewFolder("second");
        // Merged with the cloud's snapshot, progress takes the higher side of each value: level 12
        // over 3, score 1500 over 900. The coins follow the newer wallet stamp instead, 2000 over
        // 1000, so they become 300 and not the sum of 340.
        var secondGame = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(3, 1500, 40, 1000, "tx_b"));
        using (var rig = Start(server, second, secondGame, "Mira"))
        {
            Assert.Equal(new[] { "MERGING", "IDLE" }, CloudStates(rig));
            var applied = (JsonObject)JsonNode.Parse(Assert.Single(secondGame.Applied))!;
            Assert.Equal(12, Progress(applied, "progress", "maxLevel"));
            Assert.Equal(1500, Progress(applied, "progress", "highScore"));
            Assert.Equal(300, Progress(applied, "wallet", "coins"));
            // The keys are a union with the local ones first, so their order is checked too.
            Assert.Equal(new[] { "tx_b", "tx_a" }, applied["processedTransactions"]!.AsArray().Select(t => t!.GetValue<string>()));
        }
        (version, cloud) = await CloudOf(server, second);
        Assert.Equal(2, version);
        Assert.Equal(1500, Progress(cloud, "progress", "highScore"));
        Assert.Equal(2, cloud["processedTransactions"]!.AsArray().Count);
    }

    [Fact]
    public async Task Two_devices_on_two_server_nodes_sharing_one_database_sync_through_it()
    {
        var (database, connectionString) = await HostServices.Tests.TestPostgres.CreateDatabaseAsync();
        try
        {
            // Both nodes are declared inside the try, so they are disposed before the finally
            // block drops the database they use.
            await using var nodeA = await SdkRig.StartServerAsync(SdkRig.NewFolder("node-a"), postgres: connectionString);
            await using var nodeB = await SdkRig.StartServerAsync(SdkRig.NewFolder("node-b"), postgres: connectionString);
            using (var rig = Start(nodeA, SdkRig.NewFolder("first"), new TestSnapshotProvider(TestSnapshotProvider.Snapshot(12, 900, 300, 2000, "tx_a")), "Mira", create: true))
            {
                Assert.Equal(new[] { "MERGING", "IDLE" }, CloudStates(rig));
            }

            // Signed in through the other node, the second device gets the first one's progress and uploads the merge.
            var second = SdkRig.NewFolder("second");
            var secondGame = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(3, 1500, 40, 1000, "tx_b"));
            using (var rig = Start(nodeB, second, secondGame, "Mira"))
            {
                Assert.Equal(new[] { "MERGING", "IDLE" }, CloudStates(rig));
                Assert.Equal(12, Progress((JsonObject)JsonNode.Parse(Assert.Single(secondGame.Applied))!, "progress", "maxLevel"));
            }
            // Reads through the first node with the session made on the second, so the token as
            // well as the document has to be known to both.
            var (version, cloud) = await CloudOf(nodeA, second);
            Assert.Equal(2, version);
            Assert.Equal(1500, Progress(cloud, "progress", "highScore"));
        }
        finally
        {
            await HostServices.Tests.TestPostgres.DropDatabaseAsync(database);
        }
    }

    [Fact]
    public async Task An_upload_over_a_stale_version_downloads_merges_applies_and_is_retried()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        var game = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(5, 100, 10, 1000));
        using var rig = Start(server, data, game, "Ada", create: true);

        // Another device stores version 2 meanwhile.
        var token = SdkRig.Member(File.ReadAllText(Path.Combine(data, SessionFile.RELATIVE_PATH)), "token")!;
        // This write uses the same account's token and moves the cloud from version 1 to 2 behind
        // the running rig's back, so the rig's next upload meets a conflict.
        using (var other = new ServicesClient(server.BaseUrl, server.Pin, TimeSpan.FromSeconds(10), "tests"))
        {
            var stored = await other.PutSnapshotAsync(token, TestSnapshotProvider.Snapshot(9, 50, 70, 5000, "tx_other"), 1, CancellationToken.None);
            Assert.Equal(2, stored.Version);
        }

        game.Document = TestSnapshotProvider.Snapshot(6, 400, 12, 1500);
        // The start has already left an IDLE in the list, so only events past this count may end
        // the wait.
        var before = rig.Events.Count;
        NuvaroSdkLudix.SaveCloudNow("level_complete");
        Assert.True(rig.RunUntil(() => rig.Events.Skip(before).Any(e => e.Name == SdkEvents.CloudSyncStateChanged && SdkRig.Member(e.Payload, "state") == "IDLE")), string.Join(",", CloudStates(rig)));

        var (version, cloud) = await CloudOf(server, data);
        // Version 3 is the retried upload on top of the other device's 2. Level 9 comes from the
        // cloud, score 400 from the game, and the 70 coins from the cloud because its wallet stamp
        // 5000 is newer than 1500.
        Assert.Equal(3, version);
        Assert.Equal(9, Progress(cloud, "progress", "maxLevel"));
        Assert.Equal(400, Progress(cloud, "progress", "highScore"));
        Assert.Equal(70, Progress(cloud, "wallet", "coins"));
        // Applying the merge replaces the provider's document, so the game and the cloud must end
        // with the same text.
        Assert.Equal(cloud.ToJsonString(), game.Document);
        Assert.DoesNotContain("ERROR", CloudStates(rig));
    }

    [Fact]
    public async Task A_conflicts_retry_merges_with_the_game_as_it_is_then_so_a_grant_made_meanwhile_is_kept()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        var game = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(5, 100, 10, 1000));
        using var rig = Start(server, data, game, "Ada", create: true);
        var token = SdkRig.Member(File.ReadAllText(Path.Combine(data, SessionFile.RELATIVE_PATH)), "token")!;
        using (var other = new ServicesClient(server.BaseUrl, server.Pin, TimeSpan.FromSeconds(10), "tests"))
        {
            Assert.Equal(2, (await other.PutSnapshotAsync(token, TestSnapshotProvider.Snapshot(9, 50, 70, 5000, "tx_other"), 1, CancellationToken.None)).Version);
        }

        // The upload's first read is taken before a purchase lands; the retry after the conflict must see the purchase.
        game.Document = TestSnapshotProvider.Snapshot(6, 400, 12, 1500);
        // The hook clears itself first, so the document is swapped just once and the retry reads a
        // settled game.
        game.Built = () =>
        {
            game.Built = null;
            game.Document = TestSnapshotProvider.Snapshot(6, 400, 112, 6000, "tx_granted");
        };
        var before = rig.Events.Count;
        NuvaroSdkLudix.SaveCloudNow("purchase_result");
        Assert.True(rig.RunUntil(() => rig.Events.Skip(before).Any(e => e.Name == SdkEvents.CloudSyncStateChanged && SdkRig.Member(e.Payload, "state") == "IDLE")), string.Join(",", CloudStates(rig)));

        var (version, cloud) = await CloudOf(server, data);
        Assert.Equal(3, version);
        // A retry that reused the first read would compare stamp 1500 with the cloud's 5000 and
        // store 70 coins without tx_granted. Reading the game again compares 6000 with 5000, so
        // the 112 coins win.
        Assert.Equal(112, Progress(cloud, "wallet", "coins"));
        Assert.Equal(new[] { "tx_granted", "tx_other" }, cloud["processedTransactions"]!.AsArray().Select(t => t!.GetValue<string>()));
        Assert.Equal(9, Progress(cloud, "progress", "maxLevel"));
        // Anything applied to the game must already hold the grant, or applying it would take the
        // 100 new coins back.
        Assert.All(game.Applied, applied => Assert.Equal(112, Progress((JsonObject)JsonNode.Parse(applied)!, "wallet", "coins")));
    }

    [Fact]
    public async Task A_save_asked_while_the_disk_stalls_returns_at_once_and_uploads_only_after_its_mark_is_written()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        var game = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(2, 10, 5, 1000));
        using var rig = Start(server, data, game, "Ines", create: true);
        Assert.True(rig.RunUntil(() => CloudStates(rig).Contains("IDLE")));
        var outbox = new CloudOutbox(data, NuvaroSdkLudix.GetUserId());
        game.Document = TestSnapshotProvider.Snapshot(5, 20, 5, 1000);
        var before = rig.Events.Count;

        bool dirtyWhileStalled;
        using (var stall = new ManualResetEventSlim())
        {
            // Occupies the disk lane with a job that waits, so a write queued behind it cannot
            // run. If SaveCloudNow waited for its own write, the test would hang, because Set is
            // reached only after the call returns.
            DiskLane.Shared.Post(stall.Wait);
            try
            {
                NuvaroSdkLudix.SaveCloudNow("level_complete");
                dirtyWhileStalled = outbox.Read().Dirty;
            }
            finally
            {
                // Released in a finally block so that a failure above cannot leave the shared lane
                // blocked for later tests.
                stall.Set();
            }
        }

        Assert.True(rig.RunUntil(() => rig.Events.Skip(before).Any(e => e.Name == SdkEvents.CloudSyncStateChanged && SdkRig.Member(e.Payload, "state") == "IDLE")), string.Join(",", CloudStates(rig)));
        Assert.False(dirtyWhileStalled);
        Assert.Equal(5, Progress((await CloudOf(server, data)).Document, "progress", "maxLevel"));
        Assert.False(outbox.Read().Dirty);
    }

    [Fact]
    public async Task A_mark_survives_a_restart_before_its_upload_and_the_next_start_uploads_it()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        var game = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(2, 10, 5, 1000));
        string outbox;
        using (var rig = Start(server, data, game, "Noor", create: true))
        {
            game.Document = TestSnapshotProvider.Snapshot(3, 20, 5, 1000);
            NuvaroSdkLudix.MarkCloudDirty("level_complete");
            rig.WaitForEvent(SdkEvents.BootstrapReady);
            // The mark's write is done when its "DIRTY" is told.
            Assert.True(rig.RunUntil(() => CloudStates(rig).Contains("DIRTY")));
            outbox = new CloudOutbox(data, NuvaroSdkLudix.GetUserId()).FilePath;
            Assert.True(SdkRig.Member(File.ReadAllText(outbox), "dirty") == "True");
            // Only the owner may read and write the file. The check is left out on Windows, where
            // GetUnixFileMode is not supported.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(outbox));
        }
        // The cloud still has level 2 from the first start, which shows that the mark was stored
        // but its progress not yet uploaded when the rig was disposed.
        Assert.Equal(2, Progress((await CloudOf(server, data)).Document, "progress", "maxLevel"));

        using (var rig = Start(server, data, game))
        {
            Assert.Equal(new[] { "MERGING", "IDLE" }, CloudStates(rig));
        }
        var (version, cloud) = await CloudOf(server, data);
        Assert.Equal(2, version);
        Assert.Equal(3, Progress(cloud, "progress", "maxLevel"));
        Assert.Equal("False", SdkRig.Member(File.ReadAllText(outbox), "dirty"));

        // Going to the background uploads the latest progress without a mark of the game's own.
        using (var rig = Start(server, data, game))
        {
            game.Document = TestSnapshotProvider.Snapshot(4, 20, 5, 1000);
            var before = rig.Events.Count;
            NuvaroSdkLudix.OnHostStop();
            Assert.True(rig.RunUntil(() => rig.Events.Skip(before).Any(e => SdkRig.Member(e.Payload, "state") == "IDLE")));
        }
        (version, cloud) = await CloudOf(server, data);
        // The cloud was at version 2 before this start, so 3 means that the stop made the one
        // upload and the start itself added none.
        Assert.Equal(3, version);
        Assert.Equal(4, Progress(cloud, "progress", "maxLevel"));
    }

    [Fact]
    public async Task An_empty_local_snapshot_never_overwrites_the_clouds_data_and_gets_it_back()
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        var saved = TestSnapshotProvider.Snapshot(7, 700, 70, 1000, "tx_kept");
        // The empty block is enough: by the time Start returns, the first merge has stored the
        // snapshot as version 1.
        using (Start(server, data, new TestSnapshotProvider(saved), "Lio", create: true))
        {
        }

        // A damaged save offers "{}": the start applies the cloud, and a later save uploads nothing over it.
        var damaged = new TestSnapshotProvider("{}");
        using (var rig = Start(server, data, damaged))
        {
            Assert.Equal(saved, Assert.Single(damaged.Applied));
            // Applying the cloud's data replaced the document, so it is emptied again before the
            // save reads it.
            damaged.Document = "{}";
            var before = rig.Events.Count;
            NuvaroSdkLudix.SaveCloudNow("background");
            Assert.True(rig.RunUntil(() => rig.Events.Skip(before).Any(e => SdkRig.Member(e.Payload, "state") == "IDLE")));
        }
        var (version, cloud) = await CloudOf(server, data);
        Assert.Equal(1, version);
        Assert.Equal(saved, cloud.ToJsonString());
    }

    // Just over the document limit, and 20 MiB: far over the server's limit on any body, still answered 413.
    [Theory]
    [InlineData(12000, 0)]
    [InlineData(20000, 1024)]
    public async Task An_upload_over_the_size_limit_reports_too_large_and_keeps_the_mark(int count, int padding)
    {
        await using var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        var data = SdkRig.NewFolder("player");
        // The size comes from the transaction keys: 12000 of them at about 20 characters each make
        // nearly 280 kB of JSON without any padding.
        var keys = Enumerable.Range(0, count).Select(i => "transaction_key_" + i + new string('x', padding)).ToArray();
        var game = new TestSnapshotProvider(TestSnapshotProvider.Snapshot(1, 1, 1, 1, keys));
        using var rig = Start(server, data, game, "Big", create: true);
        // Start has returned, so a refused upload does not keep the SDK from reaching ready.
        Assert.Equal(new[] { "MERGING", "ERROR:CLOUD_TOO_LARGE" }, CloudStates(rig));
        Assert.Equal("True", SdkRig.Member(File.ReadAllText(new CloudOutbox(data, NuvaroSdkLudix.GetUserId()).FilePath), "dirty"));
    }
}
