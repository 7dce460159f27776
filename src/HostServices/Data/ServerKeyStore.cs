using System.Security.Cryptography;

namespace HostServices.Data;

/// <summary>
/// Secrets the server makes for itself, kept in its database so every node on a shared database uses the same one.
/// A key is made once: nodes racing to make it all end up reading the one that was stored first.
/// </summary>
public sealed class ServerKeyStore(HostDatabase database, TimeProvider time)
{
    /// <summary>The key's bytes, made (32 random bytes) when the database has none yet.</summary>
    public byte[] GetOrCreate(string name)
    {
        using var connection = database.Open();
        if (Read(connection, name) is { } existing) return existing;
        using (var insert = connection.Command("INSERT INTO server_keys (name, secret, created_ms) VALUES (@name, @secret, @now) ON CONFLICT (name) DO NOTHING;"))
        {
            insert.AddParameter("@name", name);
            insert.AddParameter("@secret", Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
            insert.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
            insert.ExecuteNonQuery();
        }
        return Read(connection, name) ?? throw new InvalidOperationException($"The server key {name} could not be stored.");
    }

    private static byte[]? Read(System.Data.Common.DbConnection connection, string name)
    {
        using var command = connection.Command("SELECT secret FROM server_keys WHERE name = @name;");
        command.AddParameter("@name", name);
        return command.ExecuteScalar() is string text ? Convert.FromBase64String(text) : null;
    }
}
