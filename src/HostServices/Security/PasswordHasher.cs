using System.Security.Cryptography;
using System.Text;

namespace HostServices.Security;

/// <summary>
/// Passwords as PBKDF2-SHA256 with a random salt per account. The derivation is deliberately slow, so at most one runs
/// per processor at a time: a burst of sign-ins queues here instead of starving the requests that are cheap (health,
/// telemetry).
/// </summary>
public sealed class PasswordHasher(int iterations)
{
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;
    private readonly SemaphoreSlim gate = new(Environment.ProcessorCount, Environment.ProcessorCount);

    public int Iterations { get; } = iterations;

    public async Task<(byte[] Salt, byte[] Hash)> HashAsync(string password, CancellationToken cancel)
    {
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        return (salt, await DeriveAsync(password, salt, Iterations, cancel).ConfigureAwait(false));
    }

    public async Task<bool> VerifyAsync(string password, byte[] salt, byte[] expected, int iterations, CancellationToken cancel)
    {
        var actual = await DeriveAsync(password, salt, iterations, cancel).ConfigureAwait(false);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private async Task<byte[]> DeriveAsync(string password, byte[] salt, int iterations, CancellationToken cancel)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HASH_BYTES);
        }
        finally
        {
            gate.Release();
        }
    }
}
