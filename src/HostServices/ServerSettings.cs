using System.Collections;
using System.Globalization;
using HostServices.Data;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace HostServices;

/// <summary>
/// The standalone server's settings, in layers, each over the one before: the defaults of <see cref="HostServerOptions"/>,
/// a JSON settings file (<c>--settings FILE</c>), environment variables (<c>HOSTSERVICES_</c> and the setting's name,
/// <c>__</c> between nested names: <c>HOSTSERVICES_THROTTLE__FIRSTDELAY</c>) and the command line's flags. The result is
/// bound through the options pattern and checked once; a value that cannot be read or makes no sense is one line
/// naming the setting and where its value came from. A limit is turned off with the value <c>off</c>; a JSON null is
/// the same as leaving a setting out.
/// </summary>
public static class ServerSettings
{
    public const string ENVIRONMENT_PREFIX = "HOSTSERVICES_";

    private enum Kind { Text, Path, Number, Limit, Count, Duration, Provider, Switch }

    /// <summary>Every setting an operator may give, by the name the settings file and the environment use.</summary>
    private static readonly (string Key, Kind Kind)[] known =
    {
        (nameof(HostServerOptions.DataDirectory), Kind.Path),
        (nameof(HostServerOptions.Url), Kind.Text),
        (nameof(HostServerOptions.DatabaseProvider), Kind.Provider),
        (nameof(HostServerOptions.ConnectionString), Kind.Text),
        (nameof(HostServerOptions.CertificatePath), Kind.Text),
        (nameof(HostServerOptions.CertificateKeyPath), Kind.Text),
        (nameof(HostServerOptions.RemoteConfigSeedPath), Kind.Text),
        (nameof(HostServerOptions.RewardCatalogPath), Kind.Path),
        (nameof(HostServerOptions.StoreCatalogSeedPath), Kind.Text),
        (nameof(HostServerOptions.TermsVersion), Kind.Text),
        (nameof(HostServerOptions.TermsSeedDirectory), Kind.Path),
        (nameof(HostServerOptions.SessionLifetime), Kind.Duration),
        (nameof(HostServerOptions.PasswordIterations), Kind.Number),
        (nameof(HostServerOptions.CloudDocumentLimit), Kind.Number),
        (nameof(HostServerOptions.RequestConcurrency), Kind.Number),
        (nameof(HostServerOptions.RequestQueueLimit), Kind.Number),
        (nameof(HostServerOptions.LogFileSizeLimit), Kind.Count),
        (nameof(HostServerOptions.LogFilesKept), Kind.Number),
        (nameof(HostServerOptions.MinimumClientVersion), Kind.Text),
        (nameof(HostServerOptions.AdminUrl), Kind.Text),
        (nameof(HostServerOptions.AdminAllowRemote), Kind.Switch),
        (nameof(HostServerOptions.TrustedProxies), Kind.Text),
        (nameof(HostServerOptions.MetricsUrl), Kind.Text),
        (Throttle(nameof(HostThrottleOptions.FreeFailuresPerName)), Kind.Limit),
        (Throttle(nameof(HostThrottleOptions.FreeFailuresPerAddress)), Kind.Limit),
        (Throttle(nameof(HostThrottleOptions.FailureMemory)), Kind.Duration),
        (Throttle(nameof(HostThrottleOptions.FirstDelay)), Kind.Duration),
        (Throttle(nameof(HostThrottleOptions.MaximumDelay)), Kind.Duration),
        (Throttle(nameof(HostThrottleOptions.AccountCreationBurst)), Kind.Limit),
        (Throttle(nameof(HostThrottleOptions.AccountCreationRefill)), Kind.Duration),
        (Throttle(nameof(HostThrottleOptions.GuestCreationBurst)), Kind.Limit),
        (Throttle(nameof(HostThrottleOptions.GuestCreationRefill)), Kind.Duration),
    };

    /// <summary>A setting's name under Throttle, as the settings file nests it.</summary>
    public static string Throttle(string name) => nameof(HostServerOptions.Throttle) + ":" + name;

    /// <summary>The environment of this process, for <see cref="Read"/>.</summary>
    public static IDictionary ProcessEnvironment => Environment.GetEnvironmentVariables();

    /// <summary>
    /// The options the layers make, or null with the one-line problem. <paramref name="commandLine"/> holds the flags'
    /// values by setting name, each with the flag it came from; <paramref name="environment"/> is searched for the
    /// prefix (any other variable is left alone, as are names with the prefix that name no setting).
    /// </summary>
    public static HostServerOptions? Read(string? settingsFile, IReadOnlyDictionary<string, (string Flag, string Value)> commandLine, IDictionary environment, out string problem, string? defaultUrl = null)
    {
        problem = string.Empty;
        // By setting: its value and where it came from, the last layer that gives one winning.
        var values = new Dictionary<string, (string Value, string Source)>(StringComparer.OrdinalIgnoreCase);
        if (defaultUrl != null) values[nameof(HostServerOptions.Url)] = (defaultUrl, "the default");
        if (settingsFile != null && !ReadFile(settingsFile, values, out problem)) return null;
        foreach (DictionaryEntry variable in environment)
        {
            var name = (string)variable.Key;
            if (!name.StartsWith(ENVIRONMENT_PREFIX, StringComparison.OrdinalIgnoreCase) || variable.Value is not string text) continue;
            var key = name[ENVIRONMENT_PREFIX.Length..].Replace("__", ":", StringComparison.Ordinal);
            if (Find(key) is { } setting) values[setting.Key] = (text, $"the environment variable {name}");
        }
        foreach (var (key, given) in commandLine) values[Find(key)!.Value.Key] = (given.Value, $"the command line's {given.Flag}");

        var bound = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, (value, source)) in values)
        {
            var kind = Find(key)!.Value.Kind;
            if (!Normalise(kind, value, out var normal, out var expected))
            {
                problem = $"{key} must be {expected}; got '{value}' (from {source}).";
                return null;
            }
            bound[key] = normal;
        }

        var services = new ServiceCollection();
        services.AddOptions<HostServerOptions>().Bind(new ConfigurationBuilder().AddInMemoryCollection(bound).Build());
        services.AddSingleton<IValidateOptions<HostServerOptions>, Validation>();
        using var provider = services.BuildServiceProvider();
        try
        {
            return provider.GetRequiredService<IOptions<HostServerOptions>>().Value with { LogToConsole = true };
        }
        catch (OptionsValidationException e)
        {
            var failure = e.Failures.First();
            var separator = failure.IndexOf('\n', StringComparison.Ordinal);
            var (setting, message) = (failure[..separator], failure[(separator + 1)..]);
            problem = values.TryGetValue(setting, out var given) ? $"{message} (from {given.Source})" : message;
            return null;
        }
    }

    private static bool ReadFile(string path, Dictionary<string, (string Value, string Source)> values, out string problem)
    {
        problem = string.Empty;
        var full = Path.GetFullPath(path);
        var source = $"the settings file {full}";
        IConfigurationRoot file;
        try
        {
            file = new ConfigurationBuilder().AddJsonFile(full, optional: false, reloadOnChange: false).Build();
        }
        catch (FileNotFoundException)
        {
            problem = $"The settings file {full} does not exist.";
            return false;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            // The innermost reason is the parser's, with the line and the position.
            var innermost = e;
            while (innermost.InnerException != null) innermost = innermost.InnerException;
            var reason = innermost.Message;
            problem = $"The settings file {full} cannot be read: {reason.Split('\n')[0].TrimEnd()}";
            return false;
        }
        foreach (var (key, value) in file.AsEnumerable())
        {
            // Objects and JSON nulls have no value: a null leaves its setting at the layer below.
            if (value == null) continue;
            if (Find(key) is not { } setting)
            {
                problem = $"The settings file {full} names no setting '{key}'; the settings are {string.Join(", ", known.Select(k => k.Key))}.";
                return false;
            }
            values[setting.Key] = (value, source);
        }
        return true;
    }

    private static (string Key, Kind Kind)? Find(string key)
    {
        foreach (var setting in known)
        {
            if (string.Equals(setting.Key, key, StringComparison.OrdinalIgnoreCase)) return setting;
        }
        return null;
    }

    /// <summary>The value as the binder reads it, or false with what it should have been.</summary>
    private static bool Normalise(Kind kind, string value, out string? normal, out string expected)
    {
        var text = value.Trim();
        normal = text;
        expected = string.Empty;
        switch (kind)
        {
            case Kind.Number:
                expected = "a whole number";
                return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
            case Kind.Count:
                expected = "a whole number of bytes";
                return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _);
            case Kind.Limit:
                expected = "a whole number or off";
                if (text.Equals("off", StringComparison.OrdinalIgnoreCase))
                {
                    // The binder reads an empty value of a nullable number as null: the limit is off.
                    normal = string.Empty;
                    return true;
                }
                return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
            case Kind.Duration:
                expected = "a duration as [d.]hh:mm:ss";
                // A bare number would be read as days: the colon makes the unit plain.
                return text.Contains(':', StringComparison.Ordinal) && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out _);
            case Kind.Switch:
                expected = "true or false";
                if (!bool.TryParse(text, out var on)) return false;
                normal = on ? "true" : "false";
                return true;
            case Kind.Provider:
                expected = "sqlite or postgres";
                if (!HostCommandLine.TryParseProvider(text, out var provider)) return false;
                normal = provider.ToString();
                return true;
            case Kind.Path:
                expected = "a usable path";
                try
                {
                    normal = text.Length == 0 ? text : Path.GetFullPath(text);
                    return true;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    return false;
                }
            default:
                return true;
        }
    }

    /// <summary>The options' own checks, through the options pattern; the failure carries the setting's name on its first line.</summary>
    private sealed class Validation : IValidateOptions<HostServerOptions>
    {
        public ValidateOptionsResult Validate(string? name, HostServerOptions options) =>
            options.Check() is { } problem ? ValidateOptionsResult.Fail(problem.Setting + "\n" + problem.Message) : ValidateOptionsResult.Success;
    }
}
