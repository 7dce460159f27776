using System.Diagnostics.Metrics;
using HostServices.Data;

namespace HostServices.Metrics;

/// <summary>
/// The server's own counts, on a meter of its own (<see cref="METER_NAME"/>): grants, purchases by the state they
/// entered, redeems by outcome, database errors and the live sessions. The stores count where they learn the outcome;
/// nothing here is stored, so a count is per node and starts again with it. No label holds an account, a code, a key or
/// anything else a client sent: every label value is one of a short fixed list.
/// </summary>
public sealed class HostMetrics
{
    public const string METER_NAME = "HostServices";

    private readonly Counter<long> grants;
    private readonly Counter<long> purchases;
    private readonly Counter<long> redeems;
    private readonly Counter<long> databaseErrors;
    private readonly SessionStore sessions;
    private readonly TimeProvider time;
    private readonly Lock sessionsRead = new();
    private long liveSessions;
    private DateTimeOffset? liveSessionsReadAt;

    /// <summary>
    /// How long a count of the live sessions serves scrapes. Counting is a read of the whole sessions table, and under
    /// a full load on SQLite one at every scrape of a second cost a fifth of the requests; the usual scrape interval
    /// is this long anyway.
    /// </summary>
    public static readonly TimeSpan SessionCountLifetime = TimeSpan.FromSeconds(15);

    /// <summary>The meter comes from the server's own factory, so two servers in one process never count into each other.</summary>
    public HostMetrics(IMeterFactory meters, HostDatabase database, SessionStore sessions, TimeProvider time)
    {
        this.sessions = sessions;
        this.time = time;
        var meter = meters.Create(METER_NAME);
        Provider = database.Provider == DatabaseProvider.Postgres ? "postgres" : "sqlite";
        grants = meter.CreateCounter<long>("hostservices.grants", "{grant}", "Rewards granted: a gift code redeemed or a purchase's receipt verified, by source.");
        purchases = meter.CreateCounter<long>("hostservices.purchases", "{transaction}", "Store transactions that entered a state, by that state.");
        redeems = meter.CreateCounter<long>("hostservices.redeems", "{redeem}", "Gift code redeems, by outcome.");
        databaseErrors = meter.CreateCounter<long>("hostservices.database.errors", "{error}", "Requests that failed on a database error, by provider.");
        meter.CreateObservableGauge("hostservices.sessions.active", ActiveSessions, "{session}",
            "Sessions neither expired nor revoked, on the database every node shares.");
    }

    private string Provider { get; }

    public void Granted(string source) => grants.Add(1, new KeyValuePair<string, object?>("source", source));

    /// <summary>One transaction entered <paramref name="state"/> (one of <see cref="TransactionStates"/>).</summary>
    public void Purchase(string state) => purchases.Add(1, new KeyValuePair<string, object?>("state", state.ToLowerInvariant()));

    public void Redeem(GiftRedeemOutcome outcome)
    {
        redeems.Add(1, new KeyValuePair<string, object?>("outcome", OutcomeLabel(outcome)));
        if (outcome == GiftRedeemOutcome.Redeemed) Granted(GRANT_GIFT_CODE);
    }

    public void DatabaseError() => databaseErrors.Add(1, new KeyValuePair<string, object?>("provider", Provider));

    public const string GRANT_GIFT_CODE = "gift_code";

    public const string GRANT_PURCHASE = "purchase";

    /// <summary>The outcome's label: its name in snake case (usage_limit_reached), as the series' other labels are spelt.</summary>
    public static string OutcomeLabel(GiftRedeemOutcome outcome) => outcome switch
    {
        GiftRedeemOutcome.Redeemed => "redeemed",
        GiftRedeemOutcome.Replayed => "replayed",
        GiftRedeemOutcome.NotFound => "not_found",
        GiftRedeemOutcome.Closed => "closed",
        GiftRedeemOutcome.NotStarted => "not_started",
        GiftRedeemOutcome.Expired => "expired",
        GiftRedeemOutcome.AlreadyUsed => "already_used",
        GiftRedeemOutcome.UsageLimitReached => "usage_limit_reached",
        _ => "other",
    };

    // Read at a scrape when the last count is older than its lifetime. A database that does not answer leaves the gauge
    // out of that scrape rather than failing it: the other series are what an operator needs most when it is down.
    private IEnumerable<Measurement<long>> ActiveSessions()
    {
        var now = time.GetUtcNow();
        lock (sessionsRead)
        {
            if (liveSessionsReadAt is not { } readAt || now - readAt >= SessionCountLifetime || now < readAt)
            {
                try
                {
                    liveSessions = sessions.CountLive();
                    liveSessionsReadAt = now;
                }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
                {
                    return Array.Empty<Measurement<long>>();
                }
            }
            return new[] { new Measurement<long>(liveSessions) };
        }
    }
}
