using System.Data;

namespace HostServices.Data;

/// <summary>Telemetry events per account, a whole batch in one transaction.</summary>
public sealed class TelemetryStore(HostDatabase database, TimeProvider time)
{
    public void Insert(string accountId, IReadOnlyList<TelemetryRow> rows)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.Command(
            "INSERT INTO telemetry (account_id, name, properties, client_ms, received_ms) VALUES (@account, @name, @properties, @client, @now);",
            transaction);
        command.AddParameter("@account", accountId).DbType = DbType.String;
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds()).DbType = DbType.Int64;
        var name = command.AddParameter("@name", null);
        var properties = command.AddParameter("@properties", null);
        var client = command.AddParameter("@client", null);
        name.DbType = DbType.String;
        properties.DbType = DbType.String;
        // Typed, so a batch whose first row has no client time still binds a number column on every provider.
        client.DbType = DbType.Int64;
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
