using HostServices.Data;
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
        GiftCodes = new GiftCodeStore(database, options.Time);
        Passwords = new PasswordHasher(Math.Max(HostServerOptions.MINIMUM_PASSWORD_ITERATIONS, options.PasswordIterations));
    }

    public HostServerOptions Options { get; }

    public HostDatabase Database { get; }

    public AccountStore Accounts { get; }

    public SessionStore Sessions { get; }

    public TermsStore Terms { get; }

    public TelemetryStore Telemetry { get; }

    public CloudSnapshotStore Cloud { get; }

    public GiftCodeStore GiftCodes { get; }

    public PasswordHasher Passwords { get; }

    public string RemoteConfigPath => Path.Combine(Options.DataDirectory, RemoteConfigEndpoints.FILE_NAME);
}
