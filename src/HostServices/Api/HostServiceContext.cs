using HostServices.Data;
using HostServices.Rewards;
using HostServices.Security;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>
/// The running server's stores, as the service collection made them, in one place for whoever holds the server: the
/// game that embeds it and the tests that look behind the wire. Endpoints take the services they use one by one.
/// </summary>
public sealed class HostServiceContext(
    IOptions<HostServerOptions> options,
    HostDatabase database,
    AccountStore accounts,
    SessionStore sessions,
    TermsStore terms,
    TelemetryStore telemetry,
    CloudSnapshotStore cloud,
    StoreCatalogStore catalogs,
    StoreLedger ledger,
    GiftCodeStore giftCodes,
    PasswordHasher passwords,
    SignInThrottle signIns,
    DailyCountStore dailyCounts,
    RemoteConfigStore remoteConfigs,
    RewardCatalogStore rewardCatalogs)
{
    public HostServerOptions Options { get; } = options.Value;

    public HostDatabase Database { get; } = database;

    public AccountStore Accounts { get; } = accounts;

    public SessionStore Sessions { get; } = sessions;

    public TermsStore Terms { get; } = terms;

    public TelemetryStore Telemetry { get; } = telemetry;

    public CloudSnapshotStore Cloud { get; } = cloud;

    public StoreCatalogStore Catalogs { get; } = catalogs;

    public StoreLedger Ledger { get; } = ledger;

    /// <summary>The game's current reward catalog, which store products are checked against; null when none was published.</summary>
    public RewardCatalog? Rewards => RewardCatalogs.Current();

    public RewardCatalogStore RewardCatalogs { get; } = rewardCatalogs;

    public RemoteConfigStore RemoteConfigs { get; } = remoteConfigs;

    public GiftCodeStore GiftCodes { get; } = giftCodes;

    public PasswordHasher Passwords { get; } = passwords;

    public SignInThrottle SignIns { get; } = signIns;

    /// <summary>Cloud conflicts and server errors per day, for the operators' dashboard.</summary>
    public DailyCountStore DailyCounts { get; } = dailyCounts;

}
