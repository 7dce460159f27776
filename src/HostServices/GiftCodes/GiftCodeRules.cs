using System.Security.Cryptography;

namespace HostServices.GiftCodes;

/// <summary>
/// What a gift code may look like: 4 to 32 letters, digits, '-' or '_', stored and compared upper-case so a player may
/// type it in either case. Made codes use an alphabet without look-alike characters (no 0/O, 1/I/L).
/// </summary>
public static class GiftCodeRules
{
    public const int MINIMUM_LENGTH = 4;
    public const int MAXIMUM_LENGTH = 32;
    public const int GENERATED_LENGTH = 12;
    public const string RULE_TEXT = "A gift code has 4 to 32 letters, digits, '-' or '_'.";

    private const string ALPHABET = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>The stored form of a typed code, or null when it cannot be a code.</summary>
    public static string? Normalise(string text)
    {
        var code = text.Trim().ToUpperInvariant();
        if (code.Length is < MINIMUM_LENGTH or > MAXIMUM_LENGTH) return null;
        foreach (var c in code)
        {
            if (!(c is >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_')) return null;
        }
        return code;
    }

    public static string Generate()
    {
        Span<char> code = stackalloc char[GENERATED_LENGTH];
        for (var i = 0; i < code.Length; i++) code[i] = ALPHABET[RandomNumberGenerator.GetInt32(ALPHABET.Length)];
        return new string(code);
    }
}
