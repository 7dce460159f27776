/*
 * Starts the host services inside the test process, each time on a new temporary data folder, and
 * checks them over pinned HTTP, through their return values and through the captured log. The
 * address is taken from the services or from their log, because the port is not known beforehand.
 * Each test disposes the services before it deletes the folder, since they keep their files in it.
 * Log capture, where it is used, begins before the services are created, so that no line of the
 * start is missed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Corvane.Desktop.Online;
using HostSdk;
using Ludix.Diagnostics;

namespace Corvane.Tests.Desktop;

/// <summary>The host services the executable runs in its own process: a start that fails is tried again on request, disposing stops them, and a bad store catalog closes only the store.</summary>
[Collection(EngineCollection.Name)]
public sealed class EmbeddedHostServicesTests
{
    [Fact]
    public async Task A_start_that_fails_is_tried_again_and_the_stopped_server_no_longer_answers()
    {
        var data = Directory.CreateTempSubdirectory("corvane-embedded-").FullName;
        // This path plays two parts: first a plain file that blocks the services, then, once that
        // is deleted, the folder they create and put their certificate pin in.
        var blocker = Path.Combine(data, EmbeddedHostServices.FOLDER_NAME);
        // A file where the services' folder should be: they cannot start.
        File.WriteAllText(blocker, "in the way");
        var services = new EmbeddedHostServices(data, remoteConfigSeedPath: null);
        try
        {
            Assert.False(services.Start());
            // Resolving tries the start again, but the blocking file is still there, so the answer
            // is null and not an exception.
            Assert.Null(await services.ResolveAsync(CancellationToken.None));

            File.Delete(blocker);
            // Start is not called a second time here; resolving alone must bring the server up now
            // that the way is free.
            var address = await services.ResolveAsync(CancellationToken.None);
            Assert.NotNull(address);
            Assert.Equal("127.0.0.1", address.Url.Host);
            Assert.NotEqual(0, address.Url.Port);
            // This success gives the later failed probe its meaning: the same address and pin did
            // answer before the services were disposed.
            Assert.True(await PinnedHttp.ProbeHealthAsync(address.Url, address.CertificatePin, TimeSpan.FromSeconds(5)));
            Assert.True(File.Exists(Path.Combine(blocker, "server-cert.pin")));

            services.Dispose();
            Assert.False(await PinnedHttp.ProbeHealthAsync(address.Url, address.CertificatePin, TimeSpan.FromSeconds(2)));
        }
        finally
        {
            // The services may already be disposed at this point, so Dispose has to bear being
            // called twice.
            services.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Services_disposed_before_or_while_they_start_leave_no_server_listening(bool whileStarting)
    {
        var data = Directory.CreateTempSubdirectory("corvane-embedded-").FullName;
        using var log = Log.Capture();
        var services = new EmbeddedHostServices(data, remoteConfigSeedPath: null);
        try
        {
            // The game may quit before its server listened: the start under way is waited for and stopped, and a start
            // that had not begun never begins.
            var start = whileStarting ? Task.Run(services.Start) : null;
            // With whileStarting this races against the task: the call may land before, during or
            // after the start. The result of the start is therefore asserted only in the other
            // case, where Start is called after Dispose and must return false.
            services.Dispose();
            var started = start != null ? await start : services.Start();

            Assert.Null(services.Address);
            Assert.Null(await services.ResolveAsync(CancellationToken.None));
            if (!whileStarting) Assert.False(started);
            const string listening = "[Host Services]: listening on ";
            // Address is already null here, so the log is the only trace of a server that did get
            // as far as listening. If the start never got there, no line matches and there is
            // nothing to probe.
            foreach (var line in log.Messages(LogLevel.Info).Where(m => m.StartsWith(listening, StringComparison.Ordinal)))
            {
                // The pin file is still on disk after disposal, which lets the probe use the pin
                // of the server that was stopped.
                var pin = File.ReadAllText(Path.Combine(data, EmbeddedHostServices.FOLDER_NAME, HostServices.ServerCertificate.PIN_FILE)).Trim();
                Assert.False(await PinnedHttp.ProbeHealthAsync(new Uri(line[listening.Length..]), pin, TimeSpan.FromSeconds(2)), "a server still answers");
            }
        }
        finally
        {
            services.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("cut short", "is refused: The catalog is not valid JSON.")]
    [InlineData("a price of one decimal", "is refused: ")]
    public async Task A_damaged_store_catalog_closes_the_store_and_nothing_else(string damage, string reason)
    {
        var data = Directory.CreateTempSubdirectory("corvane-embedded-").FullName;
        var shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(Content.ContentTests.RepositoryContent())!, "content", HostServicesWiring.STORE_CATALOG_FILE));
        var seed = Path.Combine(data, "store_catalog.json");
        // The first damage keeps half of the text, so the JSON breaks off. The second stays valid
        // JSON and only shortens a price from 4.99 to 4.9. It needs a product with exactly that
        // price and spacing in the shipped catalog; without one nothing is damaged and the test
        // fails further down.
        File.WriteAllText(seed, damage == "cut short" ? shipped[..(shipped.Length / 2)] : shipped.Replace("\"displayPriceUsd\": \"4.99\"", "\"displayPriceUsd\": \"4.9\"", StringComparison.Ordinal));
        using var log = Log.Capture();
        var services = new EmbeddedHostServices(data, remoteConfigSeedPath: null, storeCatalogSeedPath: seed);
        try
        {
            // A refused catalog does not make the start fail.
            Assert.True(services.Start());
            var address = services.Address!;
            using var client = PinnedHttp.CreateClient(address.Url, address.CertificatePin, TimeSpan.FromSeconds(10));

            // Sign-in and the cloud answer as usual.
            using var guest = await client.PostAsync("v1/guests", null);
            Assert.Equal(HttpStatusCode.Created, guest.StatusCode);
            var token = JsonDocument.Parse(await guest.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();
            using var cloud = new HttpRequestMessage(HttpMethod.Get, "v1/cloud/snapshot");
            cloud.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var snapshot = await client.SendAsync(cloud);
            // A new guest has no snapshot yet, so 404 is the healthy answer here. The error code
            // tells it from the 404 of an unknown route.
            Assert.Equal((HttpStatusCode.NotFound, "NO_SNAPSHOT"), (snapshot.StatusCode, ErrorOf(await snapshot.Content.ReadAsStringAsync())));

            // The store has no catalog, and the game's log says why.
            using var catalog = await client.GetAsync("v1/store/catalog");
            Assert.Equal((HttpStatusCode.NotFound, "NO_CATALOG"), (catalog.StatusCode, ErrorOf(await catalog.Content.ReadAsStringAsync())));
            var line = Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[Host Services]: the store is closed: ", StringComparison.Ordinal));
            // The message names the file before the reason. For the price row only the start of
            // the reason is checked.
            Assert.Contains(seed + " " + reason, line, StringComparison.Ordinal);
        }
        finally
        {
            services.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_remote_configuration_to_serve_the_log_says_so(bool shipped)
    {
        var data = Directory.CreateTempSubdirectory("corvane-embedded-").FullName;
        // The path is passed in both cases but the file is written in only one, so the other case
        // tests a missing file and not a missing path.
        var seed = Path.Combine(data, "remote_config.json");
        if (shipped) File.WriteAllText(seed, "{\"lives\":{\"maxCount\":5}}");
        using var log = Log.Capture();
        var services = new EmbeddedHostServices(data, seed);
        try
        {
            Assert.True(services.Start());
            var expected = shipped ? Array.Empty<string>() : new[] { $"[Host Services]: there is no remote configuration to serve ({seed} is missing); the defaults apply." };
            // The whole sequence is compared: with the file there must be no warning from the
            // services, without it exactly this one.
            Assert.Equal(expected, log.Messages(LogLevel.Warning).Where(m => m.StartsWith("[Host Services]: ", StringComparison.Ordinal)));
        }
        finally
        {
            services.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// GetProperty throws when the body has no "error" member, so an answer of another shape fails
    /// the test.
    /// </summary>
    private static string? ErrorOf(string body) => JsonDocument.Parse(body).RootElement.GetProperty("error").GetString();
}
