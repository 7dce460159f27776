using System.CommandLine;
using CommandLineSupport;

namespace Ludix.Desktop;

/// <summary>
/// How the desktop host runs: the window, and the automation options the executable reads from its command line
/// (<c>--screenshot PATH</c>, <c>--frames N</c>, <c>--quit-after SECONDS</c>, <c>--window WxH</c>, <c>--fullscreen</c>,
/// <c>--mute</c>; see <see cref="DesktopHostCommandLine"/>).
/// </summary>
public sealed record DesktopHostOptions
{
    public const int DEFAULT_SCREENSHOT_FRAMES = 120;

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

    /// <summary>
    /// The host's options alone, for a tool or test that runs the host without a game; other arguments are left alone.
    /// Throws <see cref="FormatException"/> naming the bad option. The game reads its whole line once instead.
    /// </summary>
    public static DesktopHostOptions Parse(IReadOnlyList<string> args)
    {
        if (!TryParse(args, out var options, out var error)) throw new FormatException(error);
        return options;
    }

    /// <summary>The host's options alone (see <see cref="Parse"/>); false with a message naming the bad option.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopHostOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var host = new DesktopHostCommandLine();
        var command = new Command("host") { TreatUnmatchedTokensAsErrors = false };
        host.AddTo(command);
        var result = command.Parse(args, CommandLineChecks.Parsing);
        error = CommandLineChecks.FirstProblem(result, static _ => null) ?? string.Empty;
        options = error.Length == 0 ? host.Read(result) : new DesktopHostOptions();
        return error.Length == 0;
    }
}
