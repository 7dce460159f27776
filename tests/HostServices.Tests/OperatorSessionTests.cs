using HostServices.Data;

namespace HostServices.Tests;

/// <summary>An operator's console session ends after half an hour without a request, however long it was used before.</summary>
public sealed class OperatorSessionTests
{
    /// <summary>Minutes between requests, and whether the last request still finds the session.</summary>
    [Theory]
    [InlineData(new[] { 29 }, true)]
    [InlineData(new[] { 31 }, false)]
    [InlineData(new[] { 20, 25, 29 }, true)]
    [InlineData(new[] { 20, 25, 31 }, false)]
    [InlineData(new[] { 0, 0, 30 }, false)]
    public async Task A_session_lives_while_it_is_used_and_ends_after_thirty_idle_minutes(int[] gaps, bool live)
    {
        await using var server = await ServerFixture.StartAsync();
        ConsoleRig.AddOperator(server, "olive", ConsoleRig.PASSWORD);
        var store = new OperatorStore(server.Server.Context.Database, server.Time);
        var (cookie, form) = store.StartSession("olive");

        (string Operator, string FormToken)? last = null;
        foreach (var gap in gaps)
        {
            server.Time.Advance(TimeSpan.FromMinutes(gap));
            last = store.Resolve(cookie);
        }

        Assert.Equal(live ? ("olive", form) : null, last);
        // A player's token, or the session's own form token, is no session cookie.
        Assert.Null(store.Resolve(form));
        Assert.Null(store.Resolve(await server.CreateAccountAsync("player-one", "password123")));
    }
}
