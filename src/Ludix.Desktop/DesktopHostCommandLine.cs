/*
 * Declares the desktop host's command-line options, checks their text and turns a finished parse
 * into a DesktopHostOptions record. The option objects double as lookup keys, so one instance must
 * both add them to the command and read the result of parsing that command. The order is AddTo,
 * parse, check for problems, then Read, as DesktopHostOptions.TryParse does. The private readers
 * at the end share one shape: a bool for success, the value, and a message that names the option.
 */
using System.CommandLine;
using System.Globalization;
using CommandLineSupport;

namespace Ludix.Desktop;

/// <summary>
/// The desktop host's options on a command line: <c>--screenshot PATH</c>, <c>--frames N</c>, <c>--quit-after SECONDS</c>,
/// <c>--window WxH</c>, <c>--fullscreen</c> and <c>--mute</c>. The executable adds them to its own command, so the
/// whole line is parsed once, and reads the host's options back from that parse.
/// </summary>
public sealed class DesktopHostCommandLine
{
    public const string SCREENSHOT = "--screenshot";
    public const string FRAMES = "--frames";
    public const string QUIT_AFTER = "--quit-after";
    public const string WINDOW = "--window";
    public const string FULLSCREEN = "--fullscreen";
    public const string MUTE = "--mute";

    private readonly Option<string> screenshot = CommandLineChecks.Value<string>(SCREENSHOT, "PATH",
        "write a PNG of the window after --frames N frames, then exit 0", $"{SCREENSHOT} needs a value.", ReadText);

    private readonly Option<int> frames = CommandLineChecks.Value<int>(FRAMES, "N",
        "with --screenshot: the frames to run before it", $"{FRAMES} needs a value.", ReadFrames);

    private readonly Option<double> quitAfter = CommandLineChecks.Value<double>(QUIT_AFTER, "SECONDS",
        "quit as a window close would", $"{QUIT_AFTER} needs a value.", ReadSeconds);

    private readonly Option<(int Width, int Height)> window = CommandLineChecks.Value<(int Width, int Height)>(WINDOW, "WxH",
        "open the window at this size (default 540x960)", $"{WINDOW} needs a value.", ReadSize);

    private readonly Option<bool> fullScreen = CommandLineChecks.Flag(FULLSCREEN, "start in full screen (F11 toggles it)");

    private readonly Option<bool> mute = CommandLineChecks.Flag(MUTE, "run without opening the sound device");

    /// <summary>Adds the host's options to the executable's command.</summary>
    public void AddTo(Command command)
    {
        command.Add(screenshot);
        command.Add(frames);
        command.Add(quitAfter);
        command.Add(window);
        command.Add(fullScreen);
        command.Add(mute);
    }

    /// <summary>Whether the line gives <c>--frames</c> (a screenshot without it waits as long as the executable says).</summary>
    public bool GivesFrames(ParseResult result) => result.Gives(frames);

    /// <summary>The host's options the line gives, over <paramref name="defaults"/>; only for a line without problems.</summary>
    public DesktopHostOptions Read(ParseResult result, DesktopHostOptions? defaults = null)
    {
        // Without defaults, the record's own initial values apply, such as a 540 by 960 window.
        var options = defaults ?? new DesktopHostOptions();
        // Width and height come from one option, so they are replaced together or not at all.
        var size = result.ValueOr(window, (options.WindowWidth, options.WindowHeight));
        // The path and the seconds test Gives first so that an absent option keeps a null default,
        // which means "not set". The two flags work in one direction only: --fullscreen can turn
        // full screen on and --mute can turn audio off, but neither can undo a default.
        return options with
        {
            ScreenshotPath = result.Gives(screenshot) ? result.GetValue(screenshot) : options.ScreenshotPath,
            ScreenshotFrames = result.ValueOr(frames, options.ScreenshotFrames),
            QuitAfterSeconds = result.Gives(quitAfter) ? result.GetValue(quitAfter) : options.QuitAfterSeconds,
            WindowWidth = size.Item1,
            WindowHeight = size.Item2,
            FullScreen = options.FullScreen || result.Gives(fullScreen),
            Audio = options.Audio && !result.Gives(mute),
        };
    }

    /// <summary>
    /// Accepts any text; the path is not checked here.
    /// </summary>
    private static bool ReadText(string text, out string value, out string problem)
    {
        value = text;
        problem = string.Empty;
        return true;
    }

    private static bool ReadFrames(string text, out int value, out string problem)
    {
        // The message is filled in before the outcome is known, so only the returned bool tells
        // whether there is a problem.
        problem = $"{FRAMES} needs a whole number of frames of at least 1, got '{text}'.";
        // NumberStyles.None admits digits only: "-5", "+5" and " 5" fail, as does a number too
        // large for an int. "0" parses but fails the lower bound.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
    }

    private static bool ReadSeconds(string text, out double value, out string problem)
    {
        problem = $"{QUIT_AFTER} needs a positive number of seconds, got '{text}'.";
        // "1.5" passes, while signs and exponents such as "1e3" do not. The infinity test is
        // needed because a long enough run of digits parses to infinity, which is above zero.
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && value > 0 && !double.IsInfinity(value);
    }

    private static bool ReadSize(string text, out (int Width, int Height) value, out string problem)
    {
        problem = $"{WINDOW} needs a size such as 540x960 (each side 64 to 16384), got '{text}'.";
        value = default;
        var x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0).
        if (x <= 0) return false;
        // "540x960" splits at index 3 into "540" and "960". A second separator, as in "540x960x2",
        // leaves "960x2" for the height, which is not all digits and fails; so does the empty
        // height of "540x".
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width is < 64 or > 16384 || height is < 64 or > 16384)
        {
            return false;
        }
        value = (width, height);
        return true;
    }
}
