using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using HostServices.Api;
using HostServices.Data;
using HostServices.Security;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace HostServices.OperatorConsole;

/// <summary>
/// The operators' web console: a second web application beside the API, on its own address and the same certificate,
/// over the same stores. Pages are written on the server (no script); every request but the sign-in page and the
/// stylesheet needs a live operator session (an HttpOnly, Secure, SameSite=Strict cookie whose hash is kept in the
/// database), and every form posts back the token of its session, so a page of another site cannot post one. A
/// player's session token is no operator's: operators' sessions live in their own table.
/// </summary>
public sealed class ConsoleHost : IAsyncDisposable
{
    public const string SESSION_COOKIE = "__Host-console-session";
    public const string SIGN_IN_COOKIE = "__Host-console-sign-in";
    public const string FORM_FIELD = "__form";

    /// <summary>Failed sign-ins before each further one waits, per operator name and per address (operators are few).</summary>
    public const int FREE_FAILURES_PER_NAME = 5;
    public const int FREE_FAILURES_PER_ADDRESS = 20;

    public const string CONTENT_SECURITY_POLICY =
        "default-src 'none'; style-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>The largest form read: room for a store catalog file (and its copy in the publish form), little more.</summary>
    private const int FORM_LIMIT = 3 * Store.StoreCatalogDocument.MAXIMUM_BYTES;

    private readonly WebApplication app;

    private ConsoleHost(WebApplication app, Uri baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    /// <summary>Why the console may not listen on <paramref name="address"/>, or null: https only, loopback unless allowed.</summary>
    public static string? AddressProblem(string address, bool allowRemote)
    {
        if (HostServer.PortProblem(address) is { } port) return port;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttps) return $"The console listens on https only; got '{address}'.";
        if (url.Host != "localhost" && !IPAddress.TryParse(url.Host, out _)) return $"The console listens on an IP address or localhost; got '{url.Host}'.";
        var loopback = url.Host == "localhost" || IPAddress.IsLoopback(IPAddress.Parse(url.Host));
        if (!loopback && !allowRemote) return $"The console address {address} is not a loopback address; add --admin-allow-remote to serve it beyond this machine.";
        return null;
    }

    public static async Task<ConsoleHost> StartAsync(HostServerOptions options, HostServiceContext context, X509Certificate2 certificate, CancellationToken cancel = default)
    {
        var address = options.AdminUrl ?? throw new ArgumentException("No console address was given.", nameof(options));
        if (AddressProblem(address, options.AdminAllowRemote) is { } problem) throw new ArgumentException(problem, nameof(options));
        var url = new Uri(address);
        var key = ConsoleSecretKey.LoadOrCreate(options.DataDirectory);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDirectory, Args = Array.Empty<string>() });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = HostServer.MAX_REQUEST_BODY;
            kestrel.AddServerHeader = false;
            var ip = url.Host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(url.Host);
            kestrel.Listen(ip, url.Port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(certificate);
            });
        });
        var app = builder.Build();
        var console = new ConsoleContext(context, new OperatorStore(context.Database, options.Time), key);
        try
        {
            app.Use((http, next) => Guard(console, http, next));
            SignInPages.Map(app, console);
            AuditPages.Map(app, console);
            PlayerPages.Map(app, console);
            PaymentPages.Map(app, console);
            CampaignPages.Map(app, console);
            StorePages.Map(app, console);
            DashboardPages.Map(app, console);
            TelemetryPages.Map(app, console);
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)).Port;
        return new ConsoleHost(app, new Uri($"https://{url.Host}:{port}/"));
    }

    /// <summary>
    /// Every request: the headers that keep pages out of caches and frames and scripts out of pages; the session; and
    /// for a post, the form token. A request without a live session goes to the sign-in page.
    /// </summary>
    private static async Task Guard(ConsoleContext console, HttpContext http, Func<Task> next)
    {
        var headers = http.Response.Headers;
        headers.ContentSecurityPolicy = CONTENT_SECURITY_POLICY;
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
        var path = http.Request.Path.Value ?? "/";
        if (path == "/console.css" && HttpMethods.IsGet(http.Request.Method))
        {
            http.Response.Headers.CacheControl = "private, max-age=300";
            http.Response.ContentType = "text/css; charset=utf-8";
            await http.Response.Body.WriteAsync(Stylesheet.Value).ConfigureAwait(false);
            return;
        }
        if (path == "/favicon.ico")
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var cookie = http.Request.Cookies[SESSION_COOKIE];
        var session = cookie is { Length: > 0 and <= 128 } ? console.Operators.Resolve(cookie) : null;
        var isPost = HttpMethods.IsPost(http.Request.Method);
        if (path == SignInPages.PATH)
        {
            if (isPost && !await FormCarries(http, http.Request.Cookies[SIGN_IN_COOKIE]).ConfigureAwait(false)) return;
            await next().ConfigureAwait(false);
            return;
        }
        if (session == null)
        {
            if (isPost)
            {
                await ConsolePage.Write(http, ConsolePage.Refusal(StatusCodes.Status401Unauthorized, "Signed out", "This console session has ended. Sign in again and resend the form."), StatusCodes.Status401Unauthorized).ConfigureAwait(false);
                return;
            }
            http.Response.Redirect(SignInPages.PATH);
            return;
        }
        http.Items[typeof(OperatorSession)] = new OperatorSession(session.Value.Operator, session.Value.FormToken, cookie!, SourceAddress.Of(http));
        if (isPost && !await FormCarries(http, session.Value.FormToken).ConfigureAwait(false)) return;
        if (!isPost && !HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method))
        {
            http.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        await next().ConfigureAwait(false);
    }

    /// <summary>Whether the posted form carries <paramref name="expected"/>; when it does not, the refusal is written.</summary>
    private static async Task<bool> FormCarries(HttpContext http, string? expected)
    {
        var request = http.Request;
        string? sent = null;
        if (request.HasFormContentType && (request.ContentLength ?? 0) <= FORM_LIMIT)
        {
            try
            {
                var form = await request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
                sent = form[FORM_FIELD].ToString();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or Microsoft.AspNetCore.Http.BadHttpRequestException)
            {
                sent = null;
            }
        }
        if (expected is { Length: > 0 } && sent is { Length: > 0 }
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sent), Encoding.UTF8.GetBytes(expected)))
        {
            return true;
        }
        await ConsolePage.Write(http, ConsolePage.Refusal(StatusCodes.Status400BadRequest, "Form refused",
            "This form did not come from a page of this console session. Open the page again and resend it."), StatusCodes.Status400BadRequest).ConfigureAwait(false);
        return false;
    }

    private static readonly Lazy<byte[]> Stylesheet = new(() =>
    {
        using var stream = typeof(ConsoleHost).Assembly.GetManifestResourceStream("console.css")!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    public async Task StopAsync() => await app.StopAsync().ConfigureAwait(false);

    public async ValueTask DisposeAsync() => await app.DisposeAsync().ConfigureAwait(false);
}

/// <summary>What every page shares: the API's stores, the operators' store and the key operators' secrets are sealed with.</summary>
public sealed record ConsoleContext(HostServiceContext Host, OperatorStore Operators, ConsoleSecretKey Key)
{
    private static readonly HashSet<string> ConsoleOptions = new(StringComparer.Ordinal) { "--name", "--campaign", "--reward", "--per-account-limit", "--total-limit" };

    /// <summary>Records an action of the request's operator, from the request's address.</summary>
    public void Audit(HttpContext http, string action, string detail)
    {
        var session = OperatorSession.Of(http);
        Operators.Audit(session.Operator, action, detail, session.Source);
    }

    /// <summary>
    /// One operator command on the server's own database and data folder, so a change made here is checked and
    /// refused exactly as on the command line; answers its exit code and its first line of output or of refusal.
    /// </summary>
    public (bool Done, string Output, string Refusal) Command(params string[] words)
    {
        // A value typed into a form must stay a value: the parser would take "-..." for an option (such as one naming a
        // file to read) and "@..." for a file of arguments. Only the options the console's forms fill are let through.
        foreach (var word in words)
        {
            if (word.StartsWith('@') || (word.StartsWith('-') && !ConsoleOptions.Contains(word)))
            {
                return (false, string.Empty, $"'{word}' cannot be used here: a value starts with neither '-' nor '@'.");
            }
        }
        using var context = new Admin.AdminContext(Host.Database, Host.Options.DataDirectory, Host.Options.Time);
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Admin.AdminCommandLine.Run(words, output, error, context: context);
        return (code == Admin.AdminCommandLine.OK, output.ToString().Trim(), error.ToString().Trim());
    }
}

/// <summary>The signed-in operator of a request, the token its forms carry, and where it came from.</summary>
public sealed record OperatorSession(string Operator, string FormToken, string Cookie, string Source)
{
    public static OperatorSession Of(HttpContext http) => (OperatorSession)http.Items[typeof(OperatorSession)]!;
}
