/*
 * Calls ServerCommandLine.Read with arguments, a Hashtable of environment variables and text
 * writers made by each test, so one setting can be followed through the file, environment and flag
 * layers. Accepted input is judged by the returned options together with exit code 0, refused
 * input by null options, exit code 2 and a single line on the error writer. Settings files are
 * written to a temporary folder that belongs to one test case and is deleted when that case ends.
 */
using System.Collections;

namespace HostServices.Tests;

/// <summary>
/// The standalone server's settings in layers: the defaults, a settings file, HOSTSERVICES_ environment variables and the
/// flags, each over the one before, and a bad value anywhere refused in one line naming where it came from.
/// </summary>
public sealed class ServerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each data row, so each row gets an empty folder
    /// of its own and a settings.json written by one row is never seen by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hostservices-settings-").FullName;

    /// <summary>
    /// xUnit calls this after each case, passed or failed, which is why the tests do not delete the
    /// files they write.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Climbs from the folder the test binaries run in until a parent holds the example file, so
    /// the depth of the build output does not matter. At the root Parent is null, the loop ends and
    /// the exception names the problem instead of a later read failing on a bad path.
    /// </summary>
    public static string ExampleFile()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory != null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, "src", "HostServices", "host-services.example.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("The example settings file was not found above the test's folder.");
    }

    [Fact]
    public void The_example_settings_file_holds_every_default()
    {
        // The environment is an empty table, so only the file and the two flags can have shaped
        // these options.
        var options = ServerCommandLine.Read(new[] { "--data", "d", "--settings", ExampleFile() }, new Hashtable(), TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        // Options compare by value, so this one assertion covers the whole set: a default changed
        // in the code but not in the example file, or the other way round, fails here. The
        // relative folder "d" comes back as a full path, hence GetFullPath on the expected side.
        Assert.Equal(new HostServerOptions { DataDirectory = Path.GetFullPath("d"), Url = ServerCommandLine.DEFAULT_URL, LogToConsole = true }, options);
        // Check returns null when it finds nothing to object to, so the defaults must also pass
        // the server's own validation.
        Assert.Null(options!.Check());
    }

    /// <summary>
    /// A null in the first three columns leaves that layer out, while a null in the last means the
    /// limit is switched off. With no layer given the default of 5 stands. In the row "7", "off",
    /// null the file sets 7, the variable turns the limit off and no flag follows, so the result is
    /// null. A JSON null in the file counts as not given in the row where the variable then sets 8.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 5)]
    [InlineData("7", null, null, 7)]
    [InlineData("7", "8", null, 8)]
    [InlineData("7", "8", "9", 9)]
    [InlineData(null, null, "9", 9)]
    [InlineData("7", "off", null, null)]
    [InlineData("\"off\"", null, null, null)]
    [InlineData("7", "8", "off", null)]
    [InlineData("null", "8", null, 8)]
    public void Each_layer_goes_over_the_one_before(string? file, string? environment, string? flag, int? expected)
    {
        var args = new List<string> { "--data", "d" };
        // The value is pasted into the JSON unquoted, so 7 becomes a number, null a JSON null and
        // "off" a string only because its row carries the quotes. FirstDelay and Url share the
        // file to show that overriding one limit from above does not discard its neighbours.
        if (file != null) args.AddRange(new[] { "--settings", Settings("{\"Throttle\":{\"FreeFailuresPerName\":" + file + ",\"FirstDelay\":\"00:00:02\"},\"Url\":\"https://127.0.0.1:7001\"}") });
        if (flag != null) args.AddRange(new[] { "--free-failures-per-name", flag });
        // Two variables that must be passed over: one has the HOSTSERVICES_ prefix but names no
        // setting, the other has no prefix. An exit code of 0 shows that neither is refused,
        // unlike an unknown name in a settings file.
        var variables = new Hashtable { ["HOSTSERVICES_TEST_POSTGRES"] = "Host=elsewhere", ["PATH"] = "/bin" };
        // The double underscore separates the section from the setting, and the upper-case name
        // still reaches Throttle.FreeFailuresPerName.
        if (environment != null) variables["HOSTSERVICES_THROTTLE__FREEFAILURESPERNAME"] = environment;

        var options = ServerCommandLine.Read(args, variables, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        Assert.Equal(expected, options!.Throttle.FreeFailuresPerName);
        // What no layer above gives stays as the layer below left it.
        Assert.Equal(file == null ? TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(2), options.Throttle.FirstDelay);
        Assert.Equal(file == null ? ServerCommandLine.DEFAULT_URL : "https://127.0.0.1:7001", options.Url);
    }

    [Fact]
    public void Every_limit_has_a_flag()
    {
        // The word "off" must arrive as null and durations as hh:mm:ss, so "00:30:00" is thirty
        // minutes.
        var args = new[]
        {
            "--data", "d", "--free-failures-per-name", "3", "--free-failures-per-address", "off", "--failure-memory", "00:30:00",
            "--first-delay", "00:00:02", "--maximum-delay", "00:10:00", "--account-creation-burst", "2", "--account-creation-refill", "01:00:00",
            "--guest-creation-burst", "off", "--guest-creation-refill", "00:01:00",
        };

        var options = ServerCommandLine.Read(args, new Hashtable(), TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        // Comparing the whole throttle record catches a flag wired to the wrong property, since
        // one property then holds a value it should not.
        Assert.Equal(new HostThrottleOptions
        {
            FreeFailuresPerName = 3,
            FreeFailuresPerAddress = null,
            FailureMemory = TimeSpan.FromMinutes(30),
            FirstDelay = TimeSpan.FromSeconds(2),
            MaximumDelay = TimeSpan.FromMinutes(10),
            AccountCreationBurst = 2,
            AccountCreationRefill = TimeSpan.FromHours(1),
            GuestCreationBurst = null,
            GuestCreationRefill = TimeSpan.FromMinutes(1),
        }, options!.Throttle);
    }

    /// <summary>
    /// The first column chooses how the second is fed in, and the third is the start of the
    /// expected line. {file} and {folder} are filled in at run time because the temporary folder
    /// has no fixed name. The messages have two shapes that the rows pin exactly: a value that
    /// cannot be parsed puts its source before the final full stop, while a value refused by a
    /// later check ends its sentence first and has the source added after it.
    /// </summary>
    [Theory]
    [InlineData("env", "HOSTSERVICES_THROTTLE__FIRSTDELAY=5", "Throttle:FirstDelay must be a duration as [d.]hh:mm:ss; got '5' (from the environment variable HOSTSERVICES_THROTTLE__FIRSTDELAY).")]
    [InlineData("env", "HOSTSERVICES_URL=http://127.0.0.1:1", "The server listens on https only; got 'http://127.0.0.1:1'. (from the environment variable HOSTSERVICES_URL)")]
    [InlineData("env", "HOSTSERVICES_URL=https://127.0.0.1:70000", "The port 70000 of 'https://127.0.0.1:70000' is out of range: a port is at most 65535. (from the environment variable HOSTSERVICES_URL)")]
    [InlineData("env", "HOSTSERVICES_REQUESTCONCURRENCY=0", "RequestConcurrency must be at least 1; got 0. (from the environment variable HOSTSERVICES_REQUESTCONCURRENCY)")]
    [InlineData("env", "HOSTSERVICES_DATABASEPROVIDER=mysql", "DatabaseProvider must be sqlite or postgres; got 'mysql' (from the environment variable HOSTSERVICES_DATABASEPROVIDER).")]
    [InlineData("file", "{\"PasswordIterations\":\"many\"}", "PasswordIterations must be a whole number; got 'many' (from the settings file {file}).")]
    [InlineData("file", "{\"Throttle\":{\"FirstDelay\":\"00:01:00\",\"MaximumDelay\":\"00:00:30\"}}", "MaximumDelay must be at least FirstDelay. (from the settings file {file})")]
    [InlineData("env", "HOSTSERVICES_MINIMUMCLIENTVERSION=latest", "MinimumClientVersion must be a version like 1.4.0; got 'latest'. (from the environment variable HOSTSERVICES_MINIMUMCLIENTVERSION)")]
    [InlineData("file", "{\"LogFilesKept\":0}", "LogFilesKept must be at least 1; got 0. (from the settings file {file})")]
    [InlineData("file", "{\"Throttle\":{\"FreeFailures\":3}}", "The settings file {file} names no setting 'Throttle:FreeFailures'; the settings are DataDirectory, Url,")]
    [InlineData("file", "{\"Url\": ", "The settings file {file} cannot be read:")]
    [InlineData("flag", "--minimum-client-version 1.x", "MinimumClientVersion must be a version like 1.4.0; got '1.x'. (from the command line's --minimum-client-version)")]
    [InlineData("flag", "--terms /nonexistent-terms", "The terms folder /nonexistent-terms must hold terms.txt and privacy.txt. (from the command line's --terms)")]
    [InlineData("flag", "--free-failures-per-name 0", "FreeFailuresPerName must be at least 1. (from the command line's --free-failures-per-name)")]
    [InlineData("flag", "--guest-creation-burst many", "Throttle:GuestCreationBurst must be a whole number or off; got 'many' (from the command line's --guest-creation-burst).")]
    [InlineData("flag", "--failure-memory 15", "Throttle:FailureMemory must be a duration as [d.]hh:mm:ss; got '15' (from the command line's --failure-memory).")]
    [InlineData("flag", "--trusted-proxies 10.0.0.5,10.0.0.300", "TrustedProxies must be IP addresses or networks (10.0.0.0/8) separated by commas; '10.0.0.300' is neither. (from the command line's --trusted-proxies)")]
    [InlineData("env", "HOSTSERVICES_TRUSTEDPROXIES=balancer.local", "TrustedProxies must be IP addresses or networks (10.0.0.0/8) separated by commas; 'balancer.local' is neither. (from the environment variable HOSTSERVICES_TRUSTEDPROXIES)")]
    [InlineData("file", "{\"TrustedProxies\":\"10.0.0.0/33\"}", "TrustedProxies must be IP addresses or networks (10.0.0.0/8) separated by commas; '10.0.0.0/33' is neither. (from the settings file {file})")]
    [InlineData("env", "HOSTSERVICES_METRICSURL=https://10.1.2.3:9464", "The metrics address https://10.1.2.3:9464 is not a loopback address: the metrics are served on this machine only. (from the environment variable HOSTSERVICES_METRICSURL)")]
    [InlineData("file", "{\"MetricsUrl\":\"http://127.0.0.1:9464\"}", "The metrics listen on https only; got 'http://127.0.0.1:9464'. (from the settings file {file})")]
    [InlineData("flag", "--settings missing.json", "The settings file {folder}/missing.json does not exist.")]
    public void A_bad_value_is_one_line_naming_where_it_came_from_and_exit_2(string layer, string given, string expected)
    {
        var args = new List<string> { "--data", "d" };
        var variables = new Hashtable();
        var file = Path.Combine(folder, "settings.json");
        switch (layer)
        {
            case "env":
                variables[given[..given.IndexOf('=')]] = given[(given.IndexOf('=') + 1)..];
                break;
            case "file":
                File.WriteAllText(file, given);
                args.AddRange(new[] { "--settings", file });
                break;
            default:
                // The missing file is placed in this case's own folder, where nothing has been
                // written, so it cannot exist by chance. Splitting on spaces turns
                // "--failure-memory 15" into a flag and its value, so a flag row cannot hold a
                // value with a space in it.
                args.AddRange(given.Replace("missing.json", Path.Combine(folder, "missing.json"), StringComparison.Ordinal).Split(' '));
                break;
        }
        var error = new StringWriter();

        var options = ServerCommandLine.Read(args, variables, TextWriter.Null, error, out var exit);

        Assert.Null(options);
        Assert.Equal(2, exit);
        // Single fails on a second line as well as on none, which holds the error to one line with
        // no usage text or stack trace after it.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, because some rows leave off a tail that is not pinned, such
        // as the parser's own words after "cannot be read:" or the rest of the list of settings.
        Assert.StartsWith(expected.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", folder, StringComparison.Ordinal), line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("https://127.0.0.1:9001", null, null, "https://127.0.0.1:9001")]
    [InlineData("https://127.0.0.1:9001", "https://[::1]:9002", null, "https://[::1]:9002")]
    [InlineData("https://127.0.0.1:9001", "https://[::1]:9002", "https://localhost:9003", "https://localhost:9003")]
    [InlineData(null, null, "https://127.0.0.1:0", "https://127.0.0.1:0")]
    public void The_metrics_address_is_off_unless_a_layer_gives_one(string? file, string? environment, string? flag, string? expected)
    {
        var args = new List<string> { "--data", "d" };
        if (file != null) args.AddRange(new[] { "--settings", Settings("{\"MetricsUrl\":\"" + file + "\"}") });
        if (flag != null) args.AddRange(new[] { "--metrics-urls", flag });
        var variables = new Hashtable();
        if (environment != null) variables["HOSTSERVICES_METRICSURL"] = environment;

        var options = ServerCommandLine.Read(args, variables, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal((0, expected), (exit, options!.MetricsUrl));
    }

    /// <summary>
    /// Returns the path to hand to --settings. The random name keeps two calls in one test from
    /// overwriting each other, and Dispose removes the file with the folder.
    /// </summary>
    private string Settings(string json)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }
}
