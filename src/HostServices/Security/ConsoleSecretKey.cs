using System.Security.Cryptography;
using System.Text;

namespace HostServices.Security;

/// <summary>
/// The key the operators' authenticator secrets are sealed with (AES-GCM), kept as a private file in the data folder
/// rather than in the database: a copy of the database alone gives no working code generator. Nodes sharing one
/// PostgreSQL database need the same file in each data folder. A sealed secret is bound to its operator's name, so a
/// row's secret cannot be moved onto another operator.
/// </summary>
public sealed class ConsoleSecretKey
{
    public const string FILE_NAME = "console.key";

    private const int KEY_BYTES = 32;
    private const int NONCE_BYTES = 12;
    private const int TAG_BYTES = 16;

    private readonly byte[] key;

    private ConsoleSecretKey(byte[] key) => this.key = key;

    /// <summary>The folder's key, made (owner-only) on first use.</summary>
    public static ConsoleSecretKey LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FILE_NAME);
        if (!File.Exists(path)) PrivateFile.WriteAtomically(path, RandomNumberGenerator.GetBytes(KEY_BYTES));
        PrivateFile.Restrict(path);
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length != KEY_BYTES) throw new InvalidOperationException($"The console key {path} is not {KEY_BYTES} bytes long; restore it from a backup or remove it and reset every operator's code.");
        return new ConsoleSecretKey(bytes);
    }

    public string Seal(byte[] secret, string boundTo)
    {
        var nonce = RandomNumberGenerator.GetBytes(NONCE_BYTES);
        var sealedBytes = new byte[NONCE_BYTES + TAG_BYTES + secret.Length];
        nonce.CopyTo(sealedBytes, 0);
        using var aes = new AesGcm(key, TAG_BYTES);
        aes.Encrypt(nonce, secret, sealedBytes.AsSpan(NONCE_BYTES + TAG_BYTES), sealedBytes.AsSpan(NONCE_BYTES, TAG_BYTES), Encoding.UTF8.GetBytes(boundTo));
        return Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The secret, or null when it was sealed with another key or for another name, or was altered.</summary>
    public byte[]? Open(string sealedText, string boundTo)
    {
        byte[] sealedBytes;
        try
        {
            sealedBytes = Convert.FromBase64String(sealedText);
        }
        catch (FormatException)
        {
            return null;
        }
        if (sealedBytes.Length < NONCE_BYTES + TAG_BYTES) return null;
        var secret = new byte[sealedBytes.Length - NONCE_BYTES - TAG_BYTES];
        try
        {
            using var aes = new AesGcm(key, TAG_BYTES);
            aes.Decrypt(sealedBytes.AsSpan(0, NONCE_BYTES), sealedBytes.AsSpan(NONCE_BYTES + TAG_BYTES), sealedBytes.AsSpan(NONCE_BYTES, TAG_BYTES), secret, Encoding.UTF8.GetBytes(boundTo));
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
        return secret;
    }
}
