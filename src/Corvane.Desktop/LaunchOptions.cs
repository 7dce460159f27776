using System.Globalization;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Desktop;

/// <summary>
/// What the executable starts: <c>--mode classic|adventure</c>, <c>--level N</c> (the 1-based adventure level) and
/// <c>--autoplay</c> (the bot plays, game after game), <c>--safe-inset TOP[,BOTTOM]</c> (pretend a notch and a home bar so
/// the safe-area frames show). Options it does not know belong to the host.
/// </summary>
public sealed record LaunchOptions
{
    public GameMode Mode { get; init; } = GameMode.Classic;

    /// <summary>The adventure level number, from 1.</summary>
    public int Level { get; init; } = 1;

    public bool Autoplay { get; init; }

    /// <summary>The top inset of a pretended notch, in units of the 1920-high portrait reference (<c>--safe-inset TOP[,BOTTOM]</c>).</summary>
    public float SafeInsetTop { get; init; }

    /// <summary>The bottom inset of a pretended home bar, in reference units.</summary>
    public float SafeInsetBottom { get; init; }

    /// <summary>Reads the options; false with a message naming the bad one.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = string.Empty;
        var levelGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--mode":
                    if (i + 1 >= args.Count)
                    {
                        error = "--mode needs a value: classic or adventure.";
                        return false;
                    }
                    var mode = args[++i];
                    if (string.Equals(mode, "classic", StringComparison.OrdinalIgnoreCase)) options = options with { Mode = GameMode.Classic };
                    else if (string.Equals(mode, "adventure", StringComparison.OrdinalIgnoreCase)) options = options with { Mode = GameMode.Adventure };
                    else
                    {
                        error = $"--mode must be classic or adventure, got '{mode}'.";
                        return false;
                    }
                    break;
                case "--level":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                    {
                        error = $"--level needs a level number of at least 1, got '{(i + 1 < args.Count ? args[i + 1] : string.Empty)}'.";
                        return false;
                    }
                    i++;
                    levelGiven = true;
                    options = options with { Level = level };
                    break;
                case "--safe-inset":
                    if (i + 1 >= args.Count || !TryParseInsets(args[i + 1], out var top, out var bottom))
                    {
                        error = $"--safe-inset needs TOP or TOP,BOTTOM in reference units (0 or more, together below 1920), got '{(i + 1 < args.Count ? args[i + 1] : string.Empty)}'.";
                        return false;
                    }
                    i++;
                    options = options with { SafeInsetTop = top, SafeInsetBottom = bottom };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
            }
        }
        if (levelGiven && options.Mode != GameMode.Adventure)
        {
            error = "--level only applies to --mode adventure.";
            return false;
        }
        return true;
    }

    private static bool TryParseInsets(string text, out float top, out float bottom)
    {
        top = 0f;
        bottom = 0f;
        var parts = text.Split(',');
        if (parts.Length > 2 || !TryParseInset(parts[0], out top)) return false;
        if (parts.Length == 2 && !TryParseInset(parts[1], out bottom)) return false;
        return top + bottom < REFERENCE_HEIGHT;
    }

    private static bool TryParseInset(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The portrait reference height the insets are given in.</summary>
    public const float REFERENCE_HEIGHT = 1920f;
}
