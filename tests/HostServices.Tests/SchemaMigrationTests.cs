/*
 * Checks HostDatabase.Migrate on both providers, once with several nodes racing on an empty store
 * and once with a store that records a version above the known one. Both tests start a normal
 * server to get a full schema, alter the store over a direct connection, and then call Migrate on
 * separate HostDatabase instances with the same options. Each ends with a restart and real
 * requests, which show that the store is usable and not merely that Migrate returned or threw.
 */
using HostServices.Data;

namespace HostServices.Tests;

public abstract class SchemaMigrationTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : SchemaMigrationTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : SchemaMigrationTests(DatabaseProvider.Postgres);

    [Fact]
    public async Task Servers_starting_at_once_on_an_empty_database_migrate_it_once_and_all_start()
    {
        await using var server = await StartServerAsync();
        // Empty the store again, then let several nodes bring it up at the same moment: a migration run twice would
        // fail on a table or column that already exists.
        using (var connection = server.Server.Context.Database.Open())
        using (var wipe = connection.CreateCommand())
        {
            // A table added by a new migration belongs in this list too, or creating it again from
            // version 0 would fail. On PostgreSQL schema_version stays, as SetSchemaVersion
            // updates its row.
            wipe.CommandText = "DROP TABLE reward_catalogs; DROP TABLE remote_configs; DROP TABLE terms_texts; DROP TABLE operator_audit; DROP TABLE operator_sessions; DROP TABLE operators; DROP TABLE daily_counts; DROP TABLE sign_in_failures; DROP TABLE store_transactions; DROP TABLE store_orders; DROP TABLE server_keys; DROP TABLE store_catalogs; "
                + "DROP TABLE gift_redemptions; DROP TABLE gift_code_uses; DROP TABLE gift_codes; DROP TABLE gift_campaigns; "
                + "DROP TABLE telemetry; DROP TABLE terms_acceptance; DROP TABLE cloud_snapshots; DROP TABLE sessions; DROP TABLE accounts;";
            wipe.ExecuteNonQuery();
            // The tables and the recorded version must go together: with the old version left in
            // place, Migrate would take the emptied store for a current one.
            server.SetSchemaVersion(connection, 0);
        }

        // The count must equal the number of tasks below; with fewer tasks, SignalAndWait would
        // block for good. Each node creates its HostDatabase before the barrier, so that the
        // Migrate calls start together.
        using var start = new Barrier(6);
        var nodes = Enumerable.Range(0, 6).Select(_ => Task.Run(() =>
        {
            using var database = HostDatabase.Create(server.OptionsFor(server.Folder));
            start.SignalAndWait();
            database.Migrate();
        })).ToArray();
        // Rethrows a failure from any node, so one failed migration is enough to fail the test.
        await Task.WhenAll(nodes);

        await server.RestartAsync();
        var token = await server.CreateAccountAsync("Fresh", "password123");
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);
        // The name differs from "Fresh" only in case, so the 409 shows that the rebuilt schema
        // still keeps names unique regardless of case.
        Assert.Equal(409, (await server.SendAsync(HttpMethod.Post, "v1/accounts", new { name = "FRESH", password = "password123" })).Status);
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_and_left_as_it_is()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Future", "password123");
        using (var connection = server.Server.Context.Database.Open())
        {
            server.SetSchemaVersion(connection, HostDatabase.SchemaVersion + 1);
        }

        using var database = HostDatabase.Create(server.OptionsFor(server.Folder));
        var refused = Assert.Throws<InvalidOperationException>(database.Migrate);
        Assert.Contains($"schema version {HostDatabase.SchemaVersion + 1}, newer than this server's {HostDatabase.SchemaVersion}", refused.Message, StringComparison.Ordinal);
        // RestartAsync disposes the client and the old server before the new start fails, so
        // nothing is serving until the later restart succeeds.
        await Assert.ThrowsAsync<InvalidOperationException>(server.RestartAsync);

        // Put back, the same database serves its account again: the refusal changed nothing.
        using (var connection = database.Open())
        {
            // Open works although Migrate refused this store, which lets the test set the version
            // back through the same instance.
            server.SetSchemaVersion(connection, HostDatabase.SchemaVersion);
        }
        await server.RestartAsync();
        // The token dates from before the version was changed, so a 200 means that its session row
        // survived.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);
    }
}
