using System.Globalization;
using HostServices.Security;

namespace HostServices.Data;

/// <summary>An operator of the web console, as stored: never a player account.</summary>
public sealed record OperatorRecord(string Name, byte[] Salt, byte[] Hash, int Iterations, string SealedSecret, long LastCodeStep, long? DisabledMs, long CreatedMs)
{
    public bool IsDisabled => DisabledMs != null;
}

/// <summary>
/// Operators of the web console, their sessions and the audit trail of what they did. A session is found by the hash of
/// its cookie, as players' sessions are, and carries the token every form of that session must post back. A session
/// nobody used for <see cref="IdleTimeout"/> is over.
/// </summary>
public sealed class OperatorStore(HostDatabase database, TimeProvider time)
{
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromMinutes(30);

    /// <summary>How long before a session's last-seen time is written again: one write per minute at most, not per page.</summary>
    private static readonly TimeSpan SeenPrecision = TimeSpan.FromMinutes(1);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public bool TryCreate(string name, byte[] salt, byte[] hash, int iterations, string sealedSecret)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            INSERT INTO operators (name, password_salt, password_hash, password_iterations, sealed_secret, last_code_step, created_ms)
            VALUES (@name, @salt, @hash, @iterations, @secret, 0, @now) ON CONFLICT (name) DO NOTHING;
            """);
        command.AddParameter("@name", name);
        command.AddParameter("@salt", Convert.ToBase64String(salt));
        command.AddParameter("@hash", Convert.ToBase64String(hash));
        command.AddParameter("@iterations", (long)iterations);
        command.AddParameter("@secret", sealedSecret);
        command.AddParameter("@now", Now);
        return command.ExecuteNonQuery() == 1;
    }

    public OperatorRecord? Find(string name)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT name, password_salt, password_hash, password_iterations, sealed_secret, last_code_step, disabled_ms, created_ms
            FROM operators WHERE name = @name;
            """);
        command.AddParameter("@name", name);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new OperatorRecord(
            reader.GetString(0),
            Convert.FromBase64String(reader.GetString(1)),
            Convert.FromBase64String(reader.GetString(2)),
            Convert.ToInt32(reader.GetValue(3), CultureInfo.InvariantCulture),
            reader.GetString(4),
            Convert.ToInt64(reader.GetValue(5), CultureInfo.InvariantCulture),
            reader.IsDBNull(6) ? null : Convert.ToInt64(reader.GetValue(6), CultureInfo.InvariantCulture),
            Convert.ToInt64(reader.GetValue(7), CultureInfo.InvariantCulture));
    }

    /// <summary>Disables the operator and ends every session it has; false when there is no such operator.</summary>
    public bool Disable(string name)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var disable = connection.Command("UPDATE operators SET disabled_ms = COALESCE(disabled_ms, @now) WHERE name = @name;", transaction);
        disable.AddParameter("@name", name);
        disable.AddParameter("@now", Now);
        if (disable.ExecuteNonQuery() != 1) return false;
        EndSessionsOf(connection, transaction, name);
        transaction.Commit();
        return true;
    }

    /// <summary>A new authenticator secret; the old one, and every session signed in with it, stop working.</summary>
    public bool ResetSecret(string name, string sealedSecret)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var reset = connection.Command("UPDATE operators SET sealed_secret = @secret, last_code_step = 0 WHERE name = @name;", transaction);
        reset.AddParameter("@name", name);
        reset.AddParameter("@secret", sealedSecret);
        if (reset.ExecuteNonQuery() != 1) return false;
        EndSessionsOf(connection, transaction, name);
        transaction.Commit();
        return true;
    }

    /// <summary>
    /// Takes the code's time step for the operator: true once per step, so a code seen over someone's shoulder (or sent
    /// twice) does not sign in a second time. One conditional statement, so two nodes cannot both take it.
    /// </summary>
    public bool TakeCodeStep(string name, long step)
    {
        using var connection = database.Open();
        using var command = connection.Command("UPDATE operators SET last_code_step = @step WHERE name = @name AND last_code_step < @step AND disabled_ms IS NULL;");
        command.AddParameter("@name", name);
        command.AddParameter("@step", step);
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>A new session: its cookie value and the token its forms carry.</summary>
    public (string Cookie, string FormToken) StartSession(string name)
    {
        var cookie = SessionToken.New();
        var form = SessionToken.New();
        var now = Now;
        using var connection = database.Open();
        using var command = connection.Command("""
            INSERT INTO operator_sessions (token_hash, operator_name, form_token, created_ms, last_seen_ms) VALUES (@hash, @name, @form, @now, @now);
            """);
        command.AddParameter("@hash", SessionToken.HashOf(cookie));
        command.AddParameter("@name", name);
        command.AddParameter("@form", form);
        command.AddParameter("@now", now);
        command.ExecuteNonQuery();
        return (cookie, form);
    }

    /// <summary>The live session of a cookie (its operator enabled, used within the idle time-out), marked as seen now; or null.</summary>
    public (string Operator, string FormToken)? Resolve(string cookie)
    {
        var now = Now;
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT s.operator_name, s.form_token, s.last_seen_ms FROM operator_sessions s JOIN operators o ON o.name = s.operator_name
            WHERE s.token_hash = @hash AND s.ended_ms IS NULL AND o.disabled_ms IS NULL AND s.last_seen_ms > @idle;
            """);
        var hash = SessionToken.HashOf(cookie);
        command.AddParameter("@hash", hash);
        command.AddParameter("@idle", now - (long)IdleTimeout.TotalMilliseconds);
        string name, form;
        long seen;
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) return null;
            name = reader.GetString(0);
            form = reader.GetString(1);
            seen = Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture);
        }
        if (now - seen >= (long)SeenPrecision.TotalMilliseconds)
        {
            using var touch = connection.Command("UPDATE operator_sessions SET last_seen_ms = @now WHERE token_hash = @hash;");
            touch.AddParameter("@hash", hash);
            touch.AddParameter("@now", now);
            touch.ExecuteNonQuery();
        }
        return (name, form);
    }

    public void EndSession(string cookie)
    {
        using var connection = database.Open();
        using var command = connection.Command("UPDATE operator_sessions SET ended_ms = @now WHERE token_hash = @hash AND ended_ms IS NULL;");
        command.AddParameter("@hash", SessionToken.HashOf(cookie));
        command.AddParameter("@now", Now);
        command.ExecuteNonQuery();
    }

    /// <summary>Records one operator action: who, what (and on what), from where, now.</summary>
    public void Audit(string operatorName, string action, string detail, string source)
    {
        using var connection = database.Open();
        using var command = connection.Command("INSERT INTO operator_audit (at_ms, operator_name, action, detail, source) VALUES (@now, @name, @action, @detail, @source);");
        command.AddParameter("@now", Now);
        command.AddParameter("@name", operatorName);
        command.AddParameter("@action", action);
        command.AddParameter("@detail", detail);
        command.AddParameter("@source", source);
        command.ExecuteNonQuery();
    }

    /// <summary>The newest audit entries first, at most <paramref name="limit"/>, those of one operator when it is named.</summary>
    public List<AuditEntry> AuditTrail(int limit, string? operatorName = null)
    {
        using var connection = database.Open();
        using var command = connection.Command($"""
            SELECT at_ms, operator_name, action, detail, source FROM operator_audit
            {(operatorName == null ? string.Empty : "WHERE operator_name = @name")} ORDER BY at_ms DESC, id DESC LIMIT @limit;
            """);
        if (operatorName != null) command.AddParameter("@name", operatorName);
        command.AddParameter("@limit", (long)limit);
        using var reader = command.ExecuteReader();
        var entries = new List<AuditEntry>();
        while (reader.Read())
        {
            entries.Add(new AuditEntry(Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return entries;
    }

    private void EndSessionsOf(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction, string name)
    {
        using var end = connection.Command("UPDATE operator_sessions SET ended_ms = @now WHERE operator_name = @name AND ended_ms IS NULL;", transaction);
        end.AddParameter("@name", name);
        end.AddParameter("@now", Now);
        end.ExecuteNonQuery();
    }
}

public sealed record AuditEntry(long AtMs, string Operator, string Action, string Detail, string Source);
