using System.Globalization;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Desktop;

/// <summary>
/// What the executable starts: <c>--mode classic|adventure</c>, <c>--level N</c> (the 1-based adventure level) and
/// <c>--autoplay</c> (the bot plays, game after game). Options it does not know belong to the host.
/// </summary>
public sealed record LaunchOptions
{
    public GameMode Mode { get; init; } = GameMode.Classic;

    /// <summary>The adventure level number, from 1.</summary>
    public int Level { get; init; } = 1;

    public bool Autoplay { get; init; }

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
}
