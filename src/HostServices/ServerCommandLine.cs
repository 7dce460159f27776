/*
 * Turns the server's arguments into one checked options object, or into an exit code with a
 * message. Each call to the static Read builds a fresh instance, whose constructor registers the
 * option fields on one root command, and then gives that command and the TryRead callback to
 * CommandLineChecks.Read. TryRead collects the flags that were really given, keyed by setting
 * name, and ServerSettings.Read merges them with the other layers and validates the result. The
 * option fields are both registered and used as lookup keys, so parsing and reading must use the
 * same instance. A new flag therefore needs a field, a registration, a transfer in TryRead and a
 * row in the settings table of ServerSettings.
 */
using System.CommandLine;
using System.Diagnostics.CodeAnalysis;
using CommandLineSupport;
using HostServices.Data;

namespace HostServices;

/// <summary>
/// The standalone server's command line, parsed once into its <see cref="HostServerOptions"/>: <c>--data DIR</c>
/// (required here or in the settings), <c>--urls</c>, <c>--remote-config</c>, <c>--reward-catalog</c>,
/// <c>--database-provider</c>, <c>--connection-string</c>, <c>--certificate</c> with <c>--certificate-key</c>, the operators' console's
/// <c>--admin-urls</c> and <c>--admin-allow-remote</c>, the balancers' <c>--trusted-proxies</c>, the scrape endpoint's
/// <c>--metrics-urls</c>, the
/// sign-in and creation limits, and <c>--settings FILE</c>. The flags are the top layer of <see cref="ServerSettings"/>,
/// over the environment and the settings file. <c>--help</c> (or <c>-h</c>) prints them and ends with 0; a problem
/// anywhere ends with one line and exit code 2.
/// </summary>
public sealed class ServerCommandLine
{
    public const int USAGE = CommandLineChecks.USAGE;

    /// <summary>
    /// Used both in the help text of --urls and as the lowest layer passed to ServerSettings.Read,
    /// so the advertised default and the effective one cannot drift apart.
    /// </summary>
    public const string DEFAULT_URL = "https://127.0.0.1:5443";

    /// <summary>
    /// The parser does not enforce "required", because the settings file or the environment may
    /// supply the folder instead. A relative path is expanded against the current directory later,
    /// when ServerSettings normalises it.
    /// </summary>
    private readonly Option<string> data = CommandLineChecks.Value<string>("--data", "DIR",
        "the folder of the certificate, its pin, the log and the SQLite database (required, here or in the settings)", "--data needs a value.", ReadText);

    private readonly Option<string> urls = CommandLineChecks.Value<string>("--urls", "URL",
        $"the https address to listen on (default {DEFAULT_URL})", "--urls needs a value.", ReadUrl);

    /// <summary>
    /// Stays as typed apart from trimming, since ServerSettings treats it as plain text;
    /// --reward-catalog, --terms and --data are expanded to full paths there.
    /// </summary>
    private readonly Option<string> remoteConfig = CommandLineChecks.Value<string>("--remote-config", "FILE",
        "a remote configuration published when the database has none", "--remote-config needs a value.", ReadText);

    private readonly Option<string> rewardCatalog = CommandLineChecks.Value<string>("--reward-catalog", "FILE",
        "the game's reward catalog (gift codes and products are checked against it), published when the database has none", "--reward-catalog needs a value.", ReadText);

    private readonly Option<string> terms = CommandLineChecks.Value<string>("--terms", "DIR",
        "a folder with terms.txt and privacy.txt: the words of the current terms version, published once", "--terms needs a value.", ReadText);

    /// <summary>
    /// Parsed to the enum here so that a wrong name fails as a problem of this flag, then turned
    /// back into text in TryRead because the settings layers hold only strings.
    /// </summary>
    private readonly Option<DatabaseProvider> provider = CommandLineChecks.Value<DatabaseProvider>("--database-provider", "sqlite|postgres",
        "where the store lives (default sqlite, in the data folder)", "--database-provider needs a value.", ReadProvider);

    private readonly Option<string> connectionString = CommandLineChecks.Value<string>("--connection-string", "\"Host=...;Database=...;Username=...\"",
        "with --database-provider postgres: the database the server nodes share", "--connection-string needs a value.", ReadText);

    /// <summary>
    /// Not a setting itself: TryRead passes its value straight to ServerSettings.Read, where null
    /// means that no file is read.
    /// </summary>
    private readonly Option<string> settings = CommandLineChecks.Value<string>("--settings", "FILE",
        "a JSON settings file (see host-services.example.json); the environment (HOSTSERVICES_...) and these flags go over it", "--settings needs a value.", ReadText);

    /// <summary>
    /// To the parser this flag and --certificate-key are independent; ServerCertificate.ReadPair is
    /// what refuses one without the other.
    /// </summary>
    private readonly Option<string> certificate = CommandLineChecks.Value<string>("--certificate", "PEM",
        "a PEM certificate to serve instead of the data folder's own (with --certificate-key); its pin is printed", "--certificate needs a value.", ReadText);

    private readonly Option<string> certificateKey = CommandLineChecks.Value<string>("--certificate-key", "PEM",
        "the certificate's unencrypted PEM private key", "--certificate-key needs a value.", ReadText);

    private readonly Option<string> minimumClientVersion = CommandLineChecks.Value<string>("--minimum-client-version", "X.Y.Z",
        "answer an older game 426 CLIENT_TOO_OLD, so it asks its player to update (default: every version)", "--minimum-client-version needs a value.", ReadText);

    /// <summary>The limits' flags, each with the setting it gives.</summary>
    private readonly (Option<string> Option, string Setting)[] limits =
    {
        (Limit("--free-failures-per-name", "N|off", "failed sign-ins of one name before each further one waits (default 5)"), nameof(HostThrottleOptions.FreeFailuresPerName)),
        (Limit("--free-failures-per-address", "N|off", "failed sign-ins from one address before each further one waits (default 20)"), nameof(HostThrottleOptions.FreeFailuresPerAddress)),
        (Limit("--failure-memory", "hh:mm:ss", "how long failed sign-ins are counted after the last one (default 00:15:00)"), nameof(HostThrottleOptions.FailureMemory)),
        (Limit("--first-delay", "hh:mm:ss", "the wait after the first counted failure, doubled by each further one (default 00:00:01)"), nameof(HostThrottleOptions.FirstDelay)),
        (Limit("--maximum-delay", "hh:mm:ss", "the longest wait after failed sign-ins (default 00:05:00)"), nameof(HostThrottleOptions.MaximumDelay)),
        (Limit("--account-creation-burst", "N|off", "named accounts one address may make at once (default 5)"), nameof(HostThrottleOptions.AccountCreationBurst)),
        (Limit("--account-creation-refill", "hh:mm:ss", "how often one more named account may be made from an address (default 00:12:00)"), nameof(HostThrottleOptions.AccountCreationRefill)),
        (Limit("--guest-creation-burst", "N|off", "guests one address may make at once (default 10)"), nameof(HostThrottleOptions.GuestCreationBurst)),
        (Limit("--guest-creation-refill", "hh:mm:ss", "how often one more guest may be made from an address (default 00:06:00)"), nameof(HostThrottleOptions.GuestCreationRefill)),
    };

    private readonly Option<string> adminUrls = CommandLineChecks.Value<string>("--admin-urls", "URL",
        "the https address of the operators' web console (none unless given; loopback only unless --admin-allow-remote)", "--admin-urls needs a value.", ReadUrl);

    private readonly Option<string> metricsUrls = CommandLineChecks.Value<string>("--metrics-urls", "URL",
        "the loopback https address of the Prometheus scrape endpoint, GET /metrics (none unless given; never the API's address)", "--metrics-urls needs a value.", ReadUrl);

    private readonly Option<bool> adminAllowRemote = CommandLineChecks.Flag("--admin-allow-remote", "let --admin-urls be an address other machines reach");

    /// <summary>
    /// The comma-separated list travels as one string and is not split here.
    /// </summary>
    private readonly Option<string> trustedProxies = CommandLineChecks.Value<string>("--trusted-proxies", "ADDR[,ADDR...]",
        "the load balancers' addresses or networks (10.0.0.0/8), the only senders whose X-Forwarded-For is read (default none)", "--trusted-proxies needs a value.", ReadText);

    private readonly Command root;

    /// <summary>
    /// Kept in a field because TryRead is called back with only the parse result, yet has to pass
    /// the environment on to ServerSettings.Read.
    /// </summary>
    private readonly System.Collections.IDictionary environment;

    private ServerCommandLine(System.Collections.IDictionary environment)
    {
        this.environment = environment;
        root = CommandLineChecks.ProgramCommand("The host services server: it prints its address and its certificate pin and runs until Ctrl+C. "
            + "\"admin GROUP COMMAND ...\" runs one operator command instead (admin --help lists them).");
        // The parser knows only what is added to the root, so an option that has a field but no
        // line here would be reported as an unknown argument.
        root.Add(data);
        root.Add(urls);
        root.Add(remoteConfig);
        root.Add(rewardCatalog);
        root.Add(terms);
        root.Add(provider);
        root.Add(connectionString);
        root.Add(certificate);
        root.Add(certificateKey);
        root.Add(minimumClientVersion);
        // The limits come from their table both here and in TryRead, so another limit needs no
        // further line in either method.
        foreach (var (option, _) in limits) root.Add(option);
        root.Add(adminUrls);
        root.Add(adminAllowRemote);
        root.Add(trustedProxies);
        root.Add(metricsUrls);
        root.Add(settings);
    }

    /// <summary>
    /// Reads the line. Null when the process ends here, with <paramref name="exitCode"/>: 0 after the help (on
    /// <paramref name="output"/>), 2 after a problem (one line on <paramref name="error"/>).
    /// </summary>
    public static HostServerOptions? Read(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode) =>
        Read(args, ServerSettings.ProcessEnvironment, output, error, out exitCode);

    /// <summary>As <see cref="Read(IReadOnlyList{string}, TextWriter, TextWriter, out int)"/>, with the environment given.</summary>
    public static HostServerOptions? Read(IReadOnlyList<string> args, System.Collections.IDictionary environment, TextWriter output, TextWriter error, out int exitCode)
    {
        var line = new ServerCommandLine(environment);
        return CommandLineChecks.Read<HostServerOptions>(line.root, args, line.TryRead, output, error, out exitCode);
    }

    /// <summary>
    /// Returns true with options set and an empty error, or false with options null and a one-line
    /// error. A syntax problem returns before ServerSettings is called, so a bad line never gets as
    /// far as opening the settings file.
    /// </summary>
    private bool TryRead(ParseResult result, [MaybeNullWhen(false)] out HostServerOptions options, out string error)
    {
        options = null;
        error = CommandLineChecks.FirstProblem(result, Unmatched) ?? string.Empty;
        if (error.Length > 0) return false;
        // Each value keeps the flag it came from, so that a later check can name its source:
        // --first-delay 5 has no colon and ends as "Throttle:FirstDelay must be a duration as
        // [d.]hh:mm:ss; got '5' (from the command line's --first-delay)." Every key must be in the
        // table of ServerSettings, which throws on an unknown one instead of reporting a problem.
        var given = new Dictionary<string, (string Flag, string Value)>(StringComparer.Ordinal);
        Give(result, data, nameof(HostServerOptions.DataDirectory), given);
        Give(result, urls, nameof(HostServerOptions.Url), given);
        Give(result, remoteConfig, nameof(HostServerOptions.RemoteConfigSeedPath), given);
        Give(result, rewardCatalog, nameof(HostServerOptions.RewardCatalogPath), given);
        Give(result, terms, nameof(HostServerOptions.TermsSeedDirectory), given);
        // The enum cannot be null, so without the Gives check an absent flag would still yield
        // some provider and override the one in the settings file or the environment.
        if (result.Gives(provider)) given[nameof(HostServerOptions.DatabaseProvider)] = (provider.Name, result.GetValue(provider).ToString());
        Give(result, connectionString, nameof(HostServerOptions.ConnectionString), given);
        Give(result, certificate, nameof(HostServerOptions.CertificatePath), given);
        Give(result, certificateKey, nameof(HostServerOptions.CertificateKeyPath), given);
        Give(result, minimumClientVersion, nameof(HostServerOptions.MinimumClientVersion), given);
        Give(result, adminUrls, nameof(HostServerOptions.AdminUrl), given);
        Give(result, trustedProxies, nameof(HostServerOptions.TrustedProxies), given);
        Give(result, metricsUrls, nameof(HostServerOptions.MetricsUrl), given);
        // An absent switch stores nothing rather than "false", so a true from a lower layer
        // stands.
        if (result.Gives(adminAllowRemote)) given[nameof(HostServerOptions.AdminAllowRemote)] = (adminAllowRemote.Name, "true");
        // The limit's name is nested under Throttle: --free-failures-per-name off is stored as
        // "off" under Throttle:FreeFailuresPerName, and ServerSettings turns that into an empty
        // value, which binds as null.
        foreach (var (option, setting) in limits) Give(result, option, ServerSettings.Throttle(setting), given);
        // The standalone server's own address is under every layer; the record's (port 0) is for servers inside a process.
        options = ServerSettings.Read(result.GetValue(settings), given, environment, out error, DEFAULT_URL);
        return options != null;
    }

    /// <summary>
    /// Stores a value only when the flag is on the line; an absent flag leaves no entry, which is
    /// what lets the lower layers show through.
    /// </summary>
    private static void Give(ParseResult result, Option<string> option, string setting, Dictionary<string, (string Flag, string Value)> given)
    {
        if (result.Gives(option) && result.GetValue(option) is { } value) given[setting] = (option.Name, value);
    }

    /// <summary>
    /// Takes plain text even for numbers and durations, because "off" must get through;
    /// ServerSettings checks the form by the setting's kind. It is static because a field
    /// initialiser calls it.
    /// </summary>
    private static Option<string> Limit(string name, string helpName, string description) =>
        CommandLineChecks.Value<string>(name, helpName, description, $"{name} needs a value.", ReadText);

    /// <summary>
    /// Takes the names from the root command, so the list follows whatever the constructor
    /// registered.
    /// </summary>
    private string Unmatched(string arg) => $"Unknown argument '{arg}'. The options are {HostCommandLine.OptionNames(root)}.";

    /// <summary>
    /// Accepts any text, even empty, and leaves judgement to the checks made after the layers are
    /// merged.
    /// </summary>
    private static bool ReadText(string text, out string value, out string problem)
    {
        value = text;
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Checks the address while the line is parsed, and only for flags: addresses from the settings
    /// file or the environment do not pass through here.
    /// </summary>
    private static bool ReadUrl(string text, out string value, out string problem)
    {
        value = text;
        problem = HostServer.PortProblem(text) ?? string.Empty;
        return problem.Length == 0;
    }

    /// <summary>
    /// The problem text is filled in before parsing and remains on success, so only the returned
    /// bool tells whether the name was accepted.
    /// </summary>
    private static bool ReadProvider(string text, out DatabaseProvider value, out string problem)
    {
        problem = $"Unknown database provider '{text}': use sqlite or postgres.";
        return HostCommandLine.TryParseProvider(text, out value);
    }
}
