using HostServices.Data;
using HostServices.Rewards;
using HostServices.Store;
using HostServices.Security;

namespace HostServices.Api;

/// <summary>What every endpoint shares: the options and the stores over one database.</summary>
public sealed class HostServiceContext
{
    public HostServiceContext(HostServerOptions options, HostDatabase database)
    {
        Options = options;
        Database = database;
        Accounts = new AccountStore(database, options.Time);
        Sessions = new SessionStore(database, options.Time, options.SessionLifetime);
        Terms = new TermsStore(database, options.Time);
        Telemetry = new TelemetryStore(database, options.Time);
        Cloud = new CloudSnapshotStore(database, options.Time);
        Catalogs = new StoreCatalogStore(database, options.Time);
        Ledger = new StoreLedger(database, options.Time, new ReceiptSigner(new ServerKeyStore(database, options.Time)));
        var rewardCatalog = Path.Combine(options.DataDirectory, RewardCatalog.FILE_NAME);
        Rewards = File.Exists(rewardCatalog) ? RewardCatalog.LoadFile(rewardCatalog) : null;
        GiftCodes = new GiftCodeStore(database, options.Time);
        SignIns = new SignInThrottle(database, options.Time, options.Throttle);
        DailyCounts = new DailyCountStore(database, options.Time);
        Passwords = new PasswordHasher(Math.Max(HostServerOptions.MINIMUM_PASSWORD_ITERATIONS, options.PasswordIterations));
    }

    public HostServerOptions Options { get; }

    public HostDatabase Database { get; }

    public AccountStore Accounts { get; }

    public SessionStore Sessions { get; }

    public TermsStore Terms { get; }

    public TelemetryStore Telemetry { get; }

    public CloudSnapshotStore Cloud { get; }

    public StoreCatalogStore Catalogs { get; }

    public StoreLedger Ledger { get; }

    /// <summary>The game's reward catalog kept in the data folder, which store products are checked against; null when there is none.</summary>
    public RewardCatalog? Rewards { get; }
    public GiftCodeStore GiftCodes { get; }

    public PasswordHasher Passwords { get; }

    public SignInThrottle SignIns { get; }

    /// <summary>Cloud conflicts and server errors per day, for the operators' dashboard.</summary>
    public DailyCountStore DailyCounts { get; }

    public string RemoteConfigPath => Path.Combine(Options.DataDirectory, RemoteConfigEndpoints.FILE_NAME);
}
