/*
 * Turns numbers per label into one SVG picture of a fixed 640 by 260 coordinate space, which the
 * viewBox lets the page scale. Bars first sums the series for each label, and NiceCeiling rounds
 * the largest sum up to the top of the scale. Grid lines, stacked bars, thinned labels and legend
 * then go into one list of markup, in that order, so later parts are painted over earlier ones.
 * Nothing is kept between calls.
 */
using System.Globalization;

namespace HostServices.OperatorConsole;

/// <summary>
/// Bar charts drawn on the server as SVG (no script): one bar per label, a series' bars stacked on each other, a
/// scale on the left and a legend. Colours are attributes, not styles, so the content security policy allows them.
/// </summary>
public static class SvgChart
{
    private const int WIDTH = 640;
    private const int HEIGHT = 260;
    private const int LEFT = 48;
    private const int RIGHT = 12;
    private const int TOP = 28;
    private const int BOTTOM = 44;

    /// <summary>
    /// Bars and legend both index this by series number, modulo its eight entries, so their colours
    /// agree; a ninth series repeats the first colour.
    /// </summary>
    private static readonly string[] palette = { "#2456a6", "#d9822b", "#2e8b57", "#a33b5b", "#6b4fa8", "#3a8fb7", "#8a7d2a", "#555f6e" };

    public static Markup Bars(string title, IReadOnlyList<string> labels, IReadOnlyList<(string Name, double[] Values)> series)
    {
        var plotWidth = WIDTH - LEFT - RIGHT;
        var plotHeight = HEIGHT - TOP - BOTTOM;
        // Each series needs a value for every label: a shorter Values array throws here.
        var totals = labels.Select((_, i) => series.Sum(s => s.Values[i])).ToArray();
        var top = NiceCeiling(totals.Length == 0 ? 0 : totals.Max());
        // Counts below four would get ticks of a quarter; whole steps read better.
        if (top < 4 && series.All(s => s.Values.All(v => v == Math.Floor(v)))) top = 4;
        // With 30 labels a slot is 580 / 30 = 19.33 wide and its bar 13.53; the minimum of 2 keeps
        // crowded bars visible.
        var slot = labels.Count == 0 ? plotWidth : (double)plotWidth / labels.Count;
        var barWidth = Math.Max(2, slot * 0.7);
        var parts = new List<Markup>
        {
            Html.Of($"<text x=\"{LEFT}\" y=\"18\" font-size=\"13\" font-weight=\"600\" fill=\"#1d2430\">{title}</text>"),
        };
        for (var tick = 0; tick <= 4; tick++)
        {
            var value = top * tick / 4;
            // SVG's y grows downwards, so tick 0 lies at 216 and tick 4 at 28.
            var y = TOP + plotHeight - plotHeight * tick / 4.0;
            parts.Add(Html.Of($"<line x1=\"{LEFT}\" x2=\"{WIDTH - RIGHT}\" y1=\"{F(y)}\" y2=\"{F(y)}\" stroke=\"#d8dde4\" stroke-width=\"1\"/><text x=\"{LEFT - 6}\" y=\"{F(y + 4)}\" font-size=\"11\" text-anchor=\"end\" fill=\"#5b6573\">{Number(value)}</text>"));
        }
        // Thins the labels to ten at most: 30 labels give a step of 3, so 0, 3, 6 and so on are
        // written.
        var step = Math.Max(1, (int)Math.Ceiling(labels.Count / 10.0));
        for (var i = 0; i < labels.Count; i++)
        {
            var x = LEFT + slot * i + (slot - barWidth) / 2;
            var stacked = 0.0;
            for (var s = 0; s < series.Count; s++)
            {
                var value = series[s].Values[i];
                if (value <= 0) continue;
                var height = top == 0 ? 0 : plotHeight * value / top;
                // This is the rectangle's upper edge. With top 50, 10 already stacked and a value
                // of 20, the height is 75.2 and y is 216 - 37.6 - 75.2 = 103.2.
                var y = TOP + plotHeight - plotHeight * stacked / Math.Max(top, 1e-9) - height;
                stacked += value;
                parts.Add(Html.Of($"<rect class=\"bar\" x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(barWidth)}\" height=\"{F(height)}\" fill=\"{palette[s % palette.Length]}\"><title>{labels[i]}: {series[s].Name} {Number(value)}</title></rect>"));
            }
            if (i % step == 0) parts.Add(Html.Of($"<text x=\"{F(LEFT + slot * i + slot / 2)}\" y=\"{HEIGHT - BOTTOM + 16}\" font-size=\"11\" text-anchor=\"middle\" fill=\"#5b6573\">{labels[i]}</text>"));
        }
        for (var s = 0; s < series.Count && series.Count > 1; s++)
        {
            var x = LEFT + s * 150;
            parts.Add(Html.Of($"<rect x=\"{x}\" y=\"{HEIGHT - 16}\" width=\"10\" height=\"10\" fill=\"{palette[s % palette.Length]}\"/><text x=\"{x + 14}\" y=\"{HEIGHT - 7}\" font-size=\"11\" fill=\"#1d2430\">{series[s].Name}</text>"));
        }
        // All is true for an empty array, so a chart without labels shows this text too.
        if (totals.All(t => t == 0)) parts.Add(Html.Of($"<text x=\"{LEFT + plotWidth / 2}\" y=\"{TOP + plotHeight / 2}\" font-size=\"13\" text-anchor=\"middle\" fill=\"#5b6573\">Nothing in this period</text>"));
        return Html.Of($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {WIDTH} {HEIGHT}\" role=\"img\" aria-label=\"{title}\">{Html.Join(parts)}</svg>");
    }

    /// <summary>A round number at or above <paramref name="value"/> (1, 2 or 5 times a power of ten), so the scale reads easily.</summary>
    public static double NiceCeiling(double value)
    {
        if (value <= 0) return 1;
        // For 37 the power is 10 and the result 50; for 0.3 the power is 0.1 and the result 0.5.
        var power = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (var factor in new[] { 1.0, 2.0, 5.0, 10.0 })
        {
            if (value <= factor * power) return factor * power;
        }
        return 10 * power;
    }

    /// <summary>
    /// Coordinates need a decimal point whatever the server's culture; a decimal comma would break
    /// the SVG attributes.
    /// </summary>
    private static string F(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Number(double value) => value.ToString(value == Math.Floor(value) ? "0" : "0.##", CultureInfo.InvariantCulture);
}
