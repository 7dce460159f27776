using System.Globalization;

namespace HostServices.Data;

/// <summary>
/// Accounts: named ones with a password hash, and guests with neither name nor password. Names compare without case
/// through their lower-cased copy, which is what the unique index holds.
/// </summary>
public sealed class AccountStore(HostDatabase database, TimeProvider time)
{
    /// <summary>Creates a named account; false when the name is taken (names compare without case).</summary>
    public bool TryCreate(string name, byte[] salt, byte[] hash, int iterations, out string accountId)
    {
        accountId = NewId();
        using var connection = database.Open();
        using var command = connection.Command("""
            INSERT INTO accounts (id, name, name_key, is_guest, password_salt, password_hash, password_iterations, created_ms)
            VALUES (@id, @name, @key, 0, @salt, @hash, @iterations, @now) ON CONFLICT (name_key) DO NOTHING;
            """);
        command.AddParameter("@id", accountId);
        command.AddParameter("@name", name);
        command.AddParameter("@key", KeyOf(name));
        command.AddParameter("@salt", salt);
        command.AddParameter("@hash", hash);
        command.AddParameter("@iterations", (long)iterations);
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        return command.ExecuteNonQuery() == 1;
    }

    public string CreateGuest()
    {
        var id = NewId();
        using var connection = database.Open();
        using var command = connection.Command("INSERT INTO accounts (id, name, name_key, is_guest, created_ms) VALUES (@id, NULL, NULL, 1, @now);");
        command.AddParameter("@id", id);
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
        return id;
    }

    /// <summary>
    /// Gives the guest <paramref name="accountId"/> a name and a password in one conditional statement: only a guest is
    /// changed, and the unique index on the name decides between two accounts racing for one name. The id stays, so
    /// the account keeps its cloud document, its ledger, its redeems and its sessions.
    /// </summary>
    public NamingOutcome TryName(string accountId, string name, byte[] salt, byte[] hash, int iterations)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            UPDATE accounts SET name = @name, name_key = @key, is_guest = 0, password_salt = @salt, password_hash = @hash, password_iterations = @iterations
            WHERE id = @id AND is_guest = 1;
            """);
        command.AddParameter("@id", accountId);
        command.AddParameter("@name", name);
        command.AddParameter("@key", KeyOf(name));
        command.AddParameter("@salt", salt);
        command.AddParameter("@hash", hash);
        command.AddParameter("@iterations", (long)iterations);
        try
        {
            if (command.ExecuteNonQuery() == 1) return NamingOutcome.Named;
        }
        catch (System.Data.Common.DbException e) when (UniqueViolation.Is(e))
        {
            return NamingOutcome.NameTaken;
        }
        return FindById(accountId) == null ? NamingOutcome.NoAccount : NamingOutcome.AlreadyNamed;
    }

    public AccountRecord? FindByName(string name) => Find("name_key = @key", KeyOf(name));

    public AccountRecord? FindById(string id) => Find("id = @key", id);

    private AccountRecord? Find(string where, string key)
    {
        using var connection = database.Open();
        using var command = connection.Command($"SELECT id, name, is_guest, password_salt, password_hash, password_iterations FROM accounts WHERE {where};");
        command.AddParameter("@key", key);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new AccountRecord(
            reader.GetString(0),
            reader.IsDBNull(1) ? null : reader.GetString(1),
            Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture) != 0,
            reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3),
            reader.IsDBNull(4) ? null : (byte[])reader.GetValue(4),
            reader.IsDBNull(5) ? 0 : Convert.ToInt32(reader.GetValue(5), CultureInfo.InvariantCulture));
    }

    private static string KeyOf(string name) => name.ToLowerInvariant();

    private static string NewId() => "acc_" + Guid.NewGuid().ToString("N");
}
