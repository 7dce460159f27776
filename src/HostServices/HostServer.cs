using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using HostServices.Api;
using HostServices.Data;
using HostServices.Logging;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace HostServices;

/// <summary>
/// One running server: HTTPS only, on the certificate of its data folder. The game starts one inside its own process;
/// the command line starts one alone. <see cref="BaseUrl"/> is the bound address (the real port when 0 was asked for).
/// </summary>
public sealed partial class HostServer : IAsyncDisposable
{
    public const string LOG_FILE = "host-services.log";

    /// <summary>The largest request body the server reads at all; each endpoint has its own, lower limit.</summary>
    public const int MAX_REQUEST_BODY = 1024 * 1024;

    /// <summary>The terms of service in <see cref="HostServerOptions.TermsSeedDirectory"/>.</summary>
    public const string TERMS_FILE = "terms.txt";

    /// <summary>The privacy policy in <see cref="HostServerOptions.TermsSeedDirectory"/>.</summary>
    public const string PRIVACY_FILE = "privacy.txt";

    private readonly WebApplication app;
    private readonly FileLoggerProvider logFile;

    private HostServer(WebApplication app, FileLoggerProvider logFile, Uri baseUrl, string pin, HostServiceContext context, string? storeCatalogProblem)
    {
        this.app = app;
        this.logFile = logFile;
        BaseUrl = baseUrl;
        Pin = pin;
        Context = context;
        StoreCatalogProblem = storeCatalogProblem;
    }

    public Uri BaseUrl { get; }

    /// <summary>The lowercase hex SHA-256 of the certificate's DER bytes; clients trust this certificate only.</summary>
    public string Pin { get; }

    public HostServiceContext Context { get; }

    public string LogPath => logFile.Path;

    /// <summary>The scrape endpoint's address (its path is <see cref="Metrics.MetricsListener.PATH"/>); null when the options give none.</summary>
    public Uri? MetricsUrl => app.Services.GetService<Metrics.MetricsListener>()?.BaseUrl;

    /// <summary>
    /// Why the store catalog seed could not be published (null when it was, or when there was nothing to publish): the
    /// store then has no catalog until the operator publishes one, and everything else serves as usual.
    /// </summary>
    public string? StoreCatalogProblem { get; }

    public static async Task<HostServer> StartAsync(HostServerOptions options, CancellationToken cancel = default)
    {
        if (options.Check() is { } problem) throw new ArgumentException(problem.Message, nameof(options));
        var url = new Uri(options.Url);
        PrivateFile.PrepareFolder(options.DataDirectory);
        PrivateFile.Restrict(Path.Combine(options.DataDirectory, RemoteConfigStore.FILE_NAME));
        PrivateFile.Restrict(Path.Combine(options.DataDirectory, Rewards.RewardCatalog.FILE_NAME));
        var certificate = ServerCertificate.Load(options);
        var database = HostDatabase.Create(options);
        try
        {
            database.Migrate();
            var seedNotes = SeedSharedDocuments(options, database);
            SeedTerms(options, database);
            var server = await ListenAsync(options, url, certificate, database, seedNotes, cancel).ConfigureAwait(false);
            await server.StartConsoleAsync(options, certificate, cancel).ConfigureAwait(false);
            return server;
        }
        catch
        {
            // A server that did not start keeps no pooled connection open on the database.
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Why the address's port cannot be listened on (past 65535), or null. The address then does not parse as a URL at
    /// all, and saying so is the only way the operator learns which part is wrong.
    /// </summary>
    public static string? PortProblem(string address)
    {
        var port = PortRule().Match(address);
        if (!port.Success) return null;
        var digits = port.Groups["port"].Value;
        var significant = digits.TrimStart('0');
        if (significant.Length == 0 || (significant.Length <= 5 && int.Parse(significant, System.Globalization.CultureInfo.InvariantCulture) <= IPEndPoint.MaxPort)) return null;
        return $"The port {digits} of '{address}' is out of range: a port is at most {IPEndPoint.MaxPort}.";
    }

    // The authority's port: after the scheme and the host (a bracketed IPv6 address or a name without a colon).
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*://(?:[^/?#@]*@)?(?:\\[[^\\]]*\\]|[^/?#:\\[]*):(?<port>[0-9]+)(?:[/?#]|\\z)")]
    private static partial Regex PortRule();

    private static async Task<HostServer> ListenAsync(HostServerOptions options, Uri url, X509Certificate2 certificate, HostDatabase database, IReadOnlyList<(LogLevel Level, string Text)> seedNotes, CancellationToken cancel)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDirectory, Args = Array.Empty<string>() });
        // The log keeps wall-clock time whatever clock the services run on.
        var logFile = new FileLoggerProvider(Path.Combine(options.DataDirectory, LOG_FILE), options.LogFileSizeLimit, options.LogFilesKept, TimeProvider.System);
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(logFile);
        if (options.LogToConsole)
        {
            builder.Logging.AddConsole(o => o.FormatterName = OneLineConsoleFormatter.NAME).AddConsoleFormatter<OneLineConsoleFormatter, ConsoleFormatterOptions>();
        }
        // The framework's own request logging stays at warnings: it never needs to see a header or a body.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MAX_REQUEST_BODY;
            kestrel.AddServerHeader = false;
            var address = url.Host == "localhost" ? System.Net.IPAddress.Loopback : System.Net.IPAddress.Parse(url.Host);
            kestrel.Listen(address, url.Port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(certificate);
            });
        });
        // The one options record (the command line's, or the game's for the server inside it) is the services' options:
        // everything the server builds takes it as IOptions<HostServerOptions>.
        builder.Services.AddSingleton(Options.Create(options));
        builder.Services.AddHostStores(database);
        RequestLimits.Add(builder.Services, options);
        SessionAuthentication.Add(builder.Services);
        HealthEndpoints.Add(builder.Services);
        Metrics.MetricsListener.Add(builder.Services, options, certificate);
        // The handler's own notes (a request without a session) say nothing the 401 does not.
        builder.Logging.AddFilter(typeof(SessionAuthentication).FullName, LogLevel.Warning);
        var app = builder.Build();
        app.Logger.LogInformation("host services {Version}", CommandLineSupport.ProgramVersion.Current);
        HostServiceContext context;
        string? storeCatalogProblem;
        try
        {
            context = app.Services.GetRequiredService<HostServiceContext>();
            storeCatalogProblem = SeedStoreCatalog(options, context);
            TrustedProxies.Map(app, options.TrustedProxies);
            ServerErrorCount.Map(app, context.DailyCounts);
            ClientVersionGate.Map(app, app.Services.GetRequiredService<IOptions<HostServerOptions>>().Value);
            // The body is read before a turn under the work limit and the answer sent after it: a turn covers the work only.
            RequestBuffering.Map(app, MAX_REQUEST_BODY);
            app.UseRateLimiter();
            StorageFull.Map(app);
            Metrics.MetricsListener.Map(app);
            app.UseAuthentication();
            app.UseAuthorization();
            HealthEndpoints.Map(app);
            var v1 = app.MapGroup("/v1").RequireAuthorization();
            AccountEndpoints.Map(v1, app.Logger);
            TermsEndpoints.Map(v1, app.Logger);
            RemoteConfigEndpoints.Map(v1);
            TelemetryEndpoints.Map(v1);
            CloudEndpoints.Map(v1, app.Logger);
            StoreEndpoints.Map(v1, app.Logger);
            GiftCodeEndpoints.Map(v1, app.Logger);
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            logFile.Dispose();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var boundUri = new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        var pin = ServerCertificate.PinOf(certificate);
        app.Logger.LogInformation("listening on {Url}, schema {Schema} on {Provider}", boundUri, HostDatabase.SchemaVersion, context.Database.Provider);
        if (storeCatalogProblem != null) app.Logger.LogError("the store is closed: {Problem}", storeCatalogProblem);
        foreach (var note in seedNotes) app.Logger.Log(note.Level, "{Note}", note.Text);
        if (context.RemoteConfigs.LatestRevision() == null) app.Logger.LogWarning("no remote configuration is published: clients get an empty one and keep their defaults");
        return new HostServer(app, logFile, new Uri($"https://{url.Host}:{boundUri.Port}/"), pin, context, storeCatalogProblem);
    }

    /// <summary>
    /// A database that never had a remote configuration or a reward catalog publishes the first one from the files this
    /// node was given, or those an older server kept in its data folder. A database that has them keeps them: what an
    /// operator published is never replaced by a node's start. Answers what to log once the log is open.
    /// </summary>
    private static List<(LogLevel Level, string Text)> SeedSharedDocuments(HostServerOptions options, HostDatabase database)
    {
        var notes = new List<(LogLevel, string)>();
        // A catalog the node is told to use must be there, as before; which one is served is the database's to say.
        if (options.RewardCatalogPath != null && !File.Exists(options.RewardCatalogPath))
        {
            throw new FileNotFoundException($"The reward catalog {options.RewardCatalogPath} does not exist.", options.RewardCatalogPath);
        }
        var folderConfig = Path.Combine(options.DataDirectory, RemoteConfigStore.FILE_NAME);
        var folderRewards = Path.Combine(options.DataDirectory, Rewards.RewardCatalog.FILE_NAME);
        // The folder's remote configuration was served over the seed it was first copied from; the given reward
        // catalog replaced the folder's copy on every start.
        Seed(new RemoteConfigStore(database, options.Time), "remote configuration", "remote-config", RemoteConfigStore.Problem, notes, false, folderConfig, options.RemoteConfigSeedPath);
        Seed(new RewardCatalogStore(database, options.Time), "reward catalog", "rewards", static text => Rewards.RewardCatalog.Load(text) is { IsValid: false } refused ? refused.Error : null, notes, options.RewardCatalogFollowsGivenFile, options.RewardCatalogPath, folderRewards);
        return notes;
    }

    private static void SeedTerms(HostServerOptions options, HostDatabase database)
    {
        if (options.TermsSeedDirectory == null) return;
        string Read(string name)
        {
            var path = Path.Combine(options.TermsSeedDirectory, name);
            if (!File.Exists(path)) throw new FileNotFoundException($"The terms seed {path} does not exist.", path);
            return File.ReadAllText(path).ReplaceLineEndings("\n").Trim();
        }
        new TermsStore(database, options.Time).Publish(new TermsText(options.TermsVersion, Read(TERMS_FILE), Read(PRIVACY_FILE)));
    }

    private static void Seed(PublishedDocumentStore store, string what, string group, Func<string, string?> problemOf, List<(LogLevel, string)> notes, bool firstFollows, params string?[] candidates)
    {
        var current = store.Latest();
        foreach (var path in candidates)
        {
            if (path == null || !File.Exists(path)) continue;
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add((LogLevel.Error, $"the {what} seed {path} cannot be read ({e.GetType().Name})"));
                return;
            }
            if (current != null && firstFollows && path == candidates[0] && current.Value.Data != text && problemOf(text) == null)
            {
                var (_, revision) = store.Publish(text);
                notes.Add((LogLevel.Information, $"the {what} of {path} is published as revision {revision}"));
                return;
            }
            if (current != null)
            {
                if (current.Value.Data != text) notes.Add((LogLevel.Warning, $"the {what} in {path} is not served: the database's revision {current.Value.Revision} is, and a change is published with: admin {group} publish FILE"));
                return;
            }
            if (problemOf(text) is { } problem)
            {
                notes.Add((LogLevel.Error, $"the {what} seed {path} is refused: {problem}"));
                return;
            }
            // A node starting alongside may have seeded it a moment before: its revision stands.
            if (store.Seed(text)) notes.Add((LogLevel.Information, $"the {what} of {path} is published as the database's first revision"));
            return;
        }
    }

    /// <summary>
    /// A store without any catalog publishes the seed. A seed that cannot be read or is refused only keeps the store
    /// closed: sign-in, cloud saves and gift codes do not depend on it. Answers the reason, or null.
    /// </summary>
    private static string? SeedStoreCatalog(HostServerOptions options, HostServiceContext context)
    {
        if (options.StoreCatalogSeedPath == null || context.Catalogs.Current() != null) return null;
        string text;
        try
        {
            text = File.ReadAllText(options.StoreCatalogSeedPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the store catalog seed {options.StoreCatalogSeedPath} cannot be read ({e.GetType().Name}).";
        }
        var document = Store.StoreCatalogDocument.Parse(text, context.Rewards, out var error);
        if (document == null) return $"the store catalog seed {options.StoreCatalogSeedPath} is refused: {error}";
        context.Catalogs.Publish(document);
        return null;
    }

    /// <summary>The operators' web console beside the API, when the options give it an address; null otherwise.</summary>
    public OperatorConsole.ConsoleHost? Console { get; private set; }

    private async Task StartConsoleAsync(HostServerOptions options, X509Certificate2 certificate, CancellationToken cancel)
    {
        if (options.AdminUrl == null) return;
        try
        {
            Console = await OperatorConsole.ConsoleHost.StartAsync(options, Context, certificate, cancel).ConfigureAwait(false);
        }
        catch
        {
            // The database is disposed by the caller's clean-up; only the API's host is this method's to stop.
            await app.DisposeAsync().ConfigureAwait(false);
            logFile.Dispose();
            throw;
        }
        app.Logger.LogInformation("operator console on {Url}", Console.BaseUrl);
    }

    public async Task StopAsync()
    {
        if (Console != null) await Console.StopAsync().ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (Console != null) await Console.DisposeAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Context.Database.Dispose();
        logFile.Dispose();
    }
}
