using HostServices.Data;

namespace HostServices;

/// <summary>
/// How one server runs: where its data lives, where it listens, and the tunables tests and operators change. The
/// standalone server's command line is read once into this record (<see cref="ServerCommandLine"/>), the game makes one
/// for the server inside it, and the web host binds it as its <c>IOptions&lt;HostServerOptions&gt;</c>.
/// </summary>
public sealed record HostServerOptions
{
    /// <summary>PBKDF2-SHA256 rounds for new passwords; stored per account, so raising it later keeps old hashes valid.</summary>
    public const int DEFAULT_PASSWORD_ITERATIONS = 600_000;

    /// <summary>The lowest round count the server accepts, so no setting can make a password cheap to guess.</summary>
    public const int MINIMUM_PASSWORD_ITERATIONS = 10_000;

    /// <summary>The default largest cloud document, in bytes: a full save is a few KiB, so this leaves ample room.</summary>
    public const int DEFAULT_CLOUD_DOCUMENT_LIMIT = 256 * 1024;

    /// <summary>The default queue for a turn: many times the clients a node expects at once, each body at most 1 MiB.</summary>
    public const int DEFAULT_REQUEST_QUEUE_LIMIT = 2000;

    /// <summary>10 MiB of log lines a file: days of a busy node's events, small enough to open in any editor.</summary>
    public const long DEFAULT_LOG_FILE_SIZE_LIMIT = 10L * 1024 * 1024;

    public const int DEFAULT_LOG_FILES_KEPT = 10;

    /// <summary>The smallest log file size accepted, so one event always fits in a file.</summary>
    public const long MINIMUM_LOG_FILE_SIZE_LIMIT = 16 * 1024;

    /// <summary>The folder of the certificate, its pin, the log and (on SQLite) the database; created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where the store lives: SQLite in the data folder (the default) or a PostgreSQL database several nodes share.</summary>
    public DatabaseProvider DatabaseProvider { get; init; } = DatabaseProvider.Sqlite;

    /// <summary>The PostgreSQL connection string (<c>Host=...;Database=...;Username=...</c>); SQLite takes none.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>The address to listen on; port 0 takes a free port, read back as <see cref="HostServer.BaseUrl"/>.</summary>
    public string Url { get; init; } = "https://127.0.0.1:0";

    /// <summary>
    /// The https address of the operators' web console, or null for none (the game's own server never has one). It is
    /// loopback unless <see cref="AdminAllowRemote"/> says otherwise.
    /// </summary>
    public string? AdminUrl { get; init; }

    /// <summary>
    /// The loopback https address of the Prometheus scrape endpoint, or null for none (the default; the game's own server
    /// never has one). It is an address of its own: the API's address never serves the metrics.
    /// </summary>
    public string? MetricsUrl { get; init; }

    /// <summary>Lets the console listen on an address other machines reach; off, a non-loopback address is refused.</summary>
    public bool AdminAllowRemote { get; init; }

    /// <summary>
    /// The load balancers in front of this node, as IP addresses or networks separated by commas; X-Forwarded-For is read
    /// from their connections only, so per-source limits see the player's address. Null (the default) reads it from none.
    /// </summary>
    public string? TrustedProxies { get; init; }

    public int PasswordIterations { get; init; } = DEFAULT_PASSWORD_ITERATIONS;

    /// <summary>The largest cloud document an account may upload, in bytes of UTF-8; a larger one is refused with 413.</summary>
    public int CloudDocumentLimit { get; init; } = DEFAULT_CLOUD_DOCUMENT_LIMIT;

    /// <summary>
    /// How many requests are worked on at once; the others wait for their turn without holding a thread. Null: twice the
    /// processor count (at least 8), enough to keep the database busy, few enough to keep threads to spare.
    /// </summary>
    public int? RequestConcurrency { get; init; }

    /// <summary>The number of requests worked on at once: <see cref="RequestConcurrency"/>, or the default for this machine.</summary>
    public int Concurrency => RequestConcurrency ?? Math.Max(8, 2 * Environment.ProcessorCount);

    /// <summary>How many requests may wait for a turn; one more is answered 503 at once rather than waiting without end.</summary>
    public int RequestQueueLimit { get; init; } = DEFAULT_REQUEST_QUEUE_LIMIT;

    /// <summary>Delays for failed sign-ins and rate limits on account and guest creation.</summary>
    public HostThrottleOptions Throttle { get; init; } = new();

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The terms version every account must have accepted before it may play online.</summary>
    public string TermsVersion { get; init; } = "2026-01";

    /// <summary>
    /// A folder holding <c>terms.txt</c> and <c>privacy.txt</c>: the text of <see cref="TermsVersion"/>, published when
    /// that version has none yet. A published version keeps its words; changed words need a new version.
    /// </summary>
    public string? TermsSeedDirectory { get; init; }

    /// <summary>A remote-configuration text published as the first revision when the database has none yet.</summary>
    public string? RemoteConfigSeedPath { get; init; }

    /// <summary>
    /// The given <see cref="RewardCatalogPath"/> is published whenever it differs from the database's current revision,
    /// instead of only seeding an empty database. The game's own server sets it: the game that ships the catalog is its
    /// only operator, and an update's new rewards must reach its gift codes and store. Not a setting of the standalone
    /// server, whose operators publish with the command line.
    /// </summary>
    public bool RewardCatalogFollowsGivenFile { get; init; }

    /// <summary>
    /// The game's reward catalog, published as the first revision when the database has none yet, so gift codes and
    /// store products are checked against the catalog the game grants from. Later ones come from the operator command
    /// line; a node's start never replaces what was published.
    /// </summary>
    public string? RewardCatalogPath { get; init; }

    /// <summary>A store catalog published as the first revision when the store has none yet (the game's own server ships one).</summary>
    public string? StoreCatalogSeedPath { get; init; }

    /// <summary>A PEM certificate to serve instead of the data folder's own; given with <see cref="CertificateKeyPath"/>.</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The PEM private key of <see cref="CertificatePath"/>, unencrypted (keep it readable by the server's user only).</summary>
    public string? CertificateKeyPath { get; init; }

    /// <summary>
    /// The oldest game version the server serves (1.4.0); an older game is answered 426 <c>CLIENT_TOO_OLD</c> and asked
    /// to update. Null (the default) serves every version.
    /// </summary>
    public string? MinimumClientVersion { get; init; }

    /// <summary>Also writes the log to the console (the standalone server does; the game's in-process one does not).</summary>
    public bool LogToConsole { get; init; }

    /// <summary>The size in bytes at which the log file is set aside and a new one begun (also at each new day, UTC).</summary>
    public long LogFileSizeLimit { get; init; } = DEFAULT_LOG_FILE_SIZE_LIMIT;

    /// <summary>How many log files are kept, the current one included; the oldest set-aside file goes first.</summary>
    public int LogFilesKept { get; init; } = DEFAULT_LOG_FILES_KEPT;

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// The most pages the SQLite file may hold on the server's connections (PRAGMA max_page_count; a number below the
    /// file's size holds it at its size); null keeps SQLite's own limit. It lets a test fill the database for real.
    /// </summary>
    public long? SqliteMaxPageCount { get; init; }

    /// <summary>
    /// The first setting that makes no sense, by its name as the settings file and the environment spell it (nested
    /// names joined by ':'), with the reason; null when every setting can serve. The certificate pair is read to check it.
    /// </summary>
    public (string Setting, string Message)? Check()
    {
        if (string.IsNullOrWhiteSpace(DataDirectory)) return (nameof(DataDirectory), "--data DIR is required: the folder of the certificate, the log and the SQLite database.");
        if (HostServer.PortProblem(Url) is { } portProblem) return (nameof(Url), portProblem);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttps) return (nameof(Url), $"The server listens on https only; got '{Url}'.");
        if ((DatabaseProvider == DatabaseProvider.Postgres) != (ConnectionString != null))
        {
            return DatabaseProvider == DatabaseProvider.Postgres
                ? (nameof(ConnectionString), "--database-provider postgres needs --connection-string \"Host=...;Database=...;Username=...\".")
                : (nameof(ConnectionString), "--connection-string is for --database-provider postgres; SQLite keeps its file in the data folder.");
        }
        if (!Api.TrustedProxies.TryParse(TrustedProxies, out _, out _, out var proxies)) return (nameof(TrustedProxies), proxies);
        if (Throttle.Check() is { } throttle) return (nameof(Throttle) + ":" + throttle.Setting, throttle.Message);
        if (RequestConcurrency < 1) return (nameof(RequestConcurrency), $"RequestConcurrency must be at least 1; got {RequestConcurrency}.");
        if (RequestQueueLimit < 0) return (nameof(RequestQueueLimit), $"RequestQueueLimit must be at least 0; got {RequestQueueLimit}.");
        if (CloudDocumentLimit < 1) return (nameof(CloudDocumentLimit), $"CloudDocumentLimit must be at least 1; got {CloudDocumentLimit}.");
        if (SessionLifetime <= TimeSpan.Zero) return (nameof(SessionLifetime), "SessionLifetime must be positive.");
        if (string.IsNullOrWhiteSpace(TermsVersion)) return (nameof(TermsVersion), "TermsVersion must not be empty.");
        if (TermsSeedDirectory != null && !(File.Exists(Path.Combine(TermsSeedDirectory, HostServer.TERMS_FILE)) && File.Exists(Path.Combine(TermsSeedDirectory, HostServer.PRIVACY_FILE))))
        {
            return (nameof(TermsSeedDirectory), $"The terms folder {TermsSeedDirectory} must hold {HostServer.TERMS_FILE} and {HostServer.PRIVACY_FILE}.");
        }
        if (LogFileSizeLimit < MINIMUM_LOG_FILE_SIZE_LIMIT) return (nameof(LogFileSizeLimit), $"LogFileSizeLimit must be at least {MINIMUM_LOG_FILE_SIZE_LIMIT}; got {LogFileSizeLimit}.");
        if (LogFilesKept < 1) return (nameof(LogFilesKept), $"LogFilesKept must be at least 1; got {LogFilesKept}.");
        if (AdminUrl != null && OperatorConsole.ConsoleHost.AddressProblem(AdminUrl, AdminAllowRemote) is { } adminProblem) return (nameof(AdminUrl), adminProblem);
        if (MetricsUrl != null && Metrics.MetricsListener.AddressProblem(MetricsUrl) is { } metricsProblem) return (nameof(MetricsUrl), metricsProblem);
        if (MinimumClientVersion != null && !Api.ClientVersion.TryParse(MinimumClientVersion, out _))
        {
            return (nameof(MinimumClientVersion), $"MinimumClientVersion must be a version like 1.4.0; got '{MinimumClientVersion}'.");
        }
        if ((CertificatePath, CertificateKeyPath) is not (null, null)
            && ServerCertificate.PairProblem(CertificatePath, CertificateKeyPath, Time.GetUtcNow()) is { } certificate)
        {
            return (CertificatePath == null ? nameof(CertificateKeyPath) : nameof(CertificatePath), certificate);
        }
        return null;
    }
}
