using System.Globalization;

namespace HostServices.Data;

/// <summary>
/// Failed sign-ins counted per key (a name, a source address) in the database, so that every node sharing it sees one
/// count. Once a key has used its free failures, each further failure blocks it for a delay that doubles up to the
/// maximum; attempts while blocked are refused unchecked and do not count.
/// <para>
/// An attempt takes a turn on each of its keys before its password is checked: one conditional statement counts it as
/// a failure, and blocks the key when that uses up the free ones, unless the key is blocked already. So attempts sent
/// at the same moment queue on the key's row, and no more of them are checked than the count allows; a correct
/// password gives its turn back afterwards. Nodes racing on one key never lose a failure or shorten a wait.
/// </para>
/// </summary>
public sealed class SignInThrottle(HostDatabase database, TimeProvider time, HostThrottleOptions options)
{
    private const int MAXIMUM_DOUBLINGS = 30;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Takes a turn on every one of <paramref name="keys"/> (each with its free failures), counting this attempt as a
    /// failure until <see cref="Succeeded"/> or <see cref="GiveBack"/> says otherwise. Zero when the attempt may be
    /// checked; otherwise how long the blocked key must still wait, and no turn is kept.
    /// </summary>
    public TimeSpan TakeTurns(IReadOnlyList<(string Key, int Free)> keys, out List<SignInTurn> turns)
    {
        turns = new List<SignInTurn>(keys.Count);
        if (keys.Count == 0) return TimeSpan.Zero;
        var now = Now;
        using var connection = database.Open();
        foreach (var (key, free) in keys)
        {
            var turn = TakeTurn(connection, key, free, now);
            if (turn != null)
            {
                turns.Add(turn);
                continue;
            }
            foreach (var taken in turns) GiveBack(connection, taken);
            turns.Clear();
            return WaitOf(connection, key, now);
        }
        return TimeSpan.Zero;
    }

    /// <summary>The attempt's password was right: a key starts over.</summary>
    public void Succeeded(string key)
    {
        using var connection = database.Open();
        using var command = connection.Command("DELETE FROM sign_in_failures WHERE throttle_key = @key;");
        command.AddParameter("@key", key);
        command.ExecuteNonQuery();
    }

    /// <summary>The attempt's password was right: its turn on a key that keeps its count (an address) is not a failure.</summary>
    public void GiveBack(SignInTurn turn)
    {
        using var connection = database.Open();
        GiveBack(connection, turn);
    }

    /// <summary>Counts nobody added to for a while, and no longer blocking, are dropped so the table stays small.</summary>
    public void ForgetQuietCounts()
    {
        var now = Now;
        using var connection = database.Open();
        using var prune = connection.Command("DELETE FROM sign_in_failures WHERE last_failure_ms < @forget AND blocked_until_ms < @now;");
        prune.AddParameter("@forget", now - (long)options.FailureMemory.TotalMilliseconds);
        prune.AddParameter("@now", now);
        prune.ExecuteNonQuery();
    }

    /// <summary>The wait after the <paramref name="over"/>-th failure past the free ones (0 for the first).</summary>
    public TimeSpan DelayAfter(long over)
    {
        var doublings = (int)Math.Clamp(over, 0, MAXIMUM_DOUBLINGS);
        var delay = options.FirstDelay.TotalMilliseconds * Math.Pow(2, doublings);
        return TimeSpan.FromMilliseconds(Math.Min(delay, options.MaximumDelay.TotalMilliseconds));
    }

    /// <summary>
    /// The turn, or null when the key is blocked. The delay is worked out in the statement from the count it makes:
    /// the first delay doubled once per failure past the free ones, until it reaches its last value.
    /// </summary>
    private SignInTurn? TakeTurn(System.Data.Common.DbConnection connection, string key, int free, long now)
    {
        var last = LastDoubling();
        using var command = connection.Command("""
            INSERT INTO sign_in_failures (throttle_key, failures, last_failure_ms, blocked_until_ms) VALUES (@key, 1, @now, @fresh)
            ON CONFLICT (throttle_key) DO UPDATE SET
                failures = CASE WHEN sign_in_failures.last_failure_ms < @forget THEN 1 ELSE sign_in_failures.failures + 1 END,
                last_failure_ms = @now,
                blocked_until_ms = CASE
                    WHEN sign_in_failures.last_failure_ms < @forget THEN @fresh
                    WHEN sign_in_failures.failures + 1 < @free THEN sign_in_failures.blocked_until_ms
                    WHEN sign_in_failures.failures + 1 - @free >= @last THEN @now + @longest
                    ELSE @now + (@first << CAST(sign_in_failures.failures + 1 - @free AS INTEGER)) END
            WHERE sign_in_failures.blocked_until_ms <= @now
            RETURNING blocked_until_ms;
            """);
        command.AddParameter("@key", key);
        command.AddParameter("@now", now);
        command.AddParameter("@forget", now - (long)options.FailureMemory.TotalMilliseconds);
        command.AddParameter("@free", (long)free);
        command.AddParameter("@fresh", free <= 1 ? now + Milliseconds(DelayAfter(0)) : 0L);
        command.AddParameter("@first", Milliseconds(options.FirstDelay));
        command.AddParameter("@last", (long)last);
        command.AddParameter("@longest", Milliseconds(DelayAfter(last)));
        var blockedUntil = command.ExecuteScalar();
        return blockedUntil == null || blockedUntil is DBNull ? null : new SignInTurn(key, Convert.ToInt64(blockedUntil, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Takes the failure back, and the block it set when no other turn has changed the block since; the key was not
    /// blocked when the turn was taken, so lifting the turn's own block restores what was there.
    /// </summary>
    private static void GiveBack(System.Data.Common.DbConnection connection, SignInTurn turn)
    {
        using var command = connection.Command("""
            UPDATE sign_in_failures SET failures = failures - 1,
                blocked_until_ms = CASE WHEN blocked_until_ms = @ours THEN 0 ELSE blocked_until_ms END
            WHERE throttle_key = @key AND failures > 0;
            """);
        command.AddParameter("@key", turn.Key);
        command.AddParameter("@ours", turn.BlockedUntilMs);
        command.ExecuteNonQuery();
    }

    /// <summary>How long a key that refused a turn still waits; never zero, as the attempt was refused.</summary>
    private static TimeSpan WaitOf(System.Data.Common.DbConnection connection, string key, long now)
    {
        using var command = connection.Command("SELECT blocked_until_ms FROM sign_in_failures WHERE throttle_key = @key;");
        command.AddParameter("@key", key);
        var value = command.ExecuteScalar();
        var left = value == null || value is DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture) - now;
        return TimeSpan.FromMilliseconds(Math.Max(left, 1));
    }

    /// <summary>The count past the free ones from which the delay stays the same (the maximum, or the last doubling).</summary>
    private int LastDoubling()
    {
        var doublings = 0;
        while (doublings < MAXIMUM_DOUBLINGS && DelayAfter(doublings) < options.MaximumDelay) doublings++;
        return doublings;
    }

    private static long Milliseconds(TimeSpan span) => (long)span.TotalMilliseconds;
}
