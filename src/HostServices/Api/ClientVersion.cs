using System.Globalization;
using System.Text.RegularExpressions;

namespace HostServices.Api;

/// <summary>
/// A game version as the programs share it (1.4.0, 1.4.0-beta.2), ordered as semantic versions are: by the numbers,
/// then a pre-release below its release, pre-release parts compared number by number or text by text.
/// </summary>
public sealed partial record ClientVersion(int Major, int Minor, int Patch, string PreRelease) : IComparable<ClientVersion>
{
    /// <summary>The product name the game's requests carry in their User-Agent, before a slash and the version.</summary>
    public const string PRODUCT = "Corvane";

    public static bool TryParse(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ClientVersion? version)
    {
        version = null;
        if (text == null) return false;
        var match = Shape().Match(text);
        if (!match.Success) return false;
        if (!int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(match.Groups[2].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var minor)
            || !int.TryParse(match.Groups[3].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var patch))
        {
            return false;
        }
        version = new ClientVersion(major, minor, patch, match.Groups[4].Value);
        return true;
    }

    /// <summary>The game's version in a User-Agent (<c>Corvane/1.4.0 (...)</c>), or null when it names none.</summary>
    public static ClientVersion? FromUserAgent(string? userAgent)
    {
        if (userAgent == null || !userAgent.StartsWith(PRODUCT + "/", StringComparison.Ordinal)) return null;
        var rest = userAgent.AsSpan(PRODUCT.Length + 1);
        var end = rest.IndexOf(' ');
        return TryParse((end < 0 ? rest : rest[..end]).ToString(), out var version) ? version : null;
    }

    public int CompareTo(ClientVersion? other)
    {
        if (other is null) return 1;
        var byNumbers = (Major, Minor, Patch).CompareTo((other.Major, other.Minor, other.Patch));
        if (byNumbers != 0) return byNumbers;
        if (PreRelease.Length == 0 || other.PreRelease.Length == 0)
        {
            if (PreRelease.Length == other.PreRelease.Length) return 0;
            // A release is above every pre-release of its numbers.
            return PreRelease.Length == 0 ? 1 : -1;
        }
        var mine = PreRelease.Split('.');
        var theirs = other.PreRelease.Split('.');
        for (var i = 0; i < Math.Min(mine.Length, theirs.Length); i++)
        {
            var a = mine[i];
            var b = theirs[i];
            var aNumber = long.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var x);
            var bNumber = long.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var y);
            var order = (aNumber, bNumber) switch
            {
                (true, true) => x.CompareTo(y),
                // Numeric parts sort below text ones.
                (true, false) => -1,
                (false, true) => 1,
                _ => string.CompareOrdinal(a, b),
            };
            if (order != 0) return Math.Sign(order);
        }
        return mine.Length.CompareTo(theirs.Length);
    }

    public override string ToString() => PreRelease.Length == 0 ? $"{Major}.{Minor}.{Patch}" : $"{Major}.{Minor}.{Patch}-{PreRelease}";

    [GeneratedRegex(@"\A([0-9]{1,9})\.([0-9]{1,9})\.([0-9]{1,9})(?:-([0-9A-Za-z]{1,20}(?:\.[0-9A-Za-z]{1,20}){0,4}))?\z")]
    private static partial Regex Shape();
}
