using System.Net;
using System.Text.RegularExpressions;
using HostServices.Data;
using HostServices.OperatorConsole;
using HostServices.Security;
using Microsoft.Playwright;

namespace HostServices.Tests;

/// <summary>
/// A real server with its operators' console on loopback, the store ready (reward catalog and a published catalog), an
/// operator made with the operator command line, and Debian's Chromium driven headless (never a downloaded browser).
/// HOSTSERVICES_SCREENSHOTS names a folder to keep a screenshot of each page a test looks at.
/// </summary>
public sealed partial class ConsoleRig : IAsyncDisposable
{
    public const string OPERATOR = "olive";
    public const string PASSWORD = "a long operator password";
    public const string CHROMIUM = "/usr/bin/chromium";

    private readonly IPlaywright playwright;
    private readonly IBrowser browser;

    private ConsoleRig(ServerFixture server, IPlaywright playwright, IBrowser browser, IBrowserContext context, IPage page, byte[] secret)
    {
        Server = server;
        this.playwright = playwright;
        this.browser = browser;
        Context = context;
        Page = page;
        Secret = secret;
    }

    public ServerFixture Server { get; }

    public IBrowserContext Context { get; }

    public IPage Page { get; }

    /// <summary>The operator's authenticator secret, read from the enrolment address the command line printed.</summary>
    public byte[] Secret { get; private set; }

    public Uri ConsoleUrl => Server.Server.Console!.BaseUrl;

    public static async Task<ConsoleRig> StartAsync(DatabaseProvider provider)
    {
        var folder = ServerFixture.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "reward_catalog.json"), StoreRig.REWARD_CATALOG);
        var server = await ServerFixture.StartAsync(folder, provider: provider, adminUrl: "https://127.0.0.1:0");
        try
        {
            Assert.Equal(0, StoreRig.Publish(server, StoreRig.Catalog(1)).Code);
            var secret = AddOperator(server, OPERATOR, PASSWORD);
            Environment.SetEnvironmentVariable("PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD", "1");
            var playwright = await Playwright.CreateAsync();
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = CHROMIUM, Headless = true });
            // The console's certificate is the server's own, self-signed; a browser on the operator's machine is told to trust it.
            var context = await browser.NewContextAsync(new BrowserNewContextOptions { IgnoreHTTPSErrors = true, ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
            var page = await context.NewPageAsync();
            return new ConsoleRig(server, playwright, browser, context, page, secret);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>"admin operator add NAME" with the password on the standard input; answers the enrolled secret.</summary>
    public static byte[] AddOperator(ServerFixture server, string name, string password)
    {
        var (code, output, error) = Admin(server, password, "operator", "add", name);
        Assert.True(code == 0, error);
        return SecretOf(output);
    }

    public static (int Code, string Output, string Error) Admin(ServerFixture server, string? input, params string[] args)
    {
        var common = server.Provider == DatabaseProvider.Postgres
            ? new[] { "--data", server.Folder, "--database-provider", "postgres", "--connection-string", server.ConnectionString! }
            : new[] { "--data", server.Folder };
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = HostServices.Admin.AdminCommandLine.Run(args.Concat(common).ToArray(), output, error, server.Time, new StringReader(input ?? string.Empty));
        return (code, output.ToString(), error.ToString());
    }

    public static byte[] SecretOf(string output)
    {
        var secret = EnrolmentRule().Match(output);
        Assert.True(secret.Success, output);
        return OtpNet.Base32Encoding.ToBytes(secret.Groups["secret"].Value);
    }

    public void UseSecret(byte[] secret) => Secret = secret;

    /// <summary>The operator's current code; the clock moves on a step first, as a code is good for one sign-in.</summary>
    public string NextCode()
    {
        Server.Time.Advance(TimeSpan.FromSeconds(30));
        return OneTimeCode.CodeAt(Secret, Server.Time.GetUtcNow());
    }

    /// <summary>Fills and sends the sign-in form; answers the text of the page it leads to.</summary>
    public async Task<string> SignInAsync(string name = OPERATOR, string password = PASSWORD, string? code = null)
    {
        await Page.GotoAsync(new Uri(ConsoleUrl, SignInPages.PATH).ToString());
        await Page.FillAsync("input[name=name]", name);
        await Page.FillAsync("input[name=password]", password);
        await Page.FillAsync("input[name=code]", code ?? NextCode());
        return await SubmitAsync("button[type=submit]");
    }

    /// <summary>Clicks what sends a form or follows a link, waits for the page it leads to, and answers that page's text.</summary>
    public async Task<string> SubmitAsync(string selector)
    {
        // Marked obsolete in favour of waiting for a known address, which a form's redirect does not give in advance.
#pragma warning disable CS0612
        await Page.RunAndWaitForNavigationAsync(() => Page.ClickAsync(selector));
#pragma warning restore CS0612
        return await Page.InnerTextAsync("main");
    }

    public async Task<string> OpenAsync(string path, string? screenshot = null)
    {
        await Page.GotoAsync(new Uri(ConsoleUrl, path).ToString());
        if (screenshot != null) await ScreenshotAsync(screenshot);
        return await Page.InnerTextAsync("main");
    }

    public async Task ScreenshotAsync(string name)
    {
        if (Environment.GetEnvironmentVariable("HOSTSERVICES_SCREENSHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"{Server.Provider}-{name}.png"), FullPage = true });
    }

    /// <summary>A client of the console's address that trusts only the server's pin and keeps no cookies of its own.</summary>
    public HttpClient RawClient() => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        SslOptions = new System.Net.Security.SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate != null && Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(certificate.GetRawCertData())) == Server.Server.Pin,
        },
    })
    { BaseAddress = ConsoleUrl };

    /// <summary>The browser's console session cookie, as a Cookie header value.</summary>
    public async Task<string> SessionCookieAsync() =>
        $"{ConsoleHost.SESSION_COOKIE}={(await Context.CookiesAsync()).Single(c => c.Name == ConsoleHost.SESSION_COOKIE).Value}";

    public List<AuditEntry> Audit() => new OperatorStore(Server.Server.Context.Database, Server.Time).AuditTrail(100);

    public async ValueTask DisposeAsync()
    {
        await Context.DisposeAsync();
        await browser.DisposeAsync();
        playwright.Dispose();
        await Server.DisposeAsync();
    }

    [GeneratedRegex("otpauth://totp/[^?\\s]+\\?secret=(?<secret>[A-Z2-7]+)&")]
    private static partial Regex EnrolmentRule();
}
