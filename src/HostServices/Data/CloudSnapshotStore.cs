namespace HostServices.Data;

/// <summary>
/// One cloud document per account with a version. A write names the version it was based on and succeeds only when
/// that is still the stored one, decided by the statement itself, so two devices racing can never both win; the
/// store never merges, the client does.
/// </summary>
public sealed class CloudSnapshotStore(HostDatabase database, TimeProvider time)
{
    public CloudSnapshot? Find(string accountId)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT version, document FROM cloud_snapshots WHERE account_id = $account;";
        command.Parameters.AddWithValue("$account", accountId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new CloudSnapshot(reader.GetInt64(0), reader.GetString(1)) : null;
    }

    /// <summary>
    /// Stores <paramref name="document"/> when the account's stored version is <paramref name="basedOn"/> (null: the
    /// account has no document yet).
    /// </summary>
    public CloudWriteResult TryWrite(string accountId, long? basedOn, string document)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.Parameters.AddWithValue("$account", accountId);
        command.Parameters.AddWithValue("$document", document);
        command.Parameters.AddWithValue("$now", now);
        if (basedOn == null)
        {
            command.CommandText = """
                INSERT INTO cloud_snapshots (account_id, version, document, updated_ms) VALUES ($account, 1, $document, $now)
                ON CONFLICT(account_id) DO NOTHING;
                """;
        }
        else
        {
            command.CommandText = """
                UPDATE cloud_snapshots SET version = version + 1, document = $document, updated_ms = $now
                WHERE account_id = $account AND version = $basedOn;
                """;
            command.Parameters.AddWithValue("$basedOn", basedOn.Value);
        }
        var stored = command.ExecuteNonQuery() == 1;
        using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "SELECT version FROM cloud_snapshots WHERE account_id = $account;";
        read.Parameters.AddWithValue("$account", accountId);
        var version = read.ExecuteScalar() is long current ? current : 0;
        transaction.Commit();
        return new CloudWriteResult(stored, version);
    }
}
