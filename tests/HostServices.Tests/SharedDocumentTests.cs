/*
 * Publishes remote configurations and reward catalogs through operator commands, seed files or the
 * server's own stores, then checks which revision is current and which text is served. The
 * abstract class holds the tests that run on both databases, while SharedDocumentNodeTests needs
 * several nodes on one database and uses PostgreSQL only. Revisions count from 1 and go up when
 * the text changes, so a revision number in an assertion also tells how many publications took
 * effect. Seeds are given when a server starts, so those tests start further servers on the same
 * database to see what a later start does with them.
 */
using System.Text;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// The remote configuration and the reward catalog live in the database: published with the operator command line,
/// served by every node from its next request, seeded from files only into a database that never had them.
/// </summary>
public abstract class SharedDocumentTests(DatabaseProvider provider) : ProviderTests(provider)
{
    /// <summary>
    /// The nested classes are what the runner executes: each inherits the tests of the abstract
    /// class and fixes the database they run on.
    /// </summary>
    public sealed class OnSqlite() : SharedDocumentTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : SharedDocumentTests(DatabaseProvider.Postgres);

    private const string SEED_CONFIG = "{\"lives\":{\"maxCount\":5}}";
    /// <summary>
    /// Line breaks, uneven spacing and non-ASCII letters are there on purpose: a server that parsed
    /// and rewrote the JSON, or changed its encoding, would no longer return the same bytes.
    /// </summary>
    private const string PUBLISHED_CONFIG = "{\n  \"lives\": {\"maxCount\": 9},\n  \"title\": \"Été ☀\"\n}\n";

    /// <summary>
    /// The gift code catalog with id 900 turned into 950, so whichever of the two ids resolves
    /// tells which catalog is in force.
    /// </summary>
    private static readonly string NewRewards = GiftCodeRig.CATALOG.Replace("\"900\"", "\"950\"", StringComparison.Ordinal);

    [Fact]
    public async Task A_node_starting_with_its_seeds_keeps_what_an_operator_published()
    {
        var seeds = Directory.CreateTempSubdirectory("seeds-").FullName;
        var config = Write(seeds, "remote.json", SEED_CONFIG);
        var rewards = Write(seeds, "rewards.json", GiftCodeRig.CATALOG);
        await using var first = await ServerFixture.StartAsync(provider: Provider, rewardCatalogPath: rewards, remoteConfigSeedPath: config);
        // The database is new, so the seed becomes revision 1 and is served as it was written.
        Assert.Equal(SEED_CONFIG, await first.Client.GetStringAsync("v1/remote-config"));
        Assert.True(first.Server.Context.Rewards!.TryResolve("900", out _));

        // These two commands make revision 2 of each document, which the server started below must
        // keep although it is handed the files behind revision 1.
        Assert.Equal(0, Admin(first, "remote-config", "publish", Write(seeds, "next.json", PUBLISHED_CONFIG)).Code);
        Assert.Equal(0, Admin(first, "rewards", "publish", Write(seeds, "next-rewards.json", NewRewards)).Code);

        // Another node on PostgreSQL; on SQLite, a second server on the same file. Both are given the old seeds.
        var folder = Provider == DatabaseProvider.Postgres ? ServerFixture.NewFolder() : first.Folder;
        // The block stops the second server before its folder is deleted further down.
        await using (var next = await HostServer.StartAsync(first.OptionsFor(folder) with { RemoteConfigSeedPath = config, RewardCatalogPath = rewards }))
        {
            using var client = ServerFixture.PinnedClient(next.BaseUrl, next.Pin);
            // Compared as bytes, so a changed line break or an added byte order mark would fail
            // too.
            Assert.Equal(Encoding.UTF8.GetBytes(PUBLISHED_CONFIG), await client.GetByteArrayAsync("v1/remote-config"));
            Assert.True(next.Context.Rewards!.TryResolve("950", out _));
            Assert.False(next.Context.Rewards!.TryResolve("900", out _));
        }
        // Still 2 and not 3: starting with the old seed published nothing.
        Assert.Contains("revision 2", Admin(first, "remote-config", "show").Output, StringComparison.Ordinal);
        // On SQLite both servers share the first one's folder, which is still in use here, so only
        // a folder made for the second node is deleted.
        if (folder != first.Folder) Directory.Delete(folder, recursive: true);
        Directory.Delete(seeds, recursive: true);
    }

    [Fact]
    public async Task The_games_own_server_publishes_the_reward_catalog_an_update_ships_and_keeps_a_broken_one_out()
    {
        var seeds = Directory.CreateTempSubdirectory("seeds-").FullName;
        var rewards = Write(seeds, "rewards.json", GiftCodeRig.CATALOG);
        await using var first = await ServerFixture.StartAsync(provider: Provider, rewardCatalogPath: rewards);
        var folder = Provider == DatabaseProvider.Postgres ? ServerFixture.NewFolder() : first.Folder;
        // RewardCatalogFollowsGivenFile is what sets this start apart from the test above: with it
        // a changed file is published at start, without it the file counts only while the database
        // has no catalog.
        var shipped = first.OptionsFor(folder) with { RewardCatalogPath = rewards, RewardCatalogFollowsGivenFile = true };

        // The update ships new rewards: its start publishes them as the next revision.
        File.WriteAllText(rewards, NewRewards);
        await using (var updated = await HostServer.StartAsync(shipped))
        {
            Assert.True(updated.Context.Rewards!.TryResolve("950", out _));
        }
        // The catalog given at the first start was revision 1, so the changed file must have
        // become exactly one new revision.
        Assert.Contains("revision 2", Admin(first, "rewards", "show").Output, StringComparison.Ordinal);

        // A shipped file that cannot be read as a catalog never replaces the one served.
        File.WriteAllText(rewards, "{\"items\": 3}");
        // The start itself must succeed: a broken catalog does not keep the server from running,
        // and id 950 from the update before still resolves.
        await using (var broken = await HostServer.StartAsync(shipped))
        {
            Assert.True(broken.Context.Rewards!.TryResolve("950", out _));
        }
        if (folder != first.Folder) Directory.Delete(folder, recursive: true);
        Directory.Delete(seeds, recursive: true);
    }

    [Fact]
    public async Task A_data_folder_of_an_older_server_moves_its_files_into_the_database()
    {
        await using var server = await StartServerAsync();
        // The database back at the schema before this one, and the files that server served from its folder (the
        // configuration with a byte order mark, which it never sent).
        using (var connection = server.Server.Context.Database.Open())
        using (var downgrade = connection.CreateCommand())
        {
            // Dropping the two tables and setting the version back by one belong together: the
            // next start then finds a database one version behind and creates the tables as part
            // of its upgrade. The connection is closed at the end of the block, before the
            // restart.
            downgrade.CommandText = "DROP TABLE remote_configs; DROP TABLE reward_catalogs;";
            downgrade.ExecuteNonQuery();
            server.SetSchemaVersion(connection, HostDatabase.SchemaVersion - 1);
        }
        var folder = server.Folder;
        // UTF8Encoding(true) writes the byte order mark in front of the text. The comparison after
        // the restart uses bytes without it, so the move has to strip it.
        File.WriteAllText(Path.Combine(folder, "remote_config.json"), PUBLISHED_CONFIG, new UTF8Encoding(true));
        File.WriteAllText(Path.Combine(folder, "reward_catalog.json"), StoreRig.REWARD_CATALOG);
        await server.RestartAsync();
        Assert.Equal(Encoding.UTF8.GetBytes(PUBLISHED_CONFIG), await server.Client.GetByteArrayAsync("v1/remote-config"));

        // With the files gone, a second restart can only serve what the first one stored in the
        // database.
        File.Delete(Path.Combine(folder, "remote_config.json"));
        File.Delete(Path.Combine(folder, "reward_catalog.json"));
        await server.RestartAsync();

        Assert.Equal(Encoding.UTF8.GetBytes(PUBLISHED_CONFIG), await server.Client.GetByteArrayAsync("v1/remote-config"));
        var shown = Admin(server, "rewards", "show");
        Assert.Equal(0, shown.Code);
        // Revision 1 shows that the move was the first publication and that the second restart
        // added none.
        Assert.Contains("revision 1", shown.Output, StringComparison.Ordinal);
        Assert.Contains("No Ads", shown.Output, StringComparison.Ordinal);
        // Store products are still checked against it: an item it does not name is refused.
        var refused = StoreRig.Publish(server, StoreRig.Catalog(1).Replace("\"coins\"", "\"gems\"", StringComparison.Ordinal));
        Assert.Contains("unknown reward item gems", refused.Error, StringComparison.Ordinal);
        // The refused store catalog left nothing behind, so its number 1 is still free for the
        // correct one.
        Assert.Equal(0, StoreRig.Publish(server, StoreRig.Catalog(1)).Code);
    }

    /// <summary>
    /// Each refusal is compared as a prefix. The last row stops at an opening bracket because the
    /// parser's own detail follows there and is not pinned.
    /// </summary>
    [Theory]
    [InlineData("rewards", """{"schemaVersion": 2, "items": []}""", "The reward catalog cannot be used: reward_catalog.schemaVersion must be 1.")]
    [InlineData("rewards", "not json", "The reward catalog cannot be used: reward_catalog: invalid JSON.")]
    [InlineData("rewards", """{"schemaVersion": 1, "items": [{"itemId": "1", "name": "A", "grantKind": "coins", "amountMode": "add"}, {"itemId": "1", "name": "B", "grantKind": "coins", "amountMode": "add"}]}""", "The reward catalog cannot be used: duplicate reward itemId: 1.")]
    [InlineData("remote-config", "[1]", "The remote configuration is refused: its root is array, not an object.")]
    [InlineData("remote-config", "  ", "The remote configuration is refused: it is empty.")]
    [InlineData("remote-config", "{\"lives\": ", "The remote configuration is refused: it is not JSON (")]
    public async Task An_invalid_file_is_refused_and_the_current_revision_stays(string group, string text, string refusal)
    {
        var folder = ServerFixture.NewFolder();
        Directory.CreateDirectory(folder);
        // The configuration lies in the data folder before the start and the rewards are given as
        // a seed, so both documents stand at revision 1 whichever group a row names.
        File.WriteAllText(Path.Combine(folder, "remote_config.json"), SEED_CONFIG);
        await using var server = await ServerFixture.StartAsync(folder, provider: Provider, rewardCatalogPath: Write(folder, "rewards.json", GiftCodeRig.CATALOG));

        var (code, output, error) = Admin(server, group, "publish", Write(folder, "bad.json", text));

        // A refusal exits with 1 and prints nothing as normal output; the reason goes to the error
        // output alone.
        Assert.Equal((1, string.Empty), (code, output));
        Assert.StartsWith(refusal, error.TrimEnd(), StringComparison.Ordinal);
        Assert.Contains("revision 1", Admin(server, group, "show").Output, StringComparison.Ordinal);
        Assert.Equal(SEED_CONFIG, await server.Client.GetStringAsync("v1/remote-config"));
    }

    [Fact]
    public async Task A_refused_seed_is_logged_and_publishes_nothing()
    {
        var seeds = Directory.CreateTempSubdirectory("seeds-").FullName;
        // Both seeds fail for different reasons, the catalog for its missing schemaVersion and the
        // configuration for its array root, and the server must start all the same.
        await using var server = await ServerFixture.StartAsync(provider: Provider, rewardCatalogPath: Write(seeds, "rewards.json", "{}"), remoteConfigSeedPath: Write(seeds, "remote.json", "[1]"));

        // An empty object is what clients get while no configuration has been published, and
        // Rewards is null while there is no catalog.
        Assert.Equal("{}", await server.Client.GetStringAsync("v1/remote-config"));
        Assert.Null(server.Server.Context.Rewards);
        // The start does not fail, so the log is where an operator learns of the refusal; each
        // entry names the file and the reason.
        var log = File.ReadAllText(server.Server.LogPath);
        Assert.Contains("remote.json is refused: its root is array, not an object", log, StringComparison.Ordinal);
        Assert.Contains("rewards.json is refused: reward_catalog.schemaVersion must be 1", log, StringComparison.Ordinal);
        Directory.Delete(seeds, recursive: true);
    }

    [Fact]
    public async Task Publishing_the_current_text_again_changes_nothing_and_each_new_text_gets_the_next_revision()
    {
        await using var server = await StartServerAsync();
        var file = Write(server.Folder, "config.json", SEED_CONFIG);

        Assert.Contains("Published remote configuration revision 1;", Admin(server, "remote-config", "publish", file).Output, StringComparison.Ordinal);
        Assert.Contains("(revision 1) has this content already; nothing changed.", Admin(server, "remote-config", "publish", file).Output, StringComparison.Ordinal);
        Assert.Contains("Published remote configuration revision 2;", Admin(server, "remote-config", "publish", Write(server.Folder, "other.json", PUBLISHED_CONFIG)).Output, StringComparison.Ordinal);
        // Only the current revision is compared. This text equals revision 1, but revision 2 is
        // current by now, so it is published again as revision 3.
        Assert.Contains("Published remote configuration revision 3;", Admin(server, "remote-config", "publish", file).Output, StringComparison.Ordinal);
        Assert.Equal(SEED_CONFIG, await server.Client.GetStringAsync("v1/remote-config"));
    }

    /// <summary>
    /// Creates the folder when it is missing, replaces a file of the same name and returns the full
    /// path. The text is written as UTF-8 without a byte order mark. SharedDocumentNodeTests uses
    /// it as well.
    /// </summary>
    internal static string Write(string folder, string name, string text)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    protected static (int Code, string Output, string Error) Admin(ServerFixture server, params string[] args) => StoreRig.Admin(server, args);
}

/// <summary>Two nodes on one PostgreSQL database: what one publishes the other serves, without a restart.</summary>
public sealed class SharedDocumentNodeTests
{
    [Fact]
    public async Task What_is_published_through_one_node_is_served_by_the_other_on_its_next_request()
    {
        await using var a = await ServerFixture.StartAsync(provider: DatabaseProvider.Postgres);
        await using var b = await a.StartAnotherNodeAsync();
        // The second node is asked before anything is published, so whatever it might keep in
        // memory is the empty state, and the answers below show that it notices the change.
        Assert.Equal("{}", await b.Client.GetStringAsync("v1/remote-config"));
        Assert.Null(b.Server.Context.Rewards);

        Assert.True(a.Server.Context.RemoteConfigs.Publish("{\"ads\":{\"enabled\":false}}").Published);
        Assert.Equal("{\"ads\":{\"enabled\":false}}", await b.Client.GetStringAsync("v1/remote-config"));
        Assert.True(a.Server.Context.RewardCatalogs.Publish(StoreRig.REWARD_CATALOG).Published);
        Assert.True(b.Server.Context.Rewards!.TryResolve("coins", out _));
        // A second catalog checks that the node looks again when it already holds one, not only
        // when it has none.
        Assert.True(a.Server.Context.RewardCatalogs.Publish(GiftCodeRig.CATALOG).Published);
        Assert.True(b.Server.Context.Rewards!.TryResolve("200", out _));
    }

    [Fact]
    public async Task Of_nodes_starting_at_once_with_different_seeds_one_seeds_and_all_serve_its_revision()
    {
        // This node starts without seeds, so the database is set up but holds no configuration
        // when the four others start together.
        await using var first = await ServerFixture.StartAsync(provider: DatabaseProvider.Postgres);
        var folders = Enumerable.Range(0, 4).Select(_ => ServerFixture.NewFolder()).ToArray();
        // Each seed carries its node's number, from {"node":{"n":0}} to {"node":{"n":3}}, so the
        // served text tells which node won. The seeds lie beside the data folders, not in them, so
        // they are read only because the options name them.
        var seeds = folders.Select((folder, i) => SharedDocumentTests.Write(folder + "-seed", "remote.json", $"{{\"node\":{{\"n\":{i}}}}}")).ToArray();
        var nodes = await Task.WhenAll(folders.Select((folder, i) => HostServer.StartAsync(first.OptionsFor(folder) with { RemoteConfigSeedPath = seeds[i] })));
        try
        {
            var served = new List<string>();
            foreach (var node in nodes)
            {
                using var client = ServerFixture.PinnedClient(node.BaseUrl, node.Pin);
                served.Add(await client.GetStringAsync("v1/remote-config"));
            }
            // All four nodes must serve one text, it must be one of the seeds, and the latest
            // revision must be 1: a node that lost the race may not publish its seed as revision
            // 2.
            Assert.Single(served.Distinct());
            Assert.Contains(served[0], seeds.Select(File.ReadAllText));
            Assert.Equal(1, first.Server.Context.RemoteConfigs.LatestRevision());
        }
        finally
        {
            // The nodes are stopped first so that their folders are no longer in use when they are
            // deleted.
            foreach (var node in nodes) await node.DisposeAsync();
            foreach (var folder in folders)
            {
                Directory.Delete(folder, recursive: true);
                Directory.Delete(folder + "-seed", recursive: true);
            }
        }
    }

    [Fact]
    public async Task Publishers_racing_through_two_nodes_each_get_a_revision_of_their_own()
    {
        await using var a = await ServerFixture.StartAsync(provider: DatabaseProvider.Postgres);
        await using var b = await a.StartAnotherNodeAsync();

        // Twelve different texts, the even ones through the first node and the odd ones through
        // the second. Because no two are equal, none can be turned away as unchanged and each must
        // report that it was published.
        var publishes = Enumerable.Range(1, 12).Select(i => Task.Run(() => (i % 2 == 0 ? a : b).Server.Context.RemoteConfigs.Publish($"{{\"n\":{{\"v\":{i}}}}}"))).ToArray();
        var results = await Task.WhenAll(publishes);

        Assert.All(results, r => Assert.True(r.Published));
        // Sorted, the revisions must be exactly 1 to 12, so a number given twice and a number
        // skipped both fail.
        Assert.Equal(Enumerable.Range(1, 12), results.Select(r => r.Revision).Order());
        // WhenAll keeps the order of the tasks, so index plus one is the value published. Max
        // compares the revision first: if the text with v 7 got revision 12, the pair is (12, 7)
        // and {"n":{"v":7}} must be the text served.
        var last = results.Select((r, i) => (r.Revision, i + 1)).Max();
        Assert.Equal($"{{\"n\":{{\"v\":{last.Item2}}}}}", await a.Client.GetStringAsync("v1/remote-config"));
    }
}
