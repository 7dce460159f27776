/*
 * Checks how client versions parse and order, then how a running server uses them to refuse old
 * games and to write its log. The first two tests call ClientVersion directly. The others start a
 * server through ServerFixture with a minimum version or without one, so neither a minimum nor a
 * log carries over between them. SendAsync puts the exact User-Agent text on each request, and
 * ReadLog reads the log while that server is still up.
 */
using System.Reflection;
using System.Text.Json;
using HostServices.Api;

namespace HostServices.Tests;

/// <summary>The game's version in its requests: how versions order, how the server reads it, the log and the minimum.</summary>
public sealed class ClientVersionTests
{
    /// <summary>
    /// The third value is the exact result of CompareTo, not just its sign. Numbers compare as
    /// numbers: 1.10.0 is above 1.9.9 although "1" sorts before "9" as text. The same holds inside
    /// a pre-release, where beta.2 is below beta.10. A numeric part ranks below a word, and alpha
    /// ranks below the longer alpha.1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", -1)]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("2.0.0", "1.99.99", 1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.2.3-beta", "1.2.3", -1)]
    [InlineData("1.2.3-beta.2", "1.2.3-beta.10", -1)]
    [InlineData("1.2.3-2", "1.2.3-alpha", -1)]
    [InlineData("1.2.3-alpha", "1.2.3-alpha.1", -1)]
    [InlineData("1.2.3-rc.1", "1.2.2", 1)]
    [InlineData("0.0.0-dev", "0.0.1", -1)]
    public void Versions_order_by_their_numbers_then_a_pre_release_below_its_release(string left, string right, int order)
    {
        Assert.True(ClientVersion.TryParse(left, out var a));
        Assert.True(ClientVersion.TryParse(right, out var b));
        Assert.Equal(order, a.CompareTo(b));
        // The swapped comparison must give the opposite answer, or sorting by it would depend on
        // the order of the input.
        Assert.Equal(-order, b.CompareTo(a));
    }

    [Theory]
    [InlineData("Corvane/1.4.0 (Linux; X64)", "1.4.0")]
    [InlineData("Corvane/1.4.0-beta.2", "1.4.0-beta.2")]
    [InlineData("Corvane/0.0.0-dev (Windows; X64)", "0.0.0-dev")]
    [InlineData("curl/8.5.0", null)]
    [InlineData("Corvane/1.4 (Linux; X64)", null)]
    [InlineData("Corvane/1.4.0.7", null)]
    [InlineData("Corvane/01.4.0x", null)]
    [InlineData("corvane/1.4.0", null)]
    [InlineData("Corvane/1.4.0-be\u00e9ta", null)]
    [InlineData("", null)]
    public void The_version_is_read_from_the_games_user_agent_and_nothing_else_passes_for_one(string userAgent, string? version)
    {
        Assert.Equal(version, ClientVersion.FromUserAgent(userAgent)?.ToString());
    }

    /// <summary>
    /// A release candidate of the minimum is still below it, so 1.4.0-rc.1 gets 426. An agent
    /// without a game version is let through, and a null minimum refuses nobody.
    /// </summary>
    public static TheoryData<string?, string?, int> Answers => new()
    {
        // the server's minimum, the request's User-Agent, the status of /health and of making a guest
        { "1.4.0", "Corvane/1.3.9 (Linux; X64)", 426 },
        { "1.4.0", "Corvane/1.4.0-rc.1 (Linux; X64)", 426 },
        { "1.4.0", "Corvane/1.4.0 (Linux; X64)", 200 },
        { "1.4.0", "Corvane/2.0.0 (macOS; Arm64)", 200 },
        { "1.4.0", "curl/8.5.0", 200 },
        { "1.4.0", null, 200 },
        { null, "Corvane/0.0.1 (Linux; X64)", 200 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task With_a_minimum_an_older_game_is_answered_426_CLIENT_TOO_OLD_before_any_route(string? minimum, string? userAgent, int status)
    {
        await using var server = await ServerFixture.StartAsync(minimumClientVersion: minimum);

        var health = await SendAsync(server, HttpMethod.Get, "health", userAgent);
        var guest = await SendAsync(server, HttpMethod.Post, "v1/guests", userAgent);

        Assert.Equal(status, health.Status);
        // The table's 200 is the health answer; a guest that is made answers 201, so only 426 is
        // shared by both routes.
        Assert.Equal(status == 426 ? 426 : 201, guest.Status);
        if (status == 426)
        {
            foreach (var answer in new[] { health.Body, guest.Body })
            {
                Assert.Equal("CLIENT_TOO_OLD", answer.GetProperty("error").GetString());
                Assert.Contains("Please update the game.", answer.GetProperty("message").GetString(), StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public async Task The_log_starts_with_the_servers_version_and_names_each_game_version_once()
    {
        await using var server = await ServerFixture.StartAsync();
        // Three of these requests carry 1.4.0, one of them from another platform, and must still
        // give a single line. The curl request has no game version and must give none.
        foreach (var agent in new[] { "Corvane/1.4.0 (Linux; X64)", "Corvane/1.4.0 (Windows; X64)", "Corvane/1.5.0-beta.1 (Linux; X64)", "Corvane/1.4.0 (Linux; X64)", "curl/8.5.0" })
        {
            Assert.Equal(200, (await SendAsync(server, HttpMethod.Get, "health", agent)).Status);
        }

        var lines = ReadLog(server);
        var serverVersion = typeof(HostServer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.EndsWith("host services " + serverVersion, lines[0], StringComparison.Ordinal);
        Assert.Single(lines, l => l.EndsWith("game version 1.4.0 seen", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("game version 1.5.0-beta.1 seen", StringComparison.Ordinal));
        // Counting the lines whatever their version also catches one written for curl.
        Assert.Equal(2, lines.Count(l => l.Contains("game version", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_minimum_that_is_no_version_stops_the_server_from_starting()
    {
        var error = await Assert.ThrowsAsync<ArgumentException>(() => ServerFixture.StartAsync(minimumClientVersion: "latest"));
        Assert.Contains("'latest'", error.Message, StringComparison.Ordinal);
    }

    private static string[] ReadLog(ServerFixture server)
    {
        // Sharing for read and write lets the file open even while the running server has it open
        // for writing.
        using var stream = new FileStream(Path.Combine(server.Folder, HostServer.LOG_FILE), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static async Task<(int Status, JsonElement Body)> SendAsync(ServerFixture server, HttpMethod method, string path, string? userAgent)
    {
        using var request = new HttpRequestMessage(method, path);
        // Added without validation, so the text reaches the server as the test wrote it.
        if (userAgent != null) request.Headers.TryAddWithoutValidation("User-Agent", userAgent);
        if (method == HttpMethod.Post) request.Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        using var response = await server.Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }
}
