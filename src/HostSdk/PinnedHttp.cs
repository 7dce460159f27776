using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace HostSdk;

/// <summary>
/// HTTPS clients that trust exactly one certificate: the one whose DER bytes hash (SHA-256) to the pin. The system's
/// trust store plays no part, and a plain-http address is refused before any connection is made.
/// </summary>
public static class PinnedHttp
{
    public static HttpClient CreateClient(Uri baseUrl, string pin, TimeSpan timeout)
    {
        RequireHttps(baseUrl);
        var expected = NormalisePin(pin);
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) => certificate != null && Matches(certificate, expected),
            },
        };
        return new HttpClient(handler) { BaseAddress = baseUrl, Timeout = timeout };
    }

    /// <summary>Whether the services answer their health endpoint with 200 over the pinned connection, within the time-out.</summary>
    public static async Task<bool> ProbeHealthAsync(Uri baseUrl, string pin, TimeSpan timeout, CancellationToken cancel = default)
    {
        using var client = CreateClient(baseUrl, pin, timeout);
        try
        {
            using var response = await client.GetAsync("health", cancel).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }

    public static void RequireHttps(Uri url)
    {
        if (!url.IsAbsoluteUri || url.Scheme != Uri.UriSchemeHttps) throw new ArgumentException($"The host services are reached over https only, not '{url}'.", nameof(url));
    }

    public static string NormalisePin(string pin)
    {
        var value = (pin ?? string.Empty).Trim().ToLowerInvariant();
        if (value.Length != 64 || !value.All(Uri.IsHexDigit)) throw new ArgumentException("A certificate pin is 64 hexadecimal digits (SHA-256 of the certificate).", nameof(pin));
        return value;
    }

    private static bool Matches(X509Certificate certificate, string expected)
    {
        var actual = Convert.ToHexStringLower(SHA256.HashData(certificate.GetRawCertData()));
        return CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(actual), System.Text.Encoding.ASCII.GetBytes(expected));
    }
}
