namespace HostServices.Data;

/// <summary>Accounts: named ones with a password hash, and guests with neither name nor password.</summary>
public sealed class AccountStore(HostDatabase database, TimeProvider time)
{
    /// <summary>Creates a named account; false when the name is taken (names compare without case).</summary>
    public bool TryCreate(string name, byte[] salt, byte[] hash, int iterations, out string accountId)
    {
        accountId = NewId();
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO accounts (id, name, is_guest, password_salt, password_hash, password_iterations, created_ms)
            VALUES ($id, $name, 0, $salt, $hash, $iterations, $now) ON CONFLICT(name) DO NOTHING;
            """;
        command.Parameters.AddWithValue("$id", accountId);
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$salt", salt);
        command.Parameters.AddWithValue("$hash", hash);
        command.Parameters.AddWithValue("$iterations", iterations);
        command.Parameters.AddWithValue("$now", time.GetUtcNow().ToUnixTimeMilliseconds());
        return command.ExecuteNonQuery() == 1;
    }

    public string CreateGuest()
    {
        var id = NewId();
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO accounts (id, name, is_guest, created_ms) VALUES ($id, NULL, 1, $now);";
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$now", time.GetUtcNow().ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
        return id;
    }

    public AccountRecord? FindByName(string name) => Find("name = $key", name);

    public AccountRecord? FindById(string id) => Find("id = $key", id);

    private AccountRecord? Find(string where, string key)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT id, name, is_guest, password_salt, password_hash, password_iterations FROM accounts WHERE {where};";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new AccountRecord(
            reader.GetString(0),
            reader.IsDBNull(1) ? null : reader.GetString(1),
            reader.GetInt64(2) != 0,
            reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3),
            reader.IsDBNull(4) ? null : (byte[])reader.GetValue(4),
            reader.IsDBNull(5) ? 0 : reader.GetInt32(5));
    }

    private static string NewId() => "acc_" + Guid.NewGuid().ToString("N");
}
