using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// One player of a load run: its own account, session and connection, and everything the server told it. The client's
/// own record (what it was granted, how often its snapshot was stored) is what the tables are checked against after the
/// run, so it is kept exactly, also across a failed request: an unanswered redemption is sent again with its request id,
/// and an unanswered upload is settled by reading the stored version back.
/// </summary>
internal sealed class LoadClient : IDisposable
{
    /// <summary>Every single request gives up after this long, so one stuck connection cannot hold the run.</summary>
    public static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(10);

    /// <summary>Every load account's password; the accounts are made with the lowest password cost the server allows.</summary>
    public const string PASSWORD = "load-password-123";

    private readonly HttpClient http;
    private int sequence;

    public LoadClient(int index, Uri baseUrl, string pin)
    {
        Index = index;
        http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10),
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate != null && Convert.ToHexStringLower(SHA256.HashData(certificate.GetRawCertData())) == pin,
            },
        })
        { BaseAddress = baseUrl, Timeout = REQUEST_TIMEOUT };
    }

    public int Index { get; }

    public string Name => "load-" + Index.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    public string AccountId { get; set; } = string.Empty;

    public string Token { get; set; } = string.Empty;

    /// <summary>Milliseconds of every answered request of the measured run, in the order they were made.</summary>
    public List<double> Latencies { get; } = new(8192);

    /// <summary>Transaction keys this account was granted, each once, in the order they were granted.</summary>
    public List<string> GrantedKeys { get; } = new(1024);

    public HashSet<string> Granted { get; } = new(StringComparer.Ordinal);

    /// <summary>Fresh redemptions per code (a replayed answer is not a second one).</summary>
    public Dictionary<string, int> RedeemedPerCode { get; } = new(StringComparer.Ordinal);

    /// <summary>Codes this client stopped redeeming after the server refused them with a limit.</summary>
    public HashSet<string> Exhausted { get; } = new(StringComparer.Ordinal);

    /// <summary>A redemption sent without an answer, sent again (same id) before anything else is redeemed.</summary>
    public (string Code, string RequestId)? PendingRedeem { get; set; }

    /// <summary>Store transactions this account was granted, each once, in the order they were granted.</summary>
    public List<string> PurchasedKeys { get; } = new(256);

    public HashSet<string> Purchased { get; } = new(StringComparer.Ordinal);

    /// <summary>The purchase under way, resumed before another is begun.</summary>
    public LoadPurchase? Purchase { get; set; }

    public long Coins { get; set; }

    /// <summary>The stored snapshot's version as this client last saw it (0: none yet).</summary>
    public long SnapshotVersion { get; set; }

    public int Uploads { get; set; }

    /// <summary>How many grants (gift codes and purchases) the last stored upload carried.</summary>
    public int UploadedGrants { get; set; }

    public int GrantCount => GrantedKeys.Count + PurchasedKeys.Count;

    /// <summary>Set when an upload went unanswered: the next upload reads the stored version first.</summary>
    public bool SnapshotUnsettled { get; set; }

    public long[] Outcomes { get; } = new long[Enum.GetValues<LoadOutcome>().Length];

    public int Errors { get; set; }

    public string NewRequestId() => "load" + Index.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + "_" + (++sequence).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Sends one request with the session and times it; the latency is kept only while <paramref name="measured"/>.</summary>
    public async Task<LoadAnswer> SendAsync(HttpRequestMessage request, bool measured, CancellationToken cancel)
    {
        if (Token.Length > 0) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        var started = Stopwatch.GetTimestamp();
        using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        // A balancer whose node went away answers for it with a page of its own: no node answered, as after a lost
        // connection, so the request is open and is settled as one. The server's own 503 carries its JSON error shape.
        if ((int)response.StatusCode is 502 or 503 or 504 && response.Content.Headers.ContentType?.MediaType != "application/json")
        {
            throw new HttpRequestException($"the balancer answered {(int)response.StatusCode}: no node answered");
        }
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (measured) Latencies.Add(elapsed);
        return new LoadAnswer((int)response.StatusCode, body, response.Headers.ETag?.Tag);
    }

    /// <summary>Makes this client's account and accepts the terms, unmeasured: the run measures what players do once signed in.</summary>
    public async Task SignUpAsync(string termsVersion)
    {
        using var create = new HttpRequestMessage(HttpMethod.Post, "v1/accounts")
        {
            Content = new StringContent("{\"name\":\"" + Name + "\",\"password\":\"" + PASSWORD + "\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        var created = await SendAsync(create, measured: false, CancellationToken.None).ConfigureAwait(false);
        if (created.Status != 201) throw new InvalidOperationException($"{Name} could not sign up: {created.Status} {created.Body}");
        using (var session = System.Text.Json.JsonDocument.Parse(created.Body))
        {
            AccountId = session.RootElement.GetProperty("accountId").GetString()!;
            Token = session.RootElement.GetProperty("token").GetString()!;
        }
        using var terms = new HttpRequestMessage(HttpMethod.Post, "v1/terms")
        {
            Content = new StringContent("{\"version\":\"" + termsVersion + "\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        var accepted = await SendAsync(terms, measured: false, CancellationToken.None).ConfigureAwait(false);
        if (accepted.Status != 200) throw new InvalidOperationException($"{Name} could not accept the terms: {accepted.Status} {accepted.Body}");
    }

    public void Grant(string transactionKey, long coins)
    {
        if (!Granted.Add(transactionKey)) return;
        GrantedKeys.Add(transactionKey);
        Coins += coins;
    }

    /// <summary>Grants a verified purchase; false when this transaction was granted before.</summary>
    public bool GrantPurchase(string transactionKey, long coins)
    {
        if (!Purchased.Add(transactionKey)) return false;
        PurchasedKeys.Add(transactionKey);
        Coins += coins;
        return true;
    }

    public void Count(LoadOutcome outcome) => Outcomes[(int)outcome]++;

    public void Dispose() => http.Dispose();
}
