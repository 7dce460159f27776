namespace HostServices.Data;

/// <summary>The text of each terms version, and which version each account accepted, and when.</summary>
public sealed class TermsStore(HostDatabase database, TimeProvider time)
{
    public bool IsAccepted(string accountId, string version)
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT 1 FROM terms_acceptance WHERE account_id = @account AND version = @version;");
        command.AddParameter("@account", accountId);
        command.AddParameter("@version", version);
        return command.ExecuteScalar() != null;
    }

    public void Accept(string accountId, string version)
    {
        using var connection = database.Open();
        using var command = connection.Command("INSERT INTO terms_acceptance (account_id, version, accepted_ms) VALUES (@account, @version, @now) ON CONFLICT DO NOTHING;");
        command.AddParameter("@account", accountId);
        command.AddParameter("@version", version);
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Publishes a version's text unless that version already has one; false when it had. A published text never
    /// changes, so players who accepted a version all accepted the same words: new words need a new version.
    /// </summary>
    public bool Publish(TermsText text)
    {
        using var connection = database.Open();
        using var command = connection.Command("INSERT INTO terms_texts (version, terms, privacy, published_ms) VALUES (@version, @terms, @privacy, @now) ON CONFLICT DO NOTHING;");
        command.AddParameter("@version", text.Version);
        command.AddParameter("@terms", text.Terms);
        command.AddParameter("@privacy", text.Privacy);
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>The published text of a version, or null when none was published.</summary>
    public TermsText? Find(string version)
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT terms, privacy FROM terms_texts WHERE version = @version;");
        command.AddParameter("@version", version);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new TermsText(version, reader.GetString(0), reader.GetString(1)) : null;
    }
}
