using System.Security.Cryptography;
using System.Text;

namespace HostServices.Security;

/// <summary>Session tokens: 32 random bytes for the client, only their SHA-256 for the database.</summary>
public static class SessionToken
{
    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
