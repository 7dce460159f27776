namespace HostServices.Data;

/// <summary>Telemetry events per account, a whole batch in one transaction.</summary>
public sealed class TelemetryStore(HostDatabase database, TimeProvider time)
{
    public void Insert(string accountId, IReadOnlyList<TelemetryRow> rows)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO telemetry (account_id, name, properties, client_ms, received_ms) VALUES ($account, $name, $properties, $client, $now);";
        var account = command.Parameters.Add("$account", Microsoft.Data.Sqlite.SqliteType.Text);
        var name = command.Parameters.Add("$name", Microsoft.Data.Sqlite.SqliteType.Text);
        var properties = command.Parameters.Add("$properties", Microsoft.Data.Sqlite.SqliteType.Text);
        var client = command.Parameters.Add("$client", Microsoft.Data.Sqlite.SqliteType.Integer);
        var now = command.Parameters.Add("$now", Microsoft.Data.Sqlite.SqliteType.Integer);
        account.Value = accountId;
        now.Value = time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var row in rows)
        {
            name.Value = row.Name;
            properties.Value = row.PropertiesJson;
            client.Value = row.ClientMs.HasValue ? row.ClientMs.Value : DBNull.Value;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }
}
