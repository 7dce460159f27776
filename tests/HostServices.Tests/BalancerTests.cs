using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using Corvane.Benchmarks.Load;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// Three standalone nodes on one PostgreSQL database behind HAProxy on loopback, the players' load going through the
/// balancer while one node is killed with SIGKILL and started again.
/// </summary>
public sealed class BalancerTests
{
    private const int CLIENTS = 60;
    private const int KILLED = 1;

    private static readonly string[] loadLimits =
    {
        // Every player of the run reaches the balancer from loopback, and the load makes many accounts from there.
        "--free-failures-per-name", "off", "--free-failures-per-address", "off", "--account-creation-burst", "off", "--guest-creation-burst", "off",
    };

    [Fact]
    public async Task A_node_killed_mid_run_loses_no_grant_and_fails_only_the_requests_it_was_working_on()
    {
        var (database, connectionString) = await TestPostgres.CreateDatabaseAsync();
        var folder = ServerFixture.NewFolder();
        try
        {
            var catalog = LoadStore.WriteRewardCatalog(Directory.CreateDirectory(folder + "-catalog").FullName);
            await using var rig = await BalancedNodes.StartAsync(folder, connectionString, 3, [.. loadLimits, "--reward-catalog", catalog, "--settings", LoadSettingsFile(folder)]);
            LoadStore.Publish(rig.DataFolderOf(0), DatabaseProvider.Postgres, connectionString);
            using var store = HostDatabase.Create(new HostServerOptions { DataDirectory = folder, DatabaseProvider = DatabaseProvider.Postgres, ConnectionString = connectionString });
            var clients = Enumerable.Range(0, CLIENTS).Select(i => new LoadClient(i, rig.BaseUrl, rig.Pin)).ToArray();
            try
            {
                await Task.WhenAll(clients.Select(c => c.SignUpAsync(new HostServerOptions { DataDirectory = folder }.TermsVersion)));
                var codes = LoadCodes.Create(new GiftCodeStore(store, TimeProvider.System), CLIENTS, 1);
                LoadOperation[] mix = [new RedeemOperation(), new BuyOperation(), new UploadOperation(), new SignInOperation()];
                var run = new LoadRun(clients, mix, codes, TimeSpan.FromSeconds(24));
                var running = Task.Run(run.Execute);

                await Task.Delay(TimeSpan.FromSeconds(7));
                var killed = rig.NameOf(KILLED);
                rig.Kill(KILLED);
                var atKill = (await rig.CountsAsync())[killed];
                await Task.Delay(TimeSpan.FromSeconds(5));
                var beforeRestart = (await rig.CountsAsync())[killed].Sent;
                await rig.RestartAsync(KILLED);
                await running;

                var problems = LoadLedgerCheck.Run(store, clients, codes);
                Assert.True(problems.Count == 0, string.Join("\n", problems));
                var counts = await rig.CountsAsync();
                // Every request the other nodes were given was answered, and each the killed node took down with it is
                // one client error: the clients saw no other.
                Assert.All(counts.Where(c => c.Key != killed), c => Assert.Equal(0, c.Value.Unanswered));
                Assert.True(run.ErrorCount == counts[killed].Unanswered,
                    $"{run.ErrorCount} client error(s), {counts[killed].Unanswered} request(s) left unanswered by the killed node:\n{string.Join("\n", run.ErrorSamples)}");
                // The killed node was serving when it went, and serves again after its restart.
                Assert.True(atKill.Sent > 0 && counts[killed].Sent > beforeRestart, $"sent to {killed}: {atKill.Sent} before the kill, {beforeRestart} before its restart, {counts[killed].Sent} in all");
                Assert.True(clients.Sum(c => c.Outcomes[(int)LoadOutcome.Purchased]) > 0 && clients.Sum(c => c.Outcomes[(int)LoadOutcome.SignedIn]) > 0);
            }
            finally
            {
                foreach (var client in clients) client.Dispose();
            }
        }
        finally
        {
            try { Directory.Delete(folder + "-catalog", recursive: true); } catch (IOException) { }
            await TestPostgres.DropDatabaseAsync(database);
        }
    }

    [Fact]
    public async Task Behind_the_balancer_each_player_has_the_limits_of_their_own_address_whatever_header_they_send()
    {
        var (database, connectionString) = await TestPostgres.CreateDatabaseAsync();
        var folder = ServerFixture.NewFolder();
        try
        {
            // One node: the creation limits are kept per node.
            await using var rig = await BalancedNodes.StartAsync(folder, connectionString, 1, ["--guest-creation-burst", "2", "--guest-creation-refill", "01:00:00"]);
            using var mira = ClientFrom(IPAddress.Parse("127.0.0.2"), rig);
            using var tomas = ClientFrom(IPAddress.Parse("127.0.0.3"), rig);

            Assert.Equal(201, await NewGuestAsync(mira, null));
            Assert.Equal(201, await NewGuestAsync(mira, null));
            Assert.Equal(429, await NewGuestAsync(mira, null));
            // A header of her own making is dropped at the balancer: she cannot pass for anyone else.
            Assert.Equal(429, await NewGuestAsync(mira, "198.51.100.9"));
            Assert.Equal(429, await NewGuestAsync(mira, "127.0.0.3"));
            // Another player reaches the same node through the same balancer with turns of his own.
            Assert.Equal(201, await NewGuestAsync(tomas, "127.0.0.2"));
        }
        finally
        {
            await TestPostgres.DropDatabaseAsync(database);
        }
    }

    /// <summary>A client that trusts the rig's pin and connects from the given loopback address, as a player on another machine.</summary>
    private static HttpClient ClientFrom(IPAddress source, BalancedNodes rig) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate != null && Convert.ToHexStringLower(SHA256.HashData(certificate.GetRawCertData())) == rig.Pin,
        },
    })
    { BaseAddress = rig.BaseUrl };

    private static async Task<int> NewGuestAsync(HttpClient client, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/guests") { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await client.SendAsync(request);
        return (int)response.StatusCode;
    }

    /// <summary>The password cost for the load's accounts, which only the settings file and the environment give.</summary>
    private static string LoadSettingsFile(string folder)
    {
        var path = folder + "-catalog/load-settings.json";
        File.WriteAllText(path, "{\"PasswordIterations\":" + ServerFixture.TEST_ITERATIONS + "}");
        return path;
    }
}
