/*
 * Creates an account, moves the test server's clock forward, sends two authenticated requests and
 * reads the session's stored time straight from the database.
 */
using System.Globalization;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>A session's last use is kept to within five minutes: one write at most in five, not one per request.</summary>
public sealed class SessionLastUseTests
{
    /// <summary>
    /// The rows sit on both sides of the limit: at 4 minutes the stored time stays as it was, at
    /// exactly 5 it is already rewritten.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 5)]
    [InlineData(90, 90)]
    public async Task A_request_writes_the_last_use_only_when_the_kept_one_is_five_minutes_old(int minutesLater, int expectedMinutes)
    {
        await using var server = await ServerFixture.StartAsync();
        var started = server.Time.GetUtcNow().ToUnixTimeMilliseconds();
        var token = await server.CreateAccountAsync("player-one", "password123");
        Assert.Equal(started, LastUse(server));

        server.Time.Advance(TimeSpan.FromMinutes(minutesLater));
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);
        // The clock has not moved since the first request, so the stored time must come out the
        // same after this one.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);

        Assert.Equal(started + (long)TimeSpan.FromMinutes(expectedMinutes).TotalMilliseconds, LastUse(server));
    }

    /// <summary>
    /// The query has no filter and takes the first row, so it needs a database with a single
    /// session.
    /// </summary>
    private static long LastUse(ServerFixture server)
    {
        using var connection = server.Server.Context.Database.Open();
        using var command = connection.Command("SELECT last_used_ms FROM sessions;");
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
