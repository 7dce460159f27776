/*
 * Keeps terms acceptance as one row per account and version, so accepting one version says nothing
 * about another; both methods open their own connection and share no state.
 */
namespace HostServices.Data;

/// <summary>Which terms version each account accepted, and when.</summary>
public sealed class TermsStore(HostDatabase database, TimeProvider time)
{
    public bool IsAccepted(string accountId, string version)
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT 1 FROM terms_acceptance WHERE account_id = @account AND version = @version;");
        command.AddParameter("@account", accountId);
        command.AddParameter("@version", version);
        // ExecuteScalar gives null only when no row matched, because the query selects the
        // constant 1 and not a column that could be NULL.
        return command.ExecuteScalar() != null;
    }

    public void Accept(string accountId, string version)
    {
        using var connection = database.Open();
        // A row that hits a unique key is dropped without an error, so a repeated acceptance keeps
        // the time first stored.
        using var command = connection.Command("INSERT INTO terms_acceptance (account_id, version, accepted_ms) VALUES (@account, @version, @now) ON CONFLICT DO NOTHING;");
        command.AddParameter("@account", accountId);
        command.AddParameter("@version", version);
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
    }
}
