using Npgsql;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// The PostgreSQL server a load run uses, named by HOSTSERVICES_TEST_POSTGRES as for the server's tests (test.sh and
/// .ci/run start a throwaway one through tools/postgres.sh). Each run gets a database of its own, dropped after.
/// </summary>
internal static class LoadPostgres
{
    public const string VARIABLE = "HOSTSERVICES_TEST_POSTGRES";

    public static (string Name, string ConnectionString) CreateDatabase()
    {
        var name = "hostservices_load_" + Guid.NewGuid().ToString("N");
        Execute($"CREATE DATABASE {name};");
        return (name, new NpgsqlConnectionStringBuilder(Server) { Database = name }.ConnectionString);
    }

    public static void DropDatabase(string name) => Execute($"DROP DATABASE IF EXISTS {name} WITH (FORCE);");

    private static string Server =>
        Environment.GetEnvironmentVariable(VARIABLE) is { Length: > 0 } value
            ? value
            : throw new InvalidOperationException(
                $"{VARIABLE} is not set, so the load run on PostgreSQL cannot run. Start a throwaway server with tools/postgres.sh "
                + $"(as .ci/run does), or set {VARIABLE} to a connection string (Host=...;Port=...;Username=...) whose user may create databases.");

    // A database name cannot be a parameter; these names are the run's own, a prefix and hex digits.
    private static void Execute(string sql)
    {
        using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Server) { Pooling = false }.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
