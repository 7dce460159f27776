using System.Text;

namespace HostServices.OperatorConsole;

/// <summary>The console's page frame: the navigation, the signed-in operator and a sign-out form around a page's body.</summary>
public static class ConsolePage
{
    public const string TITLE = "Corvane console";

    private static readonly (string Path, string Label)[] sections =
    {
        ("/dashboard", "Dashboard"),
        ("/players", "Players"),
        ("/payments", "Payments"),
        ("/campaigns", "Campaigns"),
        ("/store", "Store"),
        ("/telemetry", "Telemetry"),
        ("/audit", "Audit"),
    };

    /// <summary>A whole page for the signed-in operator of <paramref name="http"/>.</summary>
    public static IResult Page(HttpContext http, string title, Markup body, int status = StatusCodes.Status200OK)
    {
        var session = OperatorSession.Of(http);
        var current = http.Request.Path.Value ?? "/";
        var nav = Html.Join(sections.Select(s => current == s.Path || current.StartsWith(s.Path + "/", StringComparison.Ordinal)
            ? Html.Of($"<a href=\"{s.Path}\" aria-current=\"page\">{s.Label}</a>")
            : Html.Of($"<a href=\"{s.Path}\">{s.Label}</a>")));
        var header = Html.Of($"""
            <header><span class="brand">{TITLE}</span><nav>{nav}</nav>
            <form class="who" method="post" action="/sign-out">{FormToken(http)}<span>{session.Operator}</span> <button type="submit">Sign out</button></form></header>
            """);
        return Results.Content(Document(title, Html.Of($"{header}<main><h1>{title}</h1>{body}</main>")), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>The hidden field every form of the session carries.</summary>
    public static Markup FormToken(HttpContext http) => Html.Of($"<input type=\"hidden\" name=\"{ConsoleHost.FORM_FIELD}\" value=\"{OperatorSession.Of(http).FormToken}\">");

    /// <summary>A page outside a session (sign-in, a refused form): the frame without navigation.</summary>
    public static string Bare(string title, Markup body) =>
        Document(title, Html.Of($"<header><span class=\"brand\">{TITLE}</span></header><main class=\"narrow\"><h1>{title}</h1>{body}</main>"));

    public static string Refusal(int status, string title, string reason) => Bare(title, Html.Of($"<p class=\"error\" role=\"alert\">{reason}</p><p><a href=\"/\">Back to the console</a></p>"));

    public static async Task Write(HttpContext http, string page, int status)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        await http.Response.WriteAsync(page).ConfigureAwait(false);
    }

    /// <summary>A short notice above a page's content: done (a plain sentence) or refused.</summary>
    public static Markup Notice(string? done, string? refused) =>
        refused != null ? Html.Of($"<p class=\"error\" role=\"alert\">{refused}</p>")
        : done != null ? Html.Of($"<p class=\"done\" role=\"status\">{done}</p>")
        : Markup.Empty;

    private static string Document(string title, Markup body) => Html.Of($"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{title} · {TITLE}</title><link rel="stylesheet" href="/console.css"></head>
        <body>{body}</body></html>
        """).Value;
}
