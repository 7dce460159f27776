using HostServices.Security;

namespace HostServices.Data;

/// <summary>
/// Sessions by the hash of their token, with an expiry and a revocation time; a token itself is never stored. Every
/// node on a shared database resolves every node's sessions.
/// </summary>
public sealed class SessionStore(HostDatabase database, TimeProvider time, TimeSpan lifetime)
{
    public (string Token, long ExpiresMs) Issue(string accountId)
    {
        var token = SessionToken.New();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var expires = now + (long)lifetime.TotalMilliseconds;
        using var connection = database.Open();
        using var command = connection.Command("INSERT INTO sessions (token_hash, account_id, created_ms, expires_ms, last_used_ms) VALUES (@hash, @account, @now, @expires, @now);");
        command.AddParameter("@hash", SessionToken.HashOf(token));
        command.AddParameter("@account", accountId);
        command.AddParameter("@now", now);
        command.AddParameter("@expires", expires);
        command.ExecuteNonQuery();
        return (token, expires);
    }

    /// <summary>How stale a session's last-use time may get: it is written at most once in this long, not on every request.</summary>
    public static readonly TimeSpan LastUsePrecision = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The account of a live session: known, not revoked, not expired; null otherwise. Its last-use time is brought up
    /// to date when it is older than <see cref="LastUsePrecision"/>, so a busy session costs one write in five minutes.
    /// </summary>
    public string? Resolve(string token)
    {
        var hash = SessionToken.HashOf(token);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        string account;
        long? lastUsed;
        using (var command = connection.Command("SELECT account_id, last_used_ms FROM sessions WHERE token_hash = @hash AND revoked_ms IS NULL AND expires_ms > @now;"))
        {
            command.AddParameter("@hash", hash);
            command.AddParameter("@now", now);
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return null;
            account = reader.GetString(0);
            lastUsed = reader.IsDBNull(1) ? null : Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
        }
        var stale = now - (long)LastUsePrecision.TotalMilliseconds;
        if (lastUsed == null || lastUsed <= stale)
        {
            // Conditional, so of several nodes seeing the same stale time one writes; the others change nothing.
            using var touch = connection.Command("UPDATE sessions SET last_used_ms = @now WHERE token_hash = @hash AND (last_used_ms IS NULL OR last_used_ms <= @stale);");
            touch.AddParameter("@hash", hash);
            touch.AddParameter("@now", now);
            touch.AddParameter("@stale", stale);
            touch.ExecuteNonQuery();
        }
        return account;
    }

    /// <summary>
    /// Which of <paramref name="candidates"/> are the tokens of live sessions, of any account: each is looked up by its
    /// hash, as sessions are stored, a few hundred to a statement.
    /// </summary>
    public HashSet<string> LiveAmong(IReadOnlyCollection<string> candidates)
    {
        var live = new HashSet<string>(StringComparer.Ordinal);
        if (candidates.Count == 0) return live;
        var byHash = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var candidate in candidates) byHash.TryAdd(SessionToken.HashOf(candidate), candidate);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        foreach (var chunk in byHash.Keys.Chunk(200))
        {
            var names = Enumerable.Range(0, chunk.Length).Select(i => "@h" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            using var command = connection.Command($"SELECT token_hash FROM sessions WHERE token_hash IN ({string.Join(", ", names)}) AND revoked_ms IS NULL AND expires_ms > @now;");
            for (var i = 0; i < chunk.Length; i++) command.AddParameter(names[i], chunk[i]);
            command.AddParameter("@now", now);
            using var reader = command.ExecuteReader();
            while (reader.Read()) live.Add(byHash[reader.GetString(0)]);
        }
        return live;
    }

    /// <summary>How many sessions are live now, of every account and every node.</summary>
    public long CountLive()
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT COUNT(*) FROM sessions WHERE revoked_ms IS NULL AND expires_ms > @now;");
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Ends a live session; false when there is none to end (unknown, already revoked or expired).</summary>
    public bool Revoke(string token)
    {
        using var connection = database.Open();
        using var command = connection.Command("UPDATE sessions SET revoked_ms = @now WHERE token_hash = @hash AND revoked_ms IS NULL AND expires_ms > @now;");
        command.AddParameter("@hash", SessionToken.HashOf(token));
        command.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        return command.ExecuteNonQuery() == 1;
    }
}
