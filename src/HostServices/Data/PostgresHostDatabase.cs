using System.Data.Common;
using Npgsql;

namespace HostServices.Data;

/// <summary>
/// The shared store: one PostgreSQL database that several server nodes use at once. The schema version is the single
/// row of <c>schema_version</c>; a migration holds a transaction-scoped advisory lock, so of two nodes starting at once
/// one migrates and the other then finds the schema current.
/// </summary>
public sealed class PostgresHostDatabase : HostDatabase
{
    /// <summary>The advisory lock every node takes around the schema (advisory locks are per database).</summary>
    private const long SCHEMA_LOCK = 0x486f_7374_5363_6831;

    private readonly NpgsqlDataSource dataSource;

    public PostgresHostDatabase(string connectionString) : base(DatabaseProvider.Postgres)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Location = $"{builder.Host}:{builder.Port}/{builder.Database}";
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Location { get; }

    public override DbConnection Open() => dataSource.OpenConnection();

    protected override void LockSchema(DbConnection connection, DbTransaction transaction)
    {
        using (var command = connection.Command("SELECT pg_advisory_xact_lock(@key);", transaction))
        {
            command.AddParameter("@key", SCHEMA_LOCK);
            command.ExecuteNonQuery();
        }
        using var table = connection.Command("CREATE TABLE IF NOT EXISTS schema_version (id BIGINT PRIMARY KEY, version BIGINT NOT NULL);", transaction);
        table.ExecuteNonQuery();
    }

    protected override int ReadSchemaVersion(DbConnection connection, DbTransaction transaction)
    {
        using var command = connection.Command("SELECT version FROM schema_version WHERE id = 1;", transaction);
        return ToVersion(command.ExecuteScalar());
    }

    protected override void WriteSchemaVersion(DbConnection connection, DbTransaction transaction, int version)
    {
        using var command = connection.Command(
            "INSERT INTO schema_version (id, version) VALUES (1, @version) ON CONFLICT (id) DO UPDATE SET version = excluded.version;",
            transaction);
        command.AddParameter("@version", (long)version);
        command.ExecuteNonQuery();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) dataSource.Dispose();
    }
}
