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
    private readonly byte[] dummySalt = RandomNumberGenerator.GetBytes(SALT_BYTES);
    private long roundsDerived;

    public int Iterations { get; } = iterations;

    /// <summary>Every PBKDF2 round this hasher has run, so a caller can see that the work was done.</summary>
    public long RoundsDerived => Interlocked.Read(ref roundsDerived);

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

    /// <summary>
    /// The work of checking a password at the current cost, with nothing to check it against: a sign-in for a name
    /// that has no password takes as long as one with a wrong password, so its timing does not tell which names exist.
    /// </summary>
    public async Task VerifyNothingAsync(string password, CancellationToken cancel) =>
        await DeriveAsync(password, dummySalt, Iterations, cancel).ConfigureAwait(false);

    private async Task<byte[]> DeriveAsync(string password, byte[] salt, int iterations, CancellationToken cancel)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HASH_BYTES);
            Interlocked.Add(ref roundsDerived, iterations);
            return hash;
        }
        finally
        {
            gate.Release();
        }
    }
}
