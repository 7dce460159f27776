namespace Ludix.Web;

/// <summary>
/// HEAD requests with a time-out (the connectivity probe) and GET requests; a GET of a local path or a file URL
/// reads the file (streaming assets on the desktop).
/// </summary>
public static class WebRequest
{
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

    public static WebRequestOperation Head(string url, float timeoutSeconds) => Send(HttpMethod.Head, url, timeoutSeconds);

    public static WebRequestOperation Get(string url, float timeoutSeconds = 30f)
    {
        return IsLocal(url) ? ReadFile(url) : Send(HttpMethod.Get, url, timeoutSeconds);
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

    private static WebRequestOperation Send(HttpMethod method, string url, float timeoutSeconds)
    {
        var operation = new WebRequestOperation(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            operation.Complete(false, 0, "The address is not an http or https URL: " + url, null, WebRequestFailure.InvalidAddress);
            return operation;
        }
        Task.Run(async () =>
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.001, timeoutSeconds)));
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
                operation.Complete(false, 0, "Request timeout", null, WebRequestFailure.TimedOut);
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
