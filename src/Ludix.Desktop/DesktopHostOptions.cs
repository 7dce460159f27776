using System.Globalization;

namespace Ludix.Desktop;

/// <summary>
/// How the desktop host runs: the window, and the automation options the executable passes through from its command
/// line (<c>--screenshot PATH</c>, <c>--frames N</c>, <c>--quit-after SECONDS</c>, <c>--window WxH</c>,
/// <c>--fullscreen</c>). Arguments it does not know are left to the caller.
/// </summary>
public sealed record DesktopHostOptions
{
    public const int DEFAULT_SCREENSHOT_FRAMES = 120;

    /// <summary>The host's options that take a value; the executable refuses options that neither it nor the host knows.</summary>
    public static readonly IReadOnlyList<string> ValueOptions = new[] { "--screenshot", "--frames", "--quit-after", "--window" };

    /// <summary>The host's options that stand alone.</summary>
    public static readonly IReadOnlyList<string> FlagOptions = new[] { "--fullscreen", "--mute" };

    public string Title { get; init; } = "Corvane";

    /// <summary>The window's size in window units (pixels on a standard-density display).</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool FullScreen { get; init; }

    /// <summary>When set, the window is written to this PNG after <see cref="ScreenshotFrames"/> frames, then the host quits with 0.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = DEFAULT_SCREENSHOT_FRAMES;

    /// <summary>When set, the host quits after this many real seconds, as a window close would.</summary>
    public double? QuitAfterSeconds { get; init; }

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>
    /// When set, time is a manual clock that moves exactly this many seconds per frame, whatever the frames really take
    /// (a replay runs on the recorded game times); null for the real clock.
    /// </summary>
    public double? ManualFrameTime { get; init; }

    /// <summary>Frames follow one another as fast as they are drawn, without waiting for their time (a fast replay).</summary>
    public bool Unpaced { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Opens the sound device (off: silent, as without a device).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>The TTF file for texts; null finds the system's sans-serif font.</summary>
    public string? FontPath { get; init; }

    public string? BoldFontPath { get; init; }

    /// <summary>Reads the host's options from a command line; throws <see cref="FormatException"/> naming the bad option.</summary>
    public static DesktopHostOptions Parse(IReadOnlyList<string> args)
    {
        if (!TryParse(args, out var options, out var error)) throw new FormatException(error);
        return options;
    }

    /// <summary>Reads the host's options from a command line; false with a message naming the bad option.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopHostOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new DesktopHostOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--screenshot":
                    if (!Value(args, ref i, arg, out var path, out error)) return false;
                    options = options with { ScreenshotPath = path };
                    break;
                case "--frames":
                    if (!Value(args, ref i, arg, out var framesText, out error)) return false;
                    if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1, got '{framesText}'.";
                        return false;
                    }
                    options = options with { ScreenshotFrames = frames };
                    break;
                case "--quit-after":
                    if (!Value(args, ref i, arg, out var secondsText, out error)) return false;
                    if (!double.TryParse(secondsText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                    {
                        error = $"--quit-after needs a positive number of seconds, got '{secondsText}'.";
                        return false;
                    }
                    options = options with { QuitAfterSeconds = seconds };
                    break;
                case "--window":
                    if (!Value(args, ref i, arg, out var sizeText, out error)) return false;
                    if (!TryParseSize(sizeText, out var width, out var height))
                    {
                        error = $"--window needs a size such as 540x960 (each side 64 to 16384), got '{sizeText}'.";
                        return false;
                    }
                    options = options with { WindowWidth = width, WindowHeight = height };
                    break;
                case "--fullscreen":
                    options = options with { FullScreen = true };
                    break;
                case "--mute":
                    options = options with { Audio = false };
                    break;
            }
        }
        return true;
    }

    private static bool Value(IReadOnlyList<string> args, ref int i, string option, out string value, out string error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        error = string.Empty;
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
