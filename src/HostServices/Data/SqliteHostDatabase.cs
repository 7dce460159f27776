using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HostServices.Data;

/// <summary>
/// The default store: one SQLite file in the data folder, its schema version in the file's user_version. A migration's
/// transaction begins immediate, so a second process on the same file waits for it instead of migrating alongside.
/// </summary>
public sealed class SqliteHostDatabase : HostDatabase
{
    private readonly string connectionString;
    private readonly string pragmas;

    public SqliteHostDatabase(string dataDirectory, long? maxPageCount = null) : base(DatabaseProvider.Sqlite)
    {
        pragmas = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000;"
            + (maxPageCount == null ? string.Empty : string.Create(CultureInfo.InvariantCulture, $" PRAGMA max_page_count = {maxPageCount.Value};"));
        Path = System.IO.Path.Combine(dataDirectory, FILE_NAME);
        // SQLite gives its -wal, -shm and -journal files the mode of the database file, so a database that exists 0600
        // before the first open keeps all of them private; those an older server left behind are restricted here.
        PrivateFile.CreateOrRestrict(Path);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" }) PrivateFile.Restrict(Path + suffix);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A page limit stays on a connection after it is returned: a limited server keeps its connections out of the
            // process's pool, which another server on the same file (a test's second node) draws from.
            Pooling = maxPageCount == null,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public override string Location => Path;

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.Command(pragmas);
        command.ExecuteNonQuery();
        return connection;
    }

    protected override void PrepareForMigration(DbConnection connection)
    {
        using var wal = connection.Command("PRAGMA journal_mode = WAL;");
        wal.ExecuteNonQuery();
    }

    protected override void LockSchema(DbConnection connection, DbTransaction transaction)
    {
        // BEGIN IMMEDIATE already holds the file's write lock.
    }

    protected override int ReadSchemaVersion(DbConnection connection, DbTransaction transaction)
    {
        using var command = connection.Command("PRAGMA user_version;", transaction);
        return ToVersion(command.ExecuteScalar());
    }

    protected override void WriteSchemaVersion(DbConnection connection, DbTransaction transaction, int version)
    {
        // A pragma takes no parameter; the number is the server's own.
        using var command = connection.Command(string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {version};"), transaction);
        command.ExecuteNonQuery();
    }

    protected override void Dispose(bool disposing)
    {
        // Closes the pooled handles, so the folder can be moved or deleted once the server stopped.
        if (disposing) SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }
}
