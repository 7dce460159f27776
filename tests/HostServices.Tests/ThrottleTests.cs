/*
 * Checks, over HTTP, how the server slows down password guessing and limits the making of accounts
 * and guests. A test starts a server with the HostThrottleOptions it needs, sends sign-ins or
 * creations, and reads the status and the retry time from each answer: 401 means the password was
 * checked and failed, 429 means the request was turned away. Waits pass by advancing the server's
 * own test clock, so no test sleeps. Failures are counted by name and by address, and many tests
 * set one of the two limits to null to watch the other alone.
 */
using System.Text.Json;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>Delays for failed sign-ins (kept in the database), rate limits on making accounts and guests, and their settings.</summary>
public abstract class ThrottleTests(DatabaseProvider provider) : ProviderTests(provider)
{
    private const string PASSWORD = "correct horse";

    public sealed class OnSqlite() : ThrottleTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : ThrottleTests(DatabaseProvider.Postgres)
    {
        /// <summary>
        /// Runs on PostgreSQL only, with two server nodes sharing one database.
        /// </summary>
        [Fact]
        public async Task Every_node_on_the_database_sees_the_same_count_of_failures()
        {
            await using var first = await StartAsync(new HostThrottleOptions { FreeFailuresPerName = 2, FreeFailuresPerAddress = null });
            await using var second = await first.StartAnotherNodeAsync();
            await first.CreateAccountAsync("Mira", PASSWORD);

            // Each node sees a single failure, below the limit of two. Only a total shared through
            // the database can make both of them refuse the next sign-in.
            Assert.Equal(401, (await SignInAsync(first, "Mira", "wrong horse")).Status);
            Assert.Equal(401, (await SignInAsync(second, "Mira", "wrong horse")).Status);

            Assert.Equal(429, (await SignInAsync(first, "Mira", PASSWORD)).Status);
            Assert.Equal(429, (await SignInAsync(second, "Mira", PASSWORD)).Status);
        }
    }

    private Task<ServerFixture> StartAsync(HostThrottleOptions throttle) =>
        ServerFixture.StartAsync(provider: Provider, throttle: throttle);

    private static Task<(int Status, JsonElement Body, int? RetryAfter)> SignInAsync(ServerFixture server, string name, string password) =>
        server.ExchangeAsync(HttpMethod.Post, "v1/sessions", new { name, password });

    /// <summary>
    /// Checks that the retry time and the message name the same number of seconds, with the
    /// singular form for 1.
    /// </summary>
    private static void AssertTooMany((int Status, JsonElement Body, int? RetryAfter) answer, int seconds)
    {
        Assert.Equal((429, seconds), (answer.Status, answer.RetryAfter));
        Assert.Equal("TOO_MANY_ATTEMPTS", answer.Body.GetProperty("error").GetString());
        var wait = seconds == 1 ? "1 second." : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds.";
        Assert.EndsWith("try again in " + wait, answer.Body.GetProperty("message").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task By_default_the_sixth_failed_sign_in_for_a_name_waits_and_the_right_password_after_the_wait_signs_in_and_starts_over()
    {
        await using var server = await StartAsync(new HostThrottleOptions());
        await server.CreateAccountAsync("Mira", PASSWORD);
        // The failures use "mira" and the next sign-in uses "Mira": the count must not depend on
        // the case of the name, or a guesser could start afresh with each spelling.
        for (var i = 0; i < 5; i++) Assert.Equal(401, (await SignInAsync(server, "mira", "wrong horse " + i)).Status);

        // While the name waits, even the right password is refused unchecked: the wait cannot be guessed through.
        AssertTooMany(await SignInAsync(server, "Mira", PASSWORD), 1);
        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await SignInAsync(server, "Mira", PASSWORD)).Status);

        // The success cleared the name's count: five more mistakes are free again.
        for (var i = 0; i < 5; i++) Assert.Equal(401, (await SignInAsync(server, "Mira", "wrong horse " + i)).Status);
        AssertTooMany(await SignInAsync(server, "Mira", "wrong horse"), 1);
    }

    [Theory]
    [InlineData("Mira")]
    [InlineData("Nobody")]
    public async Task Each_further_failure_doubles_the_wait_up_to_the_maximum_and_a_quiet_name_starts_over(string name)
    {
        // The failure before the loop is the first of two free ones, and the loop's first failure
        // is the second, which starts the 1-second wait. Each later failure doubles it: 2, 4, then
        // 8 cut to the maximum of 5, and 5 again.
        var throttle = new HostThrottleOptions
        {
            FreeFailuresPerName = 2,
            FreeFailuresPerAddress = null,
            FirstDelay = TimeSpan.FromSeconds(1),
            MaximumDelay = TimeSpan.FromSeconds(5),
            FailureMemory = TimeSpan.FromMinutes(1),
        };
        await using var server = await StartAsync(throttle);
        await server.CreateAccountAsync("Mira", PASSWORD);
        Assert.Equal(401, (await SignInAsync(server, name, "wrong horse")).Status);

        // A name that does not exist waits exactly as one that does, so the waits tell nothing either.
        var waits = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(401, (await SignInAsync(server, name, "wrong horse")).Status);
            // This attempt falls inside the wait and only reads its length. It must not count as a
            // failure, or the waits would grow faster than the expected list.
            var refused = await SignInAsync(server, name, "wrong horse");
            Assert.Equal(429, refused.Status);
            waits.Add(refused.RetryAfter!.Value);
            // Moves just to the end of the wait. No step exceeds 5 seconds, so the one-minute
            // memory never runs out between two failures.
            server.Time.Advance(TimeSpan.FromSeconds(refused.RetryAfter.Value));
        }
        Assert.Equal(new[] { 1, 2, 4, 5, 5 }, waits);

        // The count is forgotten a while after its last failure: the free failures are back.
        server.Time.Advance(throttle.FailureMemory + TimeSpan.FromSeconds(1));
        Assert.Equal(401, (await SignInAsync(server, name, "wrong horse")).Status);
        Assert.Equal(401, (await SignInAsync(server, name, "wrong horse")).Status);
        Assert.Equal(429, (await SignInAsync(server, name, "wrong horse")).Status);
    }

    [Fact]
    public async Task By_default_the_twenty_first_failure_from_one_address_waits_whatever_the_name()
    {
        await using var server = await StartAsync(new HostThrottleOptions());
        await server.CreateAccountAsync("Mira", PASSWORD);
        // Every guess uses a new name, so no name comes near its own limit and the address alone
        // collects the 20 failures.
        for (var i = 0; i < 20; i++) Assert.Equal(401, (await SignInAsync(server, "guess" + i, "wrong horse")).Status);

        AssertTooMany(await SignInAsync(server, "another", "wrong horse"), 1);
        // The address waits for every name, even an existing one with its right password.
        AssertTooMany(await SignInAsync(server, "Mira", PASSWORD), 1);
        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await SignInAsync(server, "Mira", PASSWORD)).Status);
    }

    [Fact]
    public async Task The_count_is_kept_in_the_database_across_a_restart()
    {
        await using var server = await StartAsync(new HostThrottleOptions { FreeFailuresPerName = 1, FreeFailuresPerAddress = null, FirstDelay = TimeSpan.FromSeconds(30) });
        await server.CreateAccountAsync("Mira", PASSWORD);
        Assert.Equal(401, (await SignInAsync(server, "Mira", "wrong horse")).Status);

        await server.RestartAsync();

        // The clock was not advanced, so the full 30 seconds must still be left. A count held in
        // memory would be gone after the restart, and this sign-in would answer 200.
        AssertTooMany(await SignInAsync(server, "Mira", PASSWORD), 30);
    }

    [Theory]
    [InlineData("v1/guests", 10)]
    [InlineData("v1/accounts", 5)]
    public async Task By_default_one_address_makes_a_burst_of_accounts_and_guests_and_the_next_waits(string path, int burst)
    {
        await using var server = await StartAsync(new HostThrottleOptions());
        // The number gives each request a name of its own, so an account is not refused for a name
        // already taken.
        object Body(int i) => new { name = "player" + i, password = PASSWORD };
        for (var i = 0; i < burst; i++) Assert.Equal(201, (await server.ExchangeAsync(HttpMethod.Post, path, Body(i))).Status);

        var refused = await server.ExchangeAsync(HttpMethod.Post, path, Body(burst));
        Assert.Equal(429, refused.Status);
        // The upper bound is an hour divided by the burst: 6 minutes for 10 guests, 12 minutes for
        // 5 accounts.
        Assert.InRange(refused.RetryAfter!.Value, 1, burst == 10 ? 6 * 60 : 12 * 60);
        Assert.Equal("TOO_MANY_ATTEMPTS", refused.Body.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(refused.Body.GetProperty("message").GetString()));
        // Named accounts and guests are limited apart: spending one burst leaves the other.
        var other = path == "v1/guests" ? "v1/accounts" : "v1/guests";
        Assert.Equal(201, (await server.ExchangeAsync(HttpMethod.Post, other, Body(burst + 1))).Status);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("address")]
    public async Task A_burst_of_wrong_passwords_sent_at_once_gets_no_more_checks_than_the_free_failures(string counted)
    {
        const int FREE = 3;
        const int BURST = 24;
        // Only one limit is on at a time. When names are counted all guesses go to Mira; when
        // addresses are counted each guess has its own name, so only the shared address links
        // them.
        var throttle = counted == "name"
            ? new HostThrottleOptions { FreeFailuresPerName = FREE, FreeFailuresPerAddress = null }
            : new HostThrottleOptions { FreeFailuresPerName = null, FreeFailuresPerAddress = FREE };
        await using var server = await StartAsync(throttle);
        await server.CreateAccountAsync("Mira", PASSWORD);
        // Connections open first, so the guesses reach the server together rather than one handshake at a time.
        await Task.WhenAll(Enumerable.Range(0, BURST).Select(_ => server.Client.GetAsync("health")));
        var passwords = server.Server.Context.Passwords;
        // Read after the account is made, so that the difference below holds the work of the
        // guesses alone.
        var before = passwords.RoundsDerived;

        var answers = await Task.WhenAll(Enumerable.Range(0, BURST).Select(i => SignInAsync(server, counted == "name" ? "Mira" : "guess" + i, "wrong horse " + i)));

        // Of the 24 guesses, 3 are checked and 21 refused, in whatever order they arrive. A server
        // that checked passwords first and counted failures afterwards would let more through.
        Assert.Equal((FREE, BURST - FREE), (answers.Count(a => a.Status == 401), answers.Count(a => a.Status == 429)));
        // The work done confirms the statuses: a refused guess must cost no password hashing at
        // all.
        Assert.Equal(FREE * (long)passwords.Iterations, passwords.RoundsDerived - before);
        // The refused guesses did not count: the wait is the first one's, and after it the right password signs in.
        server.Time.Advance(throttle.FirstDelay);
        Assert.Equal(200, (await SignInAsync(server, "Mira", PASSWORD)).Status);
    }

    [Fact]
    public async Task A_right_password_gives_back_its_turn_so_the_address_count_stays_as_the_failures_left_it()
    {
        await using var server = await StartAsync(new HostThrottleOptions { FreeFailuresPerName = null, FreeFailuresPerAddress = 2 });
        await server.CreateAccountAsync("Mira", PASSWORD);
        Assert.Equal(401, (await SignInAsync(server, "guess", "wrong horse")).Status);

        // Had the right password counted as a failure, the address would have used its two and the next would wait.
        for (var i = 0; i < 3; i++) Assert.Equal(200, (await SignInAsync(server, "Mira", PASSWORD)).Status);
        Assert.Equal(401, (await SignInAsync(server, "guess", "wrong horse")).Status);
        // The second failure used up the address's two, so now even the right password has to
        // wait.
        AssertTooMany(await SignInAsync(server, "Mira", PASSWORD), 1);
    }

    [Fact]
    public async Task Giving_a_guest_a_name_spends_the_addresss_account_creations()
    {
        // With a burst of 1, creating Mira spends the only account creation. The guest made before
        // it does not touch that allowance, so the upgrade is the request that finds it empty.
        await using var server = await StartAsync(new HostThrottleOptions { AccountCreationBurst = 1 });
        var (_, guest) = await server.SendAsync(HttpMethod.Post, "v1/guests", "{}");
        var token = guest.GetProperty("token").GetString()!;
        await server.CreateAccountAsync("Mira", PASSWORD);

        var refused = await server.ExchangeAsync(HttpMethod.Post, "v1/account/upgrade", new { name = "Wren", password = PASSWORD }, token);

        Assert.Equal((429, "TOO_MANY_ATTEMPTS"), (refused.Status, refused.Body.GetProperty("error").GetString()));
        Assert.True(refused.RetryAfter > 0);
        // The refused upgrade must leave the guest as it was: its token still works and the
        // session is still a guest's.
        var (_, session) = await server.SendAsync(HttpMethod.Get, "v1/session", token: token);
        Assert.True(session.GetProperty("isGuest").GetBoolean());
    }

    [Theory]
    [InlineData("Mira", "wrong horse")]
    [InlineData("Nobody", "wrong horse")]
    [InlineData("Nobody", PASSWORD)]
    public async Task A_sign_in_for_an_unknown_name_does_the_same_password_work_as_a_wrong_password(string name, string password)
    {
        // With throttling off, every sign-in reaches the password check, so the rounds measured
        // belong to that check alone.
        await using var server = await StartAsync(HostThrottleOptions.None);
        await server.CreateAccountAsync("Mira", PASSWORD);
        var passwords = server.Server.Context.Passwords;
        var before = passwords.RoundsDerived;

        Assert.Equal(401, (await SignInAsync(server, name, password)).Status);

        // Exactly one password's worth of rounds, even when no account has the name. Skipping the
        // work there would make the answer faster and so reveal which names exist.
        Assert.Equal(passwords.Iterations, passwords.RoundsDerived - before);
    }

    [Theory]
    [InlineData("FreeFailuresPerName")]
    [InlineData("FreeFailuresPerAddress")]
    [InlineData("FirstDelay")]
    [InlineData("MaximumDelay")]
    [InlineData("FailureMemory")]
    [InlineData("AccountCreationBurst")]
    [InlineData("GuestCreationRefill")]
    public async Task A_limit_that_makes_no_sense_stops_the_server_from_starting(string setting)
    {
        // Each case spoils one setting and leaves the others at their defaults; the last arm
        // serves GuestCreationRefill. The 500 ms maximum is a valid time in itself, but it is
        // shorter than the default first delay of 1 second.
        var throttle = setting switch
        {
            "FreeFailuresPerName" => new HostThrottleOptions { FreeFailuresPerName = 0 },
            "FreeFailuresPerAddress" => new HostThrottleOptions { FreeFailuresPerAddress = -1 },
            "FirstDelay" => new HostThrottleOptions { FirstDelay = TimeSpan.Zero },
            "MaximumDelay" => new HostThrottleOptions { MaximumDelay = TimeSpan.FromMilliseconds(500) },
            "FailureMemory" => new HostThrottleOptions { FailureMemory = TimeSpan.Zero },
            "AccountCreationBurst" => new HostThrottleOptions { AccountCreationBurst = 0 },
            _ => new HostThrottleOptions { GuestCreationRefill = TimeSpan.Zero },
        };
        var error = await Assert.ThrowsAsync<ArgumentException>(() => HostServer.StartAsync(new HostServerOptions { DataDirectory = ServerFixture.NewFolder(), Throttle = throttle }));
        // The message has to name the setting, so that an operator knows which one to correct.
        Assert.Contains(setting, error.Message, StringComparison.Ordinal);
    }
}
