using Corvane.Game.LevelSystem.Data;
using Ludix.Desktop;

namespace Corvane.Desktop;

/// <summary>
/// Everything the game is started with, in one record: what its command line asks (read once by
/// <see cref="GameCommandLine"/>: <c>--mode</c>, <c>--level</c>, <c>--autoplay</c>, <c>--seed</c>, <c>--data-dir</c>,
/// <c>--replay</c> and the rest, with the desktop host's own options in <see cref="Host"/>) and the few settings a
/// test changes when it builds <see cref="CorvaneGame"/> (the save delay, a clean save, the content folder).
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>The portrait reference height the insets are given in.</summary>
    public const float REFERENCE_HEIGHT = 1920f;

    /// <summary>
    /// Seconds between automatic saves while the game runs: a crash loses at most these last seconds. A save is written
    /// only when something changed, and the file is small, so a short delay costs next to nothing.
    /// </summary>
    public const float AUTO_SAVE_DELAY = 5f;

    /// <summary>How the desktop host runs: the window, the screenshot and quit automation, the clock of a replay.</summary>
    public DesktopHostOptions Host { get; init; } = new();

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

    /// <summary>The replay file to play back (<c>--replay FILE</c>), when given.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>The replay runs its frames as fast as they draw (<c>--replay-speed fast</c>) instead of at the normal pace.</summary>
    public bool FastReplay { get; init; }

    /// <summary>Seconds between automatic saves (tests save at once with 0).</summary>
    public float AutoSaveDelay { get; init; } = AUTO_SAVE_DELAY;

    /// <summary>The save store starts from an empty save without reading the file (a test's fresh start).</summary>
    public bool CleanSaveStart { get; init; }

    /// <summary>The authored content's folder; null for the one shipped beside the executable.</summary>
    public string? ContentFolder { get; init; }
}
