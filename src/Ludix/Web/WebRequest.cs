namespace Ludix.Web;

/// <summary>
/// HEAD requests with a time-out (the connectivity probe) and GET requests; a GET of a local path or a file URL
/// reads the file (streaming assets on the desktop).
/// </summary>
public static class WebRequest
{
    /// <summary>The error of a request that ran out of time.</summary>
    public const string TIMEOUT_ERROR = "Request timeout";

    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = true }) { Timeout = Timeout.InfiniteTimeSpan };
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, PinnedOrigin> pinned = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Requests to this https origin (scheme, host and port) trust only the certificate whose DER bytes hash (SHA-256) to
    /// <paramref name="pinHex"/>, never the system's store; the probe of our own services uses it.
    /// </summary>
    public static void PinCertificate(Uri origin, string pinHex)
    {
        var key = origin.GetLeftPart(UriPartial.Authority);
        var old = pinned.GetValueOrDefault(key);
        pinned[key] = new PinnedOrigin(pinHex.Trim().ToLowerInvariant());
        old?.Client.Dispose();
    }

    private static PinnedOrigin? PinFor(Uri uri) => pinned.GetValueOrDefault(uri.GetLeftPart(UriPartial.Authority));

    /// <summary>
    /// A HEAD request that fails as timed out once <paramref name="timeoutSeconds"/> have passed on <paramref name="time"/>
    /// (the system's clock when none is given) since this call.
    /// </summary>
    public static WebRequestOperation Head(string url, float timeoutSeconds, TimeProvider? time = null) =>
        Send(HttpMethod.Head, url, timeoutSeconds, time ?? TimeProvider.System);

    public static WebRequestOperation Get(string url, float timeoutSeconds = 30f)
    {
        return IsLocal(url) ? ReadFile(url) : Send(HttpMethod.Get, url, timeoutSeconds, TimeProvider.System);
    }

    private static bool IsLocal(string url) =>
        url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) || !url.Contains("://", StringComparison.Ordinal);

    private static WebRequestOperation ReadFile(string url)
    {
        var operation = new WebRequestOperation(url);
        Task.Run(() =>
        {
            // Every failure completes the operation: a routine waiting on it must never wait forever.
            try
            {
                var path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
                operation.Complete(true, 200, null, File.ReadAllBytes(path));
            }
            catch (Exception e)
            {
                var status = e is FileNotFoundException or DirectoryNotFoundException ? 404 : 0;
                operation.Complete(false, status, e.Message, null);
            }
        });
        return operation;
    }

    private static WebRequestFailure FailureOf(Exception e) =>
        (e as HttpRequestException)?.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError => WebRequestFailure.NoAnswer,
            HttpRequestError.SecureConnectionError => WebRequestFailure.SecureConnectionFailed,
            _ => WebRequestFailure.Other,
        };

    private static WebRequestOperation Send(HttpMethod method, string url, float timeoutSeconds, TimeProvider time)
    {
        var operation = new WebRequestOperation(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            operation.Complete(false, 0, "The address is not an http or https URL: " + url, null, WebRequestFailure.InvalidAddress);
            return operation;
        }
        // The time-out counts from this call, not from when a pool thread picks the request up, and it completes the
        // operation the moment it passes instead of when the transport has noticed the cancellation.
        var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.001, timeoutSeconds)), time);
        var onTimeout = timeout.Token.Register(static state => ((WebRequestOperation)state!).Complete(false, 0, TIMEOUT_ERROR, null, WebRequestFailure.TimedOut), operation);
        Task.Run(async () =>
        {
            using var ownedTimeout = timeout;
            using var ownedRegistration = onTimeout;
            var pin = PinFor(uri);
            var rejectionsBefore = pin?.Rejections ?? 0;
            try
            {
                using var request = new HttpRequestMessage(method, uri);
                using var response = await (pin?.Client ?? client).SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
                var bytes = method == HttpMethod.Head ? null : await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
                var ok = response.IsSuccessStatusCode;
                operation.Complete(ok, (int)response.StatusCode, ok ? null : $"HTTP {(int)response.StatusCode}", bytes, WebRequestFailure.HttpStatus);
            }
            catch (OperationCanceledException)
            {
                operation.Complete(false, 0, TIMEOUT_ERROR, null, WebRequestFailure.TimedOut);
            }
            catch (Exception e)
            {
                // A transport fault (a body cut short surfaces as an IOException) still completes the operation.
                var rejected = pin != null && pin.Rejections != rejectionsBefore;
                operation.Complete(false, 0, e.Message, null, rejected ? WebRequestFailure.CertificateRejected : FailureOf(e));
            }
        });
        return operation;
    }

    /// <summary>The client of one pinned origin; it counts the certificates it refused, so a failure can say why it failed.</summary>
    private sealed class PinnedOrigin
    {
        private int rejections;

        public PinnedOrigin(string pin)
        {
            var handler = new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                SslOptions = new System.Net.Security.SslClientAuthenticationOptions
                {
                    RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    {
                        var matches = certificate != null && Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(certificate.GetRawCertData())) == pin;
                        if (!matches) Interlocked.Increment(ref rejections);
                        return matches;
                    },
                },
            };
            Client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        }

        public HttpClient Client { get; }

        public int Rejections => Volatile.Read(ref rejections);
    }
}
