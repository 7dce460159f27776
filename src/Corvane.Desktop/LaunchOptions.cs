using System.Globalization;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;
using Ludix.Desktop;

namespace Corvane.Desktop;

/// <summary>
/// What the executable starts: <c>--mode classic|adventure</c>, <c>--level N</c> (the 1-based adventure level),
/// <c>--autoplay</c> (the bot plays, game after game), <c>--safe-inset TOP[,BOTTOM]</c> (pretend a notch and a home bar so
/// the safe-area frames show), <c>--seed N</c>, <c>--data-dir DIR</c> and <c>--dev</c> (the developer panel). It also checks the
/// whole command line: an option that neither it nor the host knows, a stray argument, and an option without its value
/// are refused, so a mistyped option is never silently ignored.
/// </summary>
public sealed record LaunchOptions
{
    public const string SEED_OPTION = "--seed";
    public const string QUIT_ON_MENU_OPTION = "--quit-on-menu";
    public const string SAFE_INSET_OPTION = "--safe-inset";
    public const string DEV_OPTION = "--dev";
    public const string HOST_SERVICES_OPTION = "--host-services";
    public const string HOST_SERVICES_PIN_OPTION = "--host-services-pin";

    /// <summary>The portrait reference height the insets are given in.</summary>
    public const float REFERENCE_HEIGHT = 1920f;

    public GameMode Mode { get; init; } = GameMode.Classic;

    /// <summary>The adventure level number, from 1.</summary>
    public int Level { get; init; } = 1;

    public bool Autoplay { get; init; }

    /// <summary>The developer panel is on in the game scene (<c>--dev</c>); a normal start has no way to it.</summary>
    public bool DevPanel { get; init; }

    /// <summary>The command line asks for a game (<c>--mode</c>, <c>--level</c> or <c>--autoplay</c>): loading goes on into it instead of staying in the menu.</summary>
    public bool StartsGame { get; init; }

    /// <summary>Quit on the first frame the menu takes a click (times the start-up from outside).</summary>
    public bool QuitOnMenu { get; init; }

    /// <summary>The top inset of a pretended notch, in units of the 1920-high portrait reference (<c>--safe-inset TOP[,BOTTOM]</c>).</summary>
    public float SafeInsetTop { get; init; }

    /// <summary>The bottom inset of a pretended home bar, in reference units.</summary>
    public float SafeInsetBottom { get; init; }

    /// <summary>The random source's seed, when given.</summary>
    public int? Seed { get; init; }

    /// <summary>The data folder given on the command line, when given.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A standalone host services server to use instead of the one the game starts itself (<c>--host-services URL</c>).</summary>
    public Uri? HostServicesUrl { get; init; }

    /// <summary>The standalone server's certificate pin: 64 hex digits, printed by the server (<c>--host-services-pin HEX</c>).</summary>
    public string? HostServicesPin { get; init; }

    /// <summary>Reads the options; false with a one-line message naming the bad one.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = string.Empty;
        var levelGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--mode":
                    if (!Value(args, ref i, "--mode needs a value: classic or adventure.", out var mode, out error)) return false;
                    if (string.Equals(mode, "classic", StringComparison.OrdinalIgnoreCase)) options = options with { Mode = GameMode.Classic };
                    else if (string.Equals(mode, "adventure", StringComparison.OrdinalIgnoreCase)) options = options with { Mode = GameMode.Adventure };
                    else
                    {
                        error = $"--mode must be classic or adventure, got '{mode}'.";
                        return false;
                    }
                    options = options with { StartsGame = true };
                    break;
                case "--level":
                    if (!Value(args, ref i, "--level needs a level number of at least 1.", out var levelText, out error)) return false;
                    if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                    {
                        error = $"--level needs a level number of at least 1, got '{levelText}'.";
                        return false;
                    }
                    levelGiven = true;
                    options = options with { Level = level, StartsGame = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true, StartsGame = true };
                    break;
                case SAFE_INSET_OPTION:
                    if (!Value(args, ref i, "--safe-inset needs TOP or TOP,BOTTOM in reference units.", out var insetText, out error)) return false;
                    if (!TryParseInsets(insetText, out var top, out var bottom))
                    {
                        error = $"--safe-inset needs TOP or TOP,BOTTOM in reference units (0 or more, together below 1920), got '{insetText}'.";
                        return false;
                    }
                    options = options with { SafeInsetTop = top, SafeInsetBottom = bottom };
                    break;
                case DEV_OPTION:
                    options = options with { DevPanel = true };
                    break;
                case QUIT_ON_MENU_OPTION:
                    options = options with { QuitOnMenu = true };
                    break;
                case SEED_OPTION:
                    if (!Value(args, ref i, "--seed needs a whole number.", out var seedText, out error)) return false;
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, got '{seedText}'.";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                case HOST_SERVICES_OPTION:
                    if (!Value(args, ref i, "--host-services needs the server's https address.", out var servicesText, out error)) return false;
                    if (!Uri.TryCreate(servicesText, UriKind.Absolute, out var services) || services.Scheme != Uri.UriSchemeHttps)
                    {
                        error = $"--host-services needs an https address such as https://127.0.0.1:5443, got '{servicesText}'.";
                        return false;
                    }
                    options = options with { HostServicesUrl = services };
                    break;
                case HOST_SERVICES_PIN_OPTION:
                    if (!Value(args, ref i, "--host-services-pin needs the server's certificate pin.", out var pin, out error)) return false;
                    if (pin.Length != 64 || !pin.All(Uri.IsHexDigit))
                    {
                        error = $"--host-services-pin needs the 64 hexadecimal digits the server printed, got '{pin}'.";
                        return false;
                    }
                    options = options with { HostServicesPin = pin.ToLowerInvariant() };
                    break;
                case DataFolder.Option:
                    if (!Value(args, ref i, "--data-dir needs a folder.", out var folder, out error)) return false;
                    if (string.IsNullOrWhiteSpace(folder))
                    {
                        error = "--data-dir needs a folder, got an empty one.";
                        return false;
                    }
                    options = options with { DataDirectory = folder };
                    break;
                default:
                    // The host has read and checked its own options; only their values need skipping here.
                    if (Contains(DesktopHostOptions.ValueOptions, arg))
                    {
                        if (!Value(args, ref i, $"{arg} needs a value.", out _, out error)) return false;
                    }
                    else if (!Contains(DesktopHostOptions.FlagOptions, arg))
                    {
                        error = arg.StartsWith('-')
                            ? $"Unknown option '{arg}'. The options are {KnownOptionsText()}."
                            : $"Unexpected argument '{arg}': every option starts with -- (the options are {KnownOptionsText()}).";
                        return false;
                    }
                    break;
            }
        }
        if ((options.HostServicesUrl == null) != (options.HostServicesPin == null))
        {
            error = "--host-services and --host-services-pin go together: the server's address and the pin it printed.";
            return false;
        }
        if (levelGiven && options.Mode != GameMode.Adventure)
        {
            error = "--level only applies to --mode adventure.";
            return false;
        }
        return true;
    }

    /// <summary>The option's value; an option at the end, or followed by another option, has none.</summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string missing, out string value, out string error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = missing;
            return false;
        }
        value = args[++i];
        error = string.Empty;
        return true;
    }

    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value) return true;
        }
        return false;
    }

    private static string KnownOptionsText()
    {
        var names = new List<string> { "--mode", "--level", "--autoplay", SEED_OPTION, DataFolder.Option, SAFE_INSET_OPTION, QUIT_ON_MENU_OPTION, DEV_OPTION, HOST_SERVICES_OPTION, HOST_SERVICES_PIN_OPTION };
        names.AddRange(DesktopHostOptions.ValueOptions);
        names.AddRange(DesktopHostOptions.FlagOptions);
        return string.Join(", ", names);
    }

    private static bool TryParseInsets(string text, out float top, out float bottom)
    {
        top = 0f;
        bottom = 0f;
        var parts = text.Split(',');
        if (parts.Length > 2 || !TryParseInset(parts[0], out top)) return false;
        if (parts.Length == 2 && !TryParseInset(parts[1], out bottom)) return false;
        return top >= 0f && bottom >= 0f && top + bottom < REFERENCE_HEIGHT;
    }

    private static bool TryParseInset(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
