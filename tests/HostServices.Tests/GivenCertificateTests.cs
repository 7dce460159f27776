/*
 * Checks a server given an operator's own PEM certificate and key. One test starts a real server
 * on a good pair and compares the pin it reports and stores with the hash of the certificate, then
 * connects with that pin. The other spoils a pair in one way per case and hands it to the command
 * line reader, which must return no options, exit code 2 and one line naming the fault. Both get
 * their pair from WritePair and keep their files under one temporary folder.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace HostServices.Tests;

/// <summary>A certificate the operator gives (PEM certificate and key) in place of the data folder's own.</summary>
public sealed class GivenCertificateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder or the file
    /// names in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hostservices-certificate-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_server_serves_the_given_certificate_and_its_pin_is_the_given_ones()
    {
        var (certificate, key) = WritePair("good", DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var data = Path.Combine(folder, "data");
        // The pin is the lower-case hex of SHA-256 over the certificate's DER bytes, not over the
        // PEM text: 32 bytes, so 64 characters.
        var expected = Convert.ToHexStringLower(SHA256.HashData(X509Certificate2.CreateFromPem(File.ReadAllText(certificate)).RawData));

        await using (var server = await HostServer.StartAsync(new HostServerOptions { DataDirectory = data, CertificatePath = certificate, CertificateKeyPath = key }))
        {
            Assert.Equal(expected, server.Pin);
            Assert.Equal(expected + "\n", File.ReadAllText(Path.Combine(data, ServerCertificate.PIN_FILE)));
            using var client = ServerFixture.PinnedClient(server.BaseUrl, expected);
            using var health = await client.GetAsync("health");
            Assert.Equal(200, (int)health.StatusCode);
        }
        // A server without a given pair keeps a certificate of its own under this name; with one
        // it must not make it.
        Assert.False(File.Exists(Path.Combine(data, ServerCertificate.CERTIFICATE_FILE)));
    }

    [Theory]
    [InlineData("missing", "The certificate {certificate} does not exist.")]
    [InlineData("missing key", "The certificate key {key} does not exist.")]
    [InlineData("unreadable", "The certificate {certificate} cannot be read (UnauthorizedAccessException).")]
    [InlineData("not pem", "The certificate {certificate} holds no PEM certificate.")]
    [InlineData("key not pem", "The certificate key {key} holds no unencrypted PEM private key.")]
    [InlineData("expired", "The certificate {certificate} expired on ")]
    [InlineData("not yet valid", "The certificate {certificate} is not valid before ")]
    [InlineData("other key", "The certificate key {key} is not the key of the certificate {certificate}.")]
    [InlineData("no key", "A certificate and its key are given together: --certificate PEM --certificate-key PEM.")]
    public void A_pair_that_cannot_serve_is_one_line_and_exit_2(string fault, string expected)
    {
        var now = DateTimeOffset.UtcNow;
        // Only the two date cases get a validity window that excludes the present; the rest start
        // from a good pair, so the fault made below is the one thing left to refuse.
        var (certificate, key) = fault switch
        {
            "expired" => WritePair(fault, now.AddDays(-30), now.AddDays(-1)),
            "not yet valid" => WritePair(fault, now.AddDays(1), now.AddDays(30)),
            _ => WritePair(fault, now.AddDays(-1), now.AddDays(30)),
        };
        switch (fault)
        {
            case "missing": File.Delete(certificate); break;
            case "missing key": File.Delete(key); break;
            // A directory at the path makes the read fail with UnauthorizedAccessException without
            // relying on file modes, which would not stop root.
            case "unreadable":
                File.Delete(certificate);
                Directory.CreateDirectory(certificate);
                break;
            case "not pem": File.WriteAllText(certificate, "not a certificate"); break;
            case "key not pem": File.WriteAllText(key, File.ReadAllText(certificate)); break;
            // A sound key on the same curve, so only a comparison with the certificate's public
            // key can tell that it does not belong.
            case "other key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256)) File.WriteAllText(key, other.ExportPkcs8PrivateKeyPem());
                break;
        }
        var args = new List<string> { "--data", Path.Combine(folder, "data"), "--certificate", certificate };
        if (fault != "no key") args.AddRange(new[] { "--certificate-key", key });
        var error = new StringWriter();

        var options = ServerCommandLine.Read(args, new Hashtable(), TextWriter.Null, error, out var exit);

        Assert.Null(options);
        Assert.Equal(2, exit);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The two dated messages are expected only up to the date, which changes with the day of
        // the run, hence a match on the start of the line.
        Assert.StartsWith(expected.Replace("{certificate}", certificate, StringComparison.Ordinal).Replace("{key}", key, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.Contains("(from the command line's --certificate", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Spaces in the name become hyphens: "not yet valid" gives not-yet-valid.crt and
    /// not-yet-valid.key.
    /// </summary>
    private (string Certificate, string Key) WritePair(string name, DateTimeOffset notBefore, DateTimeOffset notAfter)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=host services test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(notBefore, notAfter);
        var stem = Path.Combine(folder, name.Replace(' ', '-'));
        File.WriteAllText(stem + ".crt", certificate.ExportCertificatePem());
        File.WriteAllText(stem + ".key", key.ExportPkcs8PrivateKeyPem());
        return (stem + ".crt", stem + ".key");
    }
}
