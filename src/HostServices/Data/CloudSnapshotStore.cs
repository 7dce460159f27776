using System.Globalization;

namespace HostServices.Data;

/// <summary>
/// One cloud document per account with a version. A write names the version it was based on and succeeds only when
/// that is still the stored one, decided by the statement itself, so two devices racing (on one node or on several
/// sharing a database) can never both win; the store never merges, the client does.
/// </summary>
public sealed class CloudSnapshotStore(HostDatabase database, TimeProvider time)
{
    public CloudSnapshot? Find(string accountId)
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT version, document FROM cloud_snapshots WHERE account_id = @account;");
        command.AddParameter("@account", accountId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new CloudSnapshot(Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), reader.GetString(1)) : null;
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
        using var command = connection.Command(basedOn == null
            ? """
              INSERT INTO cloud_snapshots (account_id, version, document, updated_ms) VALUES (@account, 1, @document, @now)
              ON CONFLICT (account_id) DO NOTHING;
              """
            : """
              UPDATE cloud_snapshots SET version = version + 1, document = @document, updated_ms = @now
              WHERE account_id = @account AND version = @basedOn;
              """, transaction);
        command.AddParameter("@account", accountId);
        command.AddParameter("@document", document);
        command.AddParameter("@now", now);
        if (basedOn != null) command.AddParameter("@basedOn", basedOn.Value);
        var stored = command.ExecuteNonQuery() == 1;
        using var read = connection.Command("SELECT version FROM cloud_snapshots WHERE account_id = @account;", transaction);
        read.AddParameter("@account", accountId);
        var current = read.ExecuteScalar();
        var version = current == null || current is DBNull ? 0 : Convert.ToInt64(current, CultureInfo.InvariantCulture);
        transaction.Commit();
        return new CloudWriteResult(stored, version);
    }
}
