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

    /// <summary>The folder of the certificate, its pin, the log and (on SQLite) the database; created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where the store lives: SQLite in the data folder (the default) or a PostgreSQL database several nodes share.</summary>
    public DatabaseProvider DatabaseProvider { get; init; } = DatabaseProvider.Sqlite;

    /// <summary>The PostgreSQL connection string (<c>Host=...;Database=...;Username=...</c>); SQLite takes none.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>The address to listen on; port 0 takes a free port, read back as <see cref="HostServer.BaseUrl"/>.</summary>
    public string Url { get; init; } = "https://127.0.0.1:0";

    public int PasswordIterations { get; init; } = DEFAULT_PASSWORD_ITERATIONS;

    /// <summary>The largest cloud document an account may upload, in bytes of UTF-8; a larger one is refused with 413.</summary>
    public int CloudDocumentLimit { get; init; } = DEFAULT_CLOUD_DOCUMENT_LIMIT;

    /// <summary>
    /// How many requests are worked on at once; the others wait for their turn without holding a thread. Twice the
    /// processor count by default (at least 8): enough to keep the database busy, few enough to keep threads to spare.
    /// </summary>
    public int RequestConcurrency { get; init; } = Math.Max(8, 2 * Environment.ProcessorCount);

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

    /// <summary>A remote-configuration text copied into the data folder on first run, when the folder has none yet.</summary>
    public string? RemoteConfigSeedPath { get; init; }

    /// <summary>
    /// The game's reward catalog. It is copied into the data folder (as reward_catalog.json) whenever it differs, so the
    /// operator command line checks new gift codes against the catalog the game grants from.
    /// </summary>
    public string? RewardCatalogPath { get; init; }

    /// <summary>A store catalog published as the first revision when the store has none yet (the game's own server ships one).</summary>
    public string? StoreCatalogSeedPath { get; init; }

    /// <summary>Also writes the log to the console (the standalone server does; the game's in-process one does not).</summary>
    public bool LogToConsole { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// The most pages the SQLite file may hold on the server's connections (PRAGMA max_page_count; a number below the
    /// file's size holds it at its size); null keeps SQLite's own limit. It lets a test fill the database for real.
    /// </summary>
    public long? SqliteMaxPageCount { get; init; }
}
