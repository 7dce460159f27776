using System.Globalization;

namespace HostServices.Data;

/// <summary>
/// Failed sign-ins counted per key (a name, a source address) in the database, so that every node sharing it sees one
/// count. Once a key has used its free failures, each further failure blocks it for a delay that doubles up to the
/// maximum; attempts while blocked are refused unchecked and do not count. Every change is one conditional statement,
/// so nodes racing on one key never lose a failure or shorten a wait.
/// </summary>
public sealed class SignInThrottle(HostDatabase database, TimeProvider time, HostThrottleOptions options)
{
    private const int MAXIMUM_DOUBLINGS = 30;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// How long the longest-blocked of <paramref name="keys"/> must still wait (zero when none is blocked), and whether
    /// any of them has a count at all (so a sign-in that succeeds only writes when there is a count to clear).
    /// </summary>
    public TimeSpan Wait(IReadOnlyList<string> keys, out bool counted)
    {
        counted = false;
        if (keys.Count == 0) return TimeSpan.Zero;
        using var connection = database.Open();
        var names = string.Join(", ", keys.Select((_, i) => "@k" + i.ToString(CultureInfo.InvariantCulture)));
        using var command = connection.Command($"SELECT MAX(blocked_until_ms) FROM sign_in_failures WHERE throttle_key IN ({names});");
        for (var i = 0; i < keys.Count; i++) command.AddParameter("@k" + i.ToString(CultureInfo.InvariantCulture), keys[i]);
        var value = command.ExecuteScalar();
        if (value == null || value is DBNull) return TimeSpan.Zero;
        counted = true;
        var left = Convert.ToInt64(value, CultureInfo.InvariantCulture) - Now;
        return left > 0 ? TimeSpan.FromMilliseconds(left) : TimeSpan.Zero;
    }

    /// <summary>Counts a failure for <paramref name="key"/>, blocking it when it has had <paramref name="free"/> or more.</summary>
    public void Failed(string key, int free)
    {
        var now = Now;
        var forget = now - (long)options.FailureMemory.TotalMilliseconds;
        using var connection = database.Open();
        long failures;
        using (var count = connection.Command("""
            INSERT INTO sign_in_failures (throttle_key, failures, last_failure_ms, blocked_until_ms) VALUES (@key, 1, @now, 0)
            ON CONFLICT (throttle_key) DO UPDATE SET
                failures = CASE WHEN sign_in_failures.last_failure_ms < @forget THEN 1 ELSE sign_in_failures.failures + 1 END,
                last_failure_ms = @now
            RETURNING failures;
            """))
        {
            count.AddParameter("@key", key);
            count.AddParameter("@now", now);
            count.AddParameter("@forget", forget);
            failures = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        if (failures >= free)
        {
            using var block = connection.Command("UPDATE sign_in_failures SET blocked_until_ms = @until WHERE throttle_key = @key AND blocked_until_ms < @until;");
            block.AddParameter("@key", key);
            block.AddParameter("@until", now + (long)DelayAfter(failures - free).TotalMilliseconds);
            block.ExecuteNonQuery();
        }
        // Counts nobody added to for a while, and no longer blocking, are dropped so the table stays small.
        using var prune = connection.Command("DELETE FROM sign_in_failures WHERE last_failure_ms < @forget AND blocked_until_ms < @now;");
        prune.AddParameter("@forget", forget);
        prune.AddParameter("@now", now);
        prune.ExecuteNonQuery();
    }

    /// <summary>A correct password: the key starts over.</summary>
    public void Succeeded(string key)
    {
        using var connection = database.Open();
        using var command = connection.Command("DELETE FROM sign_in_failures WHERE throttle_key = @key;");
        command.AddParameter("@key", key);
        command.ExecuteNonQuery();
    }

    /// <summary>The wait after the <paramref name="over"/>-th failure past the free ones (0 for the first).</summary>
    public TimeSpan DelayAfter(long over)
    {
        var doublings = (int)Math.Clamp(over, 0, MAXIMUM_DOUBLINGS);
        var delay = options.FirstDelay.TotalMilliseconds * Math.Pow(2, doublings);
        return TimeSpan.FromMilliseconds(Math.Min(delay, options.MaximumDelay.TotalMilliseconds));
    }
}
