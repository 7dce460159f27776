using System.Text;
using System.Text.Json;

namespace HostServices.Tests;

/// <summary>
/// Behind a load balancer every player arrives from the balancer's address: the per-source limits must count the
/// address the balancer forwards, and only when the sender really is a configured balancer. The test's client is on
/// 127.0.0.1, so it plays the balancer when loopback is trusted and an attacker forging the header otherwise.
/// </summary>
public sealed class ForwardedAddressTests
{
    private const string PASSWORD = "correct horse 1";
    private const string PLAYER = "203.0.113.7";
    private const string OTHER_PLAYER = "198.51.100.9";

    [Theory]
    [InlineData("guests", "127.0.0.1", true)]
    [InlineData("guests", "10.0.0.5, 127.0.0.0/8", true)]
    [InlineData("guests", null, false)]
    [InlineData("guests", "10.9.9.9", false)]
    [InlineData("guests", "::1", false)]
    [InlineData("sign-ins", "127.0.0.1", true)]
    [InlineData("sign-ins", null, false)]
    [InlineData("sign-ins", "192.168.0.0/16", false)]
    public async Task The_per_source_limits_count_the_forwarded_address_only_from_a_trusted_balancer(string limit, string? trusted, bool forwardedCounts)
    {
        var throttle = limit == "guests"
            ? HostThrottleOptions.None with { GuestCreationBurst = 2, GuestCreationRefill = TimeSpan.FromHours(1) }
            : HostThrottleOptions.None with { FreeFailuresPerAddress = 2 };
        await using var server = await ServerFixture.StartAsync(throttle: throttle, trustedProxies: trusted);
        if (limit == "sign-ins") await server.CreateAccountAsync("Mira", PASSWORD);
        // A guest made, or a wrong password: each spends one of the source's two free turns.
        Task<int> Spend(string? forwardedFor) => limit == "guests"
            ? PostAsync(server, "v1/guests", new { }, forwardedFor)
            : PostAsync(server, "v1/sessions", new { name = "Mira", password = "wrong horse" }, forwardedFor);
        var spent = limit == "guests" ? 201 : 401;

        Assert.Equal(spent, await Spend(PLAYER));
        Assert.Equal(spent, await Spend(PLAYER));

        // Another player behind the balancer has turns of their own; a forged header buys an attacker none.
        Assert.Equal(forwardedCounts ? spent : 429, await Spend(OTHER_PLAYER));
        Assert.Equal(429, await Spend(PLAYER));
        // The balancer's own address is a source apart from the players it forwards.
        Assert.Equal(forwardedCounts ? spent : 429, await Spend(null));
    }

    private static async Task<int> PostAsync(ServerFixture server, string path, object body, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await server.Client.SendAsync(request);
        return (int)response.StatusCode;
    }
}
