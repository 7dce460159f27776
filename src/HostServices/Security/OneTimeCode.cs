using OtpNet;

namespace HostServices.Security;

/// <summary>
/// Authenticator codes (TOTP: six digits, 30 seconds, SHA-1, as every authenticator app reads an otpauth address).
/// One step either side of now is accepted, for a phone's clock that is a little off.
/// </summary>
public static class OneTimeCode
{
    public const string ISSUER = "Corvane console";

    private const int SECRET_BYTES = 20;

    public static byte[] NewSecret() => KeyGeneration.GenerateRandomKey(SECRET_BYTES);

    /// <summary>The enrolment address an authenticator app reads (typed in, or from its QR code).</summary>
    public static string EnrolmentAddress(string operatorName, byte[] secret) =>
        $"otpauth://totp/{Uri.EscapeDataString(ISSUER)}:{Uri.EscapeDataString(operatorName)}?secret={Base32Encoding.ToString(secret).TrimEnd('=')}&issuer={Uri.EscapeDataString(ISSUER)}&algorithm=SHA1&digits=6&period=30";

    /// <summary>The time step <paramref name="code"/> belongs to, or null when it is no code of this secret near <paramref name="now"/>.</summary>
    public static long? StepOf(byte[] secret, string code, DateTimeOffset now)
    {
        if (code.Length != 6 || !code.All(char.IsAsciiDigit)) return null;
        var totp = new Totp(secret);
        return totp.VerifyTotp(now.UtcDateTime, code, out var step, new VerificationWindow(previous: 1, future: 1)) ? step : null;
    }

    /// <summary>The code of <paramref name="secret"/> at <paramref name="now"/> (what the operator's app shows).</summary>
    public static string CodeAt(byte[] secret, DateTimeOffset now) => new Totp(secret).ComputeTotp(now.UtcDateTime);

    /// <summary>The QR code of <paramref name="address"/> in block characters, two rows of modules to a line of text.</summary>
    public static string TerminalQr(string address)
    {
        using var generator = new QRCoder.QRCodeGenerator();
        using var data = generator.CreateQrCode(address, QRCoder.QRCodeGenerator.ECCLevel.M);
        using var ascii = new QRCoder.AsciiQRCode(data);
        return ascii.GetGraphicSmall(drawQuietZones: true, invert: false, endOfLine: "\n");
    }
}
