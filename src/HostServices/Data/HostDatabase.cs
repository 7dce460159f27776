/*
 * Locates one SQLite file under a data directory, hands out configured connections to it and
 * builds its tables. Migrate has to run before the tables are queried, since Open alone creates at
 * most an empty file. The number stored in the file counts the scripts already applied, so it is
 * also the index of the next one to run.
 */
using Microsoft.Data.Sqlite;

namespace HostServices.Data;

/// <summary>
/// The server's SQLite file and its schema. Every statement is parameterised; each request opens its own pooled
/// connection. The schema moves forward by numbered migrations recorded in the file's user_version, so an older
/// data folder is brought up to date on start and a newer one is refused rather than misread.
/// </summary>
public sealed class HostDatabase
{
    public const string FILE_NAME = "host-services.db";

    /// <summary>
    /// Position is version: the script at index i takes a file from version i to i + 1. A file at
    /// version 2 therefore runs only the third script, which adds the gift tables. Applied scripts
    /// are not run again, so a schema change belongs in a new entry at the end; editing, removing
    /// or reordering entries would leave existing files different from new ones. Later scripts also
    /// reference tables made by earlier ones, such as accounts.
    /// </summary>
    private static readonly string[] migrations =
    {
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            name TEXT COLLATE NOCASE UNIQUE,
            is_guest INTEGER NOT NULL,
            password_salt BLOB,
            password_hash BLOB,
            password_iterations INTEGER,
            created_ms INTEGER NOT NULL);
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            created_ms INTEGER NOT NULL,
            expires_ms INTEGER NOT NULL,
            revoked_ms INTEGER);
        CREATE INDEX sessions_by_account ON sessions(account_id);
        CREATE TABLE terms_acceptance (
            account_id TEXT NOT NULL REFERENCES accounts(id),
            version TEXT NOT NULL,
            accepted_ms INTEGER NOT NULL,
            PRIMARY KEY (account_id, version));
        CREATE TABLE telemetry (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id TEXT NOT NULL,
            name TEXT NOT NULL,
            properties TEXT NOT NULL,
            client_ms INTEGER,
            received_ms INTEGER NOT NULL);
        """,
        """
        CREATE TABLE cloud_snapshots (
            account_id TEXT PRIMARY KEY REFERENCES accounts(id),
            version INTEGER NOT NULL,
            document TEXT NOT NULL,
            updated_ms INTEGER NOT NULL);
        """,
        """
        CREATE TABLE gift_campaigns (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            is_open BIGINT NOT NULL,
            created_ms BIGINT NOT NULL);
        CREATE TABLE gift_codes (
            code TEXT PRIMARY KEY,
            campaign_id TEXT NOT NULL REFERENCES gift_campaigns(id),
            reward_json TEXT NOT NULL,
            total_limit BIGINT,
            per_account_limit BIGINT NOT NULL,
            starts_ms BIGINT,
            ends_ms BIGINT,
            used_count BIGINT NOT NULL,
            created_ms BIGINT NOT NULL);
        CREATE INDEX gift_codes_by_campaign ON gift_codes(campaign_id);
        CREATE TABLE gift_code_uses (
            code TEXT NOT NULL REFERENCES gift_codes(code),
            account_id TEXT NOT NULL REFERENCES accounts(id),
            uses BIGINT NOT NULL,
            PRIMARY KEY (code, account_id));
        CREATE TABLE gift_redemptions (
            transaction_key TEXT PRIMARY KEY,
            code TEXT NOT NULL REFERENCES gift_codes(code),
            account_id TEXT NOT NULL REFERENCES accounts(id),
            request_id TEXT NOT NULL,
            reward_json TEXT NOT NULL,
            redeemed_ms BIGINT NOT NULL,
            UNIQUE (account_id, code, request_id));
        """,
    };

    private readonly string connectionString;

    /// <summary>
    /// Only builds strings; the file is first touched by Open. The mode creates a missing file but
    /// not a missing directory, so the directory has to exist by then.
    /// </summary>
    public HostDatabase(string dataDirectory)
    {
        Path = System.IO.Path.Combine(dataDirectory, FILE_NAME);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public static int SchemaVersion => migrations.Length;

    /// <summary>
    /// The caller owns the connection and has to dispose it, which returns it to the pool.
    /// </summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragmas = connection.CreateCommand();
        // Both settings belong to the connection and not to the file, so they are applied on every
        // open. The first makes the REFERENCES clauses reject rows that point nowhere; the second
        // lets a statement wait up to 30000 ms for another connection's lock before it fails as
        // busy.
        pragmas.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000;";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Applies the migrations the file lacks, each in its own transaction.</summary>
    public void Migrate()
    {
        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            // SQLite can't switch to WAL inside a transaction, so this comes before the loop. WAL
            // lets readers carry on while one connection writes.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        // A newly created file reports 0, so every script runs on it.
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), System.Globalization.CultureInfo.InvariantCulture);
        // Checked before any script runs, so the tables of a newer file are left alone.
        if (version > migrations.Length)
        {
            throw new InvalidOperationException($"The database {Path} has schema version {version}, newer than this server's {migrations.Length}.");
        }
        // When the file is current, the loop body doesn't run, so calling this on each start is
        // harmless to the schema.
        for (var i = version; i < migrations.Length; i++)
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = migrations[i] + $"\nPRAGMA user_version = {i + 1};";
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
