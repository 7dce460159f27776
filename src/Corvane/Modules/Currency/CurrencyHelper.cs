using System.Globalization;

namespace Corvane.Modules.Currency;

/// <summary>Short display texts for amounts: 999, 1.25K, 12.3M, 2.15B (in the current culture's decimal separator).</summary>
public static class CurrencyHelper
{
    public static readonly string[] DIGITS = { "", "K", "M", "B", "T", "Qa" };

    /// <summary>
    /// A price on a button: the whole amount below 10,000 (a player compares a price with the coins they hold, and
    /// "1.5K" hides whether 1,480 are enough), shortened as <see cref="Format"/> from there on.
    /// </summary>
    public static string FormatPrice(int value) =>
        value >= 0 && value < PRICE_SHORTENED_FROM ? value.ToString("N0", CultureInfo.CurrentCulture) : Format(value);

    public const int PRICE_SHORTENED_FROM = 10_000;

    public static string Format(int value)
    {
        var culture = CultureInfo.CurrentCulture;
        // Negative amounts also leave here, so they are never abbreviated.
        if (value < 1000) return value.ToString(culture);

        var scaled = (float)value;
        var divisions = 0;
        while (scaled >= 1000f)
        {
            scaled /= 1000f;
            divisions++;
        }
        var suffix = divisions < DIGITS.Length ? DIGITS[divisions] : string.Empty;

        string text;
        if (scaled >= 100f)
        {
            // Rounding down keeps 999,999 at 999K, where F0 alone would give 1000K.
            text = MathF.Floor(scaled).ToString("F0", culture);
        }
        else if (scaled >= 10f)
        {
            text = scaled.ToString("F1", culture);
            if (text.EndsWith('0')) text = text[..^2];
        }
        else
        {
            text = scaled.ToString("F2", culture);
            if (text.EndsWith('0'))
            {
                text = text[..^1];
                // 1.00 has become 1.0 by now, so the last zero goes together with its separator.
                if (text.EndsWith('0')) text = text[..^2];
            }
        }
        return text + suffix;
    }
}
