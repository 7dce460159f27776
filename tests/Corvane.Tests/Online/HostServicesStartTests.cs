/*
 * Runs the start against a live server in the same process, with the host SDK doing real requests
 * over loopback. Server and Sdk build the two ends, each on a folder of its own, and Press answers
 * the native sheets that the SDK puts in front of the menu. What survives between starts lies in
 * those folders: reusing the SDK's folder keeps the player signed in, and reusing the server's
 * folder and port lets a client find it again after a stop. Results are read from the menu, the
 * logs and the server's telemetry table.
 */
using Corvane.Game.Controllers;
using HostSdk;
using HostServices;
using Ludix.Overlay;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>The whole start through the loading screen with our host SDK against a real host services server on loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class HostServicesStartTests
{
    /// <summary>
    /// The short delays, 100 ms growing to at most 200 ms, let a blocked start retry several times
    /// within a test's wait.
    /// </summary>
    private static HostSdkBridge Sdk(IServicesEndpoint endpoint, string folder) => new(new HostSdkOptions
    {
        Endpoint = endpoint,
        DataDirectory = folder,
        RetryDelay = TimeSpan.FromMilliseconds(100),
        MaximumRetryDelay = TimeSpan.FromMilliseconds(200),
    });

    /// <summary>
    /// Port 0 lets the system choose a free port, so the real address has to be read from BaseUrl
    /// afterwards. The lowest permitted iteration count keeps password hashing quick, and without
    /// throttling repeated requests aren't turned away.
    /// </summary>
    private static Task<HostServer> Server(string folder, string url = "https://127.0.0.1:0") =>
        HostServer.StartAsync(new HostServerOptions { DataDirectory = folder, Url = url, PasswordIterations = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS, Throttle = HostThrottleOptions.None });

    /// <summary>
    /// Waits for the sheet by its id before looking up the button, since sheets appear when the
    /// SDK's requests finish. The pointer is held for two frames so that press and release fall in
    /// different ones.
    /// </summary>
    private static void Press(OnlineStart online, string sheet, string button)
    {
        Assert.True(online.PumpUntil(() => NativeSurface.Current?.OpenSheetId == sheet), sheet + " never opened");
        Assert.True(NativeSurface.Current!.TryGetButtonCenter(button, out var at));
        online.Startup.Host.PressPointer(at);
        online.Startup.Host.RunFrames(2);
        online.Startup.Host.ReleasePointer(at);
        online.Startup.Host.RunFrames(2);
    }

    [Fact]
    public async Task The_first_start_shows_sign_in_and_terms_before_the_menu_and_the_next_goes_straight_there_signed_in()
    {
        // Kept outside both starts: the session the first one stores here is what lets the second
        // skip the sheets.
        var sdkFolder = Directory.CreateTempSubdirectory("corvane-sdk-").FullName;
        await using var server = await Server(Directory.CreateTempSubdirectory("corvane-services-").FullName);
        var endpoint = new FixedServicesEndpoint(new ServicesAddress(server.BaseUrl, server.Pin));
        using (var online = new OnlineStart())
        using (new ReadyProbeScope())
        {
            online.BridgeFactory = () => Sdk(endpoint, sdkFolder);
            Corvane.Desktop.Online.HostServicesWiring.ForwardTelemetryWhenReady();
            online.Start();
            Press(online, "sign_in", "guest");
            // Signing in isn't enough to reach the menu; the terms still stand in between.
            Assert.False(MenuController.IsInteractive);
            Press(online, "terms", "accept");
            Assert.True(online.PumpToMenu(), "the menu never came");
            Assert.True(NuvaroSdkBootstrap.IsReady);
            Assert.True(NuvaroSDK.NuvaroSdkLudix.IsSignedIn());

            // The game's telemetry after ready (a finished level asks for a cloud save) reaches the server's table, and
            // nothing secret is in it or in a log.
            Assert.True(CloudGate.IsOpen);
            CloudGate.RequestBusinessSave("level_complete");
            // Pushes out what is queued now; the rows still arrive later, so the next line waits
            // for them.
            NuvaroSDK.NuvaroSdkLudix.FlushTelemetry();
            Assert.True(online.PumpUntil(() => TelemetryRows(server).Count > 0), "no telemetry arrived");
            // A row is the name, a space and the properties. The space at the end of the prefix
            // makes the whole name match, not just the start of a longer one.
            Assert.Contains(TelemetryRows(server), r => r.StartsWith("host_cloud_save_requested ", StringComparison.Ordinal));
            var config = File.ReadAllText(online.StreamingFile(HostSettings.SdkConfigRelativePath));
            // Taken from the files the run really used, so the search is for live values. The
            // inner Member returns an object as JSON text, which the outer one parses again.
            var secrets = new[]
            {
                Member(Member(config, "directGameCenter"), "appSecret"),
                Member(Member(config, "telemetry"), "eventKey"),
                Member(File.ReadAllText(Path.Combine(sdkFolder, SessionFile.RELATIVE_PATH)), "token"),
            };
            var gameLog = string.Join("\n", online.Startup.Log.Entries.Select(e => e.Message));
            var rows = string.Join("\n", TelemetryRows(server));
            var serverLog = File.ReadAllText(server.LogPath);
            foreach (var secret in secrets)
            {
                // A very short value could turn up in a log by chance and make the search
                // meaningless.
                Assert.True(secret.Length >= 8);
                Assert.DoesNotContain(secret, gameLog, StringComparison.Ordinal);
                Assert.DoesNotContain(secret, rows, StringComparison.Ordinal);
                Assert.DoesNotContain(secret, serverLog, StringComparison.Ordinal);
            }
        }
        using (var online = new OnlineStart())
        {
            online.BridgeFactory = () => Sdk(endpoint, sdkFolder);
            online.Start();
            var sheets = 0;
            Assert.True(online.PumpUntil(() =>
            {
                // Counts polls that saw a sheet, not sheets; the test needs just the zero.
                if (NativeSurface.Current?.OpenSheetId != null) sheets++;
                return MenuController.IsInteractive;
            }, 15f), "the menu never came");
            Assert.Equal(0, sheets);
            Assert.True(NuvaroSDK.NuvaroSdkLudix.IsSignedIn());
        }
    }

    /// <summary>Puts the diagnostics' ready probe back as it was, so later tests see the state they expect.</summary>
    private sealed class ReadyProbeScope : IDisposable
    {
        private readonly Func<bool>? previous = HostDiagnostics.ReadyProbe;

        public void Dispose() => HostDiagnostics.ReadyProbe = previous;
    }

    /// <summary>
    /// Gives a string without its quotes and any other value as raw JSON. Both are separate
    /// strings, so they stay valid after the document is disposed. A missing name throws, which
    /// fails the test.
    /// </summary>
    private static string Member(string json, string name)
    {
        using var document = System.Text.Json.JsonDocument.Parse(json);
        var value = document.RootElement.GetProperty(name);
        return value.ValueKind == System.Text.Json.JsonValueKind.String ? value.GetString()! : value.GetRawText();
    }

    private static List<string> TelemetryRows(HostServer server)
    {
        // Opens a connection for each call, so a polling caller sees the rows added since the last
        // one.
        using var connection = server.Context.Database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name || ' ' || properties FROM telemetry ORDER BY id;";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }

    [Fact]
    public async Task Services_that_are_down_hold_the_start_without_failing_it_until_they_are_back()
    {
        var servicesFolder = Directory.CreateTempSubdirectory("corvane-services-").FullName;
        // Started just to obtain a genuine address and pin, then stopped so that nothing answers
        // there.
        var first = await Server(servicesFolder);
        var address = new ServicesAddress(first.BaseUrl, first.Pin);
        await first.DisposeAsync();
        using var online = new OnlineStart();
        online.BridgeFactory = () => Sdk(new FixedServicesEndpoint(address), Directory.CreateTempSubdirectory("corvane-sdk-").FullName);
        online.Start();
        Assert.True(online.PumpUntil(() => online.Startup.Log.Entries.Any(e => e.Message.Contains("bootstrap_blocked_retryable", StringComparison.Ordinal))));
        // Expects the wait to run out: for a full second the start must neither succeed nor give
        // up.
        Assert.False(online.PumpUntil(() => NuvaroSdkBootstrap.Instance?.StartupFinished == true, 1f));

        // The client still holds the old address and pin, so the server has to return on the same
        // port and with the same folder for the waiting start to go on by itself.
        await using var back = await Server(servicesFolder, $"https://127.0.0.1:{address.Url.Port}");
        Press(online, "sign_in", "guest");
        Press(online, "terms", "accept");
        Assert.True(online.PumpToMenu(), "the menu never came");
    }
}
