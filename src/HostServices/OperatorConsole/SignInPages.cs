using HostServices.Api;
using HostServices.Security;

namespace HostServices.OperatorConsole;

/// <summary>
/// Signing in with a name, a password and the authenticator's current code; signing out. The sign-in form carries the
/// value of a cookie set with the page, so only a page the console served can post it. Failures are counted per name
/// and per address as players' are, and one answer covers every wrong part so nothing tells which part was right.
/// </summary>
public static class SignInPages
{
    public const string PATH = "/sign-in";

    public const string WRONG = "The name, the password or the code is wrong.";

    private const int MAXIMUM_FIELD = 128;

    public static void Map(WebApplication app, ConsoleContext console)
    {
        app.MapGet(PATH, (HttpContext http) => Form(http, null, string.Empty));

        app.MapPost(PATH, async (HttpContext http, CancellationToken cancel) =>
        {
            var form = await http.Request.ReadFormAsync(cancel);
            var name = form["name"].ToString().Trim().ToLowerInvariant();
            var password = form["password"].ToString();
            var code = form["code"].ToString().Trim().Replace(" ", string.Empty, StringComparison.Ordinal);
            var source = SourceAddress.Of(http);
            var checkable = name.Length is > 0 and <= 32 && password.Length <= MAXIMUM_FIELD && code.Length <= 12;
            var keys = new List<(string Key, int Free)> { ("console-address:" + source, ConsoleHost.FREE_FAILURES_PER_ADDRESS) };
            if (checkable) keys.Add(("console-name:" + name, ConsoleHost.FREE_FAILURES_PER_NAME));
            var throttle = console.Host.SignIns;
            // Each attempt takes its counted turn before any password work, so attempts sent together get no extra checks.
            var wait = throttle.TakeTurns(keys, out var turns);
            if (wait > TimeSpan.Zero) return Form(http, $"Too many failed sign-ins; try again in {Waiting(wait)}.", name, StatusCodes.Status429TooManyRequests);
            var found = checkable ? console.Operators.Find(name) : null;
            var valid = false;
            if (found is { IsDisabled: false })
            {
                valid = await console.Host.Passwords.VerifyAsync(password, found.Salt, found.Hash, found.Iterations, cancel);
                var secret = valid ? console.Key.Open(found.SealedSecret, found.Name) : null;
                var step = secret == null ? null : OneTimeCode.StepOf(secret, code, console.Host.Options.Time.GetUtcNow());
                valid = step != null && console.Operators.TakeCodeStep(found.Name, step.Value);
            }
            else
            {
                await console.Host.Passwords.VerifyNothingAsync(password, cancel);
            }
            if (!valid)
            {
                if (turns.Count > 0) throttle.ForgetQuietCounts();
                console.Operators.Audit(checkable ? name : "(unnamed)", "sign-in refused", string.Empty, source);
                return Form(http, WRONG, name, StatusCodes.Status401Unauthorized);
            }
            // The operator's name starts over; the address only gets this turn back.
            foreach (var turn in turns)
            {
                if (turn.Key == "console-name:" + name) throttle.Succeeded(turn.Key);
                else throttle.GiveBack(turn);
            }
            var (cookie, _) = console.Operators.StartSession(found!.Name);
            http.Response.Cookies.Append(ConsoleHost.SESSION_COOKIE, cookie, Cookie());
            http.Response.Cookies.Delete(ConsoleHost.SIGN_IN_COOKIE, Cookie());
            console.Operators.Audit(found.Name, "sign in", string.Empty, source);
            return Results.Redirect("/");
        });

        app.MapPost("/sign-out", (HttpContext http) =>
        {
            var session = OperatorSession.Of(http);
            console.Operators.EndSession(session.Cookie);
            console.Audit(http, "sign out", string.Empty);
            http.Response.Cookies.Delete(ConsoleHost.SESSION_COOKIE, Cookie());
            return Results.Redirect(PATH);
        });
    }

    public static CookieOptions Cookie() => new() { HttpOnly = true, Secure = true, SameSite = SameSiteMode.Strict, Path = "/", IsEssential = true };

    private static IResult Form(HttpContext http, string? problem, string name, int status = StatusCodes.Status200OK)
    {
        // One token for the browser's sign-in pages: a second page (another tab, a reload) must not spoil the first one's form.
        var token = http.Request.Cookies[ConsoleHost.SIGN_IN_COOKIE] is { Length: 43 } kept && kept.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? kept : SessionToken.New();
        http.Response.Cookies.Append(ConsoleHost.SIGN_IN_COOKIE, token, Cookie());
        var notice = ConsolePage.Notice(null, problem);
        var page = ConsolePage.Bare("Sign in", Html.Of($"""
            {notice}
            <form class="sign-in" method="post" action="{PATH}">
            <input type="hidden" name="{ConsoleHost.FORM_FIELD}" value="{token}">
            <label>Operator name <input name="name" autocomplete="username" required maxlength="32" value="{name}"></label>
            <label>Password <input name="password" type="password" autocomplete="current-password" required maxlength="128"></label>
            <label>Code from the authenticator app <input name="code" inputmode="numeric" autocomplete="one-time-code" required maxlength="12"></label>
            <button type="submit">Sign in</button>
            </form>
            """));
        return Results.Content(page, "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
    }

    private static string Waiting(TimeSpan wait)
    {
        var seconds = (long)Math.Ceiling(wait.TotalSeconds);
        return seconds == 1 ? "1 second" : $"{seconds} seconds";
    }
}
