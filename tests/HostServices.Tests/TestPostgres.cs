using Npgsql;

namespace HostServices.Tests;

/// <summary>
/// The PostgreSQL server the tests use, named by the HOSTSERVICES_TEST_POSTGRES connection string (./test.sh starts a
/// throwaway one and sets it). Each test gets a database of its own, created with a random name and dropped after.
/// </summary>
public static class TestPostgres
{
    public const string VARIABLE = "HOSTSERVICES_TEST_POSTGRES";

    /// <summary>The server's connection string; a test that needs PostgreSQL fails here, loudly, when none is configured.</summary>
    public static string AdminConnectionString =>
        Environment.GetEnvironmentVariable(VARIABLE) is { Length: > 0 } value
            ? value
            : throw new InvalidOperationException(
                $"{VARIABLE} is not set, so the PostgreSQL tests cannot run. Run ./test.sh, which starts a throwaway PostgreSQL server, "
                + $"or set {VARIABLE} to a connection string (Host=...;Port=...;Username=...) whose user may create databases.");

    /// <summary>Creates an empty database and answers its name and a connection string to it.</summary>
    public static async Task<(string Name, string ConnectionString)> CreateDatabaseAsync()
    {
        var name = "hostservices_test_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync($"CREATE DATABASE {name};");
        var builder = new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name };
        return (name, builder.ConnectionString);
    }

    /// <summary>Drops a database made by <see cref="CreateDatabaseAsync"/>, closing any connection still on it.</summary>
    public static Task DropDatabaseAsync(string name) => ExecuteAsync($"DROP DATABASE IF EXISTS {name} WITH (FORCE);");

    // A database name cannot be a parameter; the names here are the tests' own, made of a prefix and hex digits.
    private static async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(AdminConnectionString) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
