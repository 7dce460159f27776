using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace HostServices;

/// <summary>
/// The server's own TLS certificate: made once for 127.0.0.1, ::1 and localhost and kept in the data folder (readable by
/// its owner only), so its pin stays the same across runs. The pin is the lowercase hex SHA-256 of the certificate's DER
/// bytes; clients trust exactly that certificate and nothing from the system's store.
/// </summary>
public static class ServerCertificate
{
    public const string CERTIFICATE_FILE = "server-cert.pfx";
    public const string PIN_FILE = "server-cert.pin";

    public static X509Certificate2 LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, CERTIFICATE_FILE);
        if (!File.Exists(path)) PrivateFile.WriteAtomically(path, Create().Export(X509ContentType.Pkcs12));
        else PrivateFile.Restrict(path);
        var certificate = X509CertificateLoader.LoadPkcs12FromFile(path, password: null);
        PrivateFile.WriteAtomically(Path.Combine(dataDirectory, PIN_FILE), System.Text.Encoding.ASCII.GetBytes(PinOf(certificate) + "\n"));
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
