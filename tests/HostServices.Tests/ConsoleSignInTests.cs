/*
 * Tests who gets into the operators' console and which requests it turns away, on both database
 * providers. Sign-ins go through the real form in the browser, while forged or replayed requests
 * go through a raw client that sends only the cookies a test gives it and does not follow
 * redirects. One-time codes depend on the server's movable clock: SignInAsync without a code
 * advances it by 30 seconds, and with an explicit code leaves it still. Several steps below rely
 * on that difference.
 */
using System.Net;
using HostServices.Data;
using HostServices.OperatorConsole;
using HostServices.Security;

namespace HostServices.Tests;

/// <summary>Signing in to the operators' console in a real browser, and what the console refuses.</summary>
public abstract class ConsoleSignInTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : ConsoleSignInTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : ConsoleSignInTests(DatabaseProvider.Postgres);

    [Fact]
    public async Task Only_the_name_the_password_and_the_current_unused_code_together_sign_in()
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        // This operator's secret is kept because it serves two refusals: as a wrong secret for
        // olive, and as the right one for an operator who is disabled.
        var disabled = ConsoleRig.AddOperator(rig.Server, "gone", ConsoleRig.PASSWORD);
        Assert.Equal(0, ConsoleRig.Admin(rig.Server, null, "operator", "disable", "gone").Code);
        var step = TimeSpan.FromSeconds(30);
        // The attempts are functions, so each works out its code when it runs; codes computed here
        // would be stale once earlier attempts had moved the clock. Each case spoils one thing,
        // for instance a code ten steps, or 300 seconds, ahead.
        var refusals = new (string Fault, Func<Task<string>> Attempt)[]
        {
            ("wrong password", () => rig.SignInAsync(password: "not the password at all")),
            ("wrong code", () => rig.SignInAsync(code: OneTimeCode.CodeAt(rig.Secret, rig.Server.Time.GetUtcNow() + 10 * step))),
            ("another operator's code", () => rig.SignInAsync(code: OneTimeCode.CodeAt(disabled, rig.Server.Time.GetUtcNow() + step))),
            ("a player's name", () => rig.SignInAsync(name: "player-one", password: "password123")),
            ("a disabled operator", () => rig.SignInAsync(name: "gone", code: OneTimeCode.CodeAt(disabled, rig.Server.Time.GetUtcNow() + step))),
        };
        // The player has to exist before the loop runs, so that the refusal shows a real player's
        // name and password do not work here.
        await StoreRig.PlayerAsync(rig.Server, "player-one");
        foreach (var (fault, attempt) in refusals)
        {
            var page = await attempt();
            // The same message is expected for each fault, so the page does not reveal which part
            // was wrong.
            Assert.True(page.Contains(SignInPages.WRONG, StringComparison.Ordinal), fault);
            Assert.EndsWith(SignInPages.PATH, rig.Page.Url, StringComparison.Ordinal);
        }
        await rig.ScreenshotAsync("sign-in-refused");

        // Kept in a variable so that the second attempt can send the identical code with the clock
        // standing still. Its refusal is then due to reuse and not to expiry.
        var code = rig.NextCode();
        Assert.Contains("Active and new accounts per day", await rig.SignInAsync(code: code), StringComparison.Ordinal);
        Assert.Contains(ConsoleRig.OPERATOR, await rig.Page.InnerTextAsync("header"), StringComparison.Ordinal);
        // The same code does not sign in twice, even right away in another browser.
        await rig.Context.ClearCookiesAsync();
        Assert.Contains(SignInPages.WRONG, await rig.SignInAsync(code: code), StringComparison.Ordinal);

        // Signing out ends the session on the server, not only in this browser.
        await rig.SignInAsync();
        // The cookie is copied before signing out, because the raw client replays it afterwards to
        // show that the server no longer accepts it.
        var signedIn = await rig.SessionCookieAsync();
        Assert.Contains("Operator name", await rig.SubmitAsync("button:has-text('Sign out')"), StringComparison.Ordinal);
        using (var client = rig.RawClient())
        using (var request = new HttpRequestMessage(HttpMethod.Get, "dashboard"))
        {
            request.Headers.Add("Cookie", signedIn);
            Assert.Equal(HttpStatusCode.Redirect, (await client.SendAsync(request)).StatusCode);
        }
        // Signs in once more so that the browser holds a live session cookie whose flags can be
        // checked.
        await rig.SignInAsync();

        var cookie = (await rig.Context.CookiesAsync()).Where(c => c.Name.StartsWith("__Host-console", StringComparison.Ordinal)).ToList();
        Assert.All(cookie, c => Assert.True(c.HttpOnly && c.Secure && c.SameSite == Microsoft.Playwright.SameSiteAttribute.Strict, c.Name));
        var audit = rig.Audit();
        // Five faulty attempts and the reused code make six refusals. The three successful
        // sign-ins are the one with the explicit code, the one before signing out and the one
        // after it.
        Assert.Equal(refusals.Length + 1, audit.Count(e => e.Action == "sign-in refused"));
        Assert.Equal(3, audit.Count(e => e.Action == "sign in" && e.Operator == ConsoleRig.OPERATOR && e.Source == "127.0.0.1"));
        Assert.Single(audit, e => e.Action == "sign out" && e.Operator == ConsoleRig.OPERATOR);
    }

    [Fact]
    public async Task Failed_sign_ins_make_the_next_ones_wait_even_with_the_right_code()
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        // These failures are still answered as plain wrong sign-ins; only the attempt after them
        // is made to wait. Each one moves the clock by 30 seconds, as no code is given.
        for (var i = 0; i < ConsoleHost.FREE_FAILURES_PER_NAME; i++) Assert.Contains(SignInPages.WRONG, await rig.SignInAsync(password: "wrong password " + i), StringComparison.Ordinal);

        // The explicit code keeps the clock still, so no time has passed since the last failure
        // and the one-second wait is in force.
        var refused = await rig.SignInAsync(code: OneTimeCode.CodeAt(rig.Secret, rig.Server.Time.GetUtcNow()));

        Assert.Contains("Too many failed sign-ins; try again in 1 second.", refused, StringComparison.Ordinal);
        Assert.DoesNotContain(SignInPages.WRONG, refused, StringComparison.Ordinal);
        await rig.ScreenshotAsync("sign-in-throttled");
        // Once the wait is over (NextCode moves the clock a step) the right password and code sign in.
        Assert.Contains("Active and new accounts per day", await rig.SignInAsync(), StringComparison.Ordinal);
    }

    /// <summary>Posts that did not come from a page of the session: none is carried out.</summary>
    [Theory]
    [InlineData("no form token")]
    [InlineData("another session's form token")]
    [InlineData("the sign-in page's token")]
    [InlineData("no session at all")]
    public async Task A_form_without_its_sessions_token_is_refused(string fault)
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        var (token, _) = await StoreRig.PlayerAsync(rig.Server, "buyer");
        var order = await StoreRig.OrderAsync(rig.Server, token);
        var key = (await StoreRig.PayAsync(rig.Server, token, order.GetProperty("orderId").GetString()!, "later")).GetProperty("transactionKey").GetString()!;
        await rig.SignInAsync();
        // Read before the switch, because one case sends the browser back to the sign-in page.
        var cookie = await rig.SessionCookieAsync();
        var operators = new OperatorStore(rig.Server.Server.Context.Database, rig.Server.Time);
        // The fields name a real pending payment and a valid decision, so the form token or the
        // session is the only thing wrong. The "no form token" and "no session at all" cases add
        // no token.
        var fields = new Dictionary<string, string> { ["transaction"] = key, ["decision"] = "paid" };
        switch (fault)
        {
            case "another session's form token":
                operators.TakeCodeStep(ConsoleRig.OPERATOR, 0);
                // A genuine token of the same operator, but from a different session than the
                // cookie's, which shows that tokens are bound to the session and not to the
                // operator.
                fields[ConsoleHost.FORM_FIELD] = operators.StartSession(ConsoleRig.OPERATOR).FormToken;
                break;
            case "the sign-in page's token":
                await rig.Page.GotoAsync(new Uri(rig.ConsoleUrl, SignInPages.PATH).ToString());
                fields[ConsoleHost.FORM_FIELD] = await rig.Page.GetAttributeAsync($"input[name={ConsoleHost.FORM_FIELD}]", "value") ?? string.Empty;
                break;
        }
        using var client = rig.RawClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, "payments/settle") { Content = new FormUrlEncodedContent(fields) };
        if (fault != "no session at all") request.Headers.Add("Cookie", cookie);

        using var response = await client.SendAsync(request);

        // A missing session is answered with 401, while a valid session with a missing or foreign
        // form token gets 400.
        Assert.Equal(fault == "no session at all" ? HttpStatusCode.Unauthorized : HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(TransactionStates.PENDING, rig.Server.Server.Context.Ledger.Find(key)!.State);
        Assert.DoesNotContain(rig.Audit(), e => e.Action.StartsWith("payment", StringComparison.Ordinal));
    }

    /// <summary>A player's live session token, however it is sent, is no way into the console.</summary>
    [Theory]
    [InlineData("bearer")]
    [InlineData("cookie")]
    public async Task A_players_session_token_is_refused(string how)
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        var (token, _) = await StoreRig.PlayerAsync(rig.Server, "player-one");
        using var client = rig.RawClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, "players");
        // The cookie case puts the player's token under the console's own cookie name, so it is
        // looked up as a console session and must not be found.
        if (how == "bearer") request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        else request.Headers.Add("Cookie", $"{ConsoleHost.SESSION_COOKIE}={token}");

        using var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        Assert.Equal(SignInPages.PATH, response.Headers.Location!.OriginalString);
        // The security policy header has to be present on a redirect too, not only on pages that
        // are shown.
        Assert.Equal(ConsoleHost.CONTENT_SECURITY_POLICY, response.Headers.GetValues("Content-Security-Policy").Single());
    }
}
