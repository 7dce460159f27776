using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace HostServices;

/// <summary>
/// The server's TLS certificate: by default its own, made once for 127.0.0.1, ::1 and localhost and kept in the data
/// folder (readable by its owner only), so its pin stays the same across runs; or one the operator gives as a PEM
/// certificate and its PEM private key. The pin is the lowercase hex SHA-256 of the certificate's DER bytes, written
/// beside the data as server-cert.pin; clients trust exactly that certificate and nothing from the system's store.
/// </summary>
public static class ServerCertificate
{
    public const string CERTIFICATE_FILE = "server-cert.pfx";
    public const string PIN_FILE = "server-cert.pin";

    /// <summary>The certificate the options name (the given pair, else the data folder's own), with its pin written down.</summary>
    public static X509Certificate2 Load(HostServerOptions options)
    {
        if (options.CertificatePath == null && options.CertificateKeyPath == null) return LoadOrCreate(options.DataDirectory);
        var certificate = ReadPair(options.CertificatePath, options.CertificateKeyPath, options.Time.GetUtcNow(), out var problem)
            ?? throw new ArgumentException(problem, nameof(options));
        WritePin(options.DataDirectory, certificate);
        return certificate;
    }

    /// <summary>
    /// Why the pair cannot serve (one sentence naming the file: missing, unreadable, not PEM, a key of another
    /// certificate, expired or not valid yet), or null when it can.
    /// </summary>
    public static string? PairProblem(string? certificatePath, string? keyPath, DateTimeOffset now)
    {
        using var certificate = ReadPair(certificatePath, keyPath, now, out var problem);
        return problem;
    }

    private static X509Certificate2? ReadPair(string? certificatePath, string? keyPath, DateTimeOffset now, out string? problem)
    {
        problem = null;
        if (certificatePath == null || keyPath == null)
        {
            problem = "A certificate and its key are given together: --certificate PEM --certificate-key PEM.";
            return null;
        }
        if (ReadText(certificatePath, "certificate", out problem) is not { } certificateText) return null;
        if (ReadText(keyPath, "certificate key", out problem) is not { } keyText) return null;
        X509Certificate2 alone;
        try
        {
            alone = X509Certificate2.CreateFromPem(certificateText);
        }
        catch (CryptographicException)
        {
            problem = $"The certificate {certificatePath} holds no PEM certificate.";
            return null;
        }
        using (alone)
        {
            if (alone.NotAfter.ToUniversalTime() <= now.UtcDateTime)
            {
                problem = $"The certificate {certificatePath} expired on {alone.NotAfter.ToUniversalTime():yyyy-MM-dd HH:mm} UTC.";
                return null;
            }
            if (alone.NotBefore.ToUniversalTime() > now.UtcDateTime)
            {
                problem = $"The certificate {certificatePath} is not valid before {alone.NotBefore.ToUniversalTime():yyyy-MM-dd HH:mm} UTC.";
                return null;
            }
        }
        if (!HoldsPrivateKey(keyText))
        {
            problem = $"The certificate key {keyPath} holds no unencrypted PEM private key.";
            return null;
        }
        try
        {
            using var paired = X509Certificate2.CreateFromPem(certificateText, keyText);
            // Through PKCS#12 the key is one the TLS layer of every platform can use, not an ephemeral one.
            return X509CertificateLoader.LoadPkcs12(paired.Export(X509ContentType.Pkcs12), password: null);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            problem = $"The certificate key {keyPath} is not the key of the certificate {certificatePath}.";
            return null;
        }
    }

    private static string? ReadText(string path, string what, out string? problem)
    {
        problem = null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = $"The {what} {path} does not exist.";
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            problem = $"The {what} {path} cannot be read ({e.GetType().Name}).";
        }
        return null;
    }

    private static bool HoldsPrivateKey(string text)
    {
        if (!PemEncoding.TryFind(text, out var fields)) return false;
        var label = text.AsSpan()[fields.Label];
        return label.EndsWith("PRIVATE KEY", StringComparison.Ordinal) && !label.StartsWith("ENCRYPTED", StringComparison.Ordinal);
    }

    private static void WritePin(string dataDirectory, X509Certificate2 certificate) =>
        PrivateFile.WriteAtomically(Path.Combine(dataDirectory, PIN_FILE), System.Text.Encoding.ASCII.GetBytes(PinOf(certificate) + "\n"));

    public static X509Certificate2 LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, CERTIFICATE_FILE);
        if (!File.Exists(path)) PrivateFile.WriteAtomically(path, Create().Export(X509ContentType.Pkcs12));
        else PrivateFile.Restrict(path);
        var certificate = X509CertificateLoader.LoadPkcs12FromFile(path, password: null);
        WritePin(dataDirectory, certificate);
        return certificate;
    }

    public static string PinOf(X509Certificate2 certificate) => Convert.ToHexStringLower(SHA256.HashData(certificate.RawData));

    private static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Corvane host services", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        names.AddIpAddress(System.Net.IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddDays(-1), now.AddYears(10));
    }
}
