using System.Globalization;
using Ludix.Mathematics;

namespace Corvane.Game.Art;

/// <summary>The art cache's keys: a picture's kind and the exact values it is painted from, in a culture-free form.</summary>
internal static class ArtKeys
{
    public static string Of(string kind, Color color) => string.Create(CultureInfo.InvariantCulture, $"{kind}|{color.R:R},{color.G:R},{color.B:R},{color.A:R}");
}
