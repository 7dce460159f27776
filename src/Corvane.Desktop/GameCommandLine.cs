/*
 * Turns the program's arguments into one LaunchOptions value, or into one line of error text and
 * no usable options. Read and TryParse each build a fresh instance, whose constructor registers
 * the option fields and the desktop host's own options on a single root command. Each valued
 * option carries a reader that judges its text alone; TryRead then collects the values and applies
 * the rules that span several options. HostOptions runs last, because it depends on the finished
 * game options. CorvaneGame takes the result and acts on it.
 */
using System.CommandLine;
using System.Globalization;
using CommandLineSupport;
using Corvane.Game.LevelSystem.Data;
using Ludix.Desktop;

namespace Corvane.Desktop;

/// <summary>
/// The game's command line, parsed once into <see cref="LaunchOptions"/>: the game's options and the desktop host's.
/// <c>--help</c> (or <c>-h</c>) prints them and the process ends with 0. An unknown option, a stray argument, an option
/// without its value or given twice, and a bad value end it with one line naming the problem and exit code 2, so a
/// mistyped option is never silently ignored.
/// </summary>
public sealed class GameCommandLine
{
    /// <summary>
    /// CorvaneGame.RunOnDesktop also returns this code, for a replay file it can't play or a data
    /// folder it can't use, so a change here reaches beyond parsing.
    /// </summary>
    public const int USAGE = CommandLineChecks.USAGE;

    public const string MODE = "--mode";
    public const string LEVEL = "--level";
    public const string AUTOPLAY = "--autoplay";
    public const string SEED = "--seed";
    public const string DATA_DIR = "--data-dir";
    public const string DEV = "--dev";
    public const string QUIT_ON_MENU = "--quit-on-menu";
    public const string HOST_SERVICES = "--host-services";
    public const string HOST_SERVICES_PIN = "--host-services-pin";
    public const string REPLAY = "--replay";
    public const string REPLAY_SPEED = "--replay-speed";
    public const string SAFE_INSET = "--safe-inset";

    /// <summary>
    /// Both speed words must stay lower case: ReadSpeed lowers the typed text before matching them,
    /// and TryRead compares its result with FAST.
    /// </summary>
    private const string NORMAL = "normal";
    private const string FAST = "fast";

    /// <summary>Frames before a screenshot taken without <c>--frames</c>: loading has ended and the menu has settled by then.</summary>
    public const int SETTLED_SCREENSHOT_FRAMES = 270;

    /// <summary>Frames a screenshot waits, on top of the menu's, when the command line asks for a game (its opening settles).</summary>
    public const int GAME_OPENING_FRAMES = 240;

    /// <summary>Game seconds per frame of a replay: the normal frame of a 60 Hz window.</summary>
    public const double REPLAY_FRAME_TIME = 1.0 / 60.0;

    /// <summary>
    /// Shares the root command with the game's options: AddTo registers the host's options there,
    /// and Read later picks them out of the same parse result.
    /// </summary>
    private readonly DesktopHostCommandLine host = new();

    private readonly Option<string> dataDir = CommandLineChecks.Value<string>(DATA_DIR, "DIR",
        "keep the player's data (save, settings, log) in DIR; also the environment variable CORVANE_DATA_DIR", "--data-dir needs a folder.", ReadFolder);

    private readonly Option<int> seed = CommandLineChecks.Value<int>(SEED, "N",
        "seed the random source so a game repeats (a 32-bit integer)", "--seed needs a whole number.", ReadSeed);

    private readonly Option<GameMode> mode = CommandLineChecks.Value<GameMode>(MODE, "classic|adventure",
        "after loading, go straight into this game instead of the menu", "--mode needs a value: classic or adventure.", ReadMode);

    private readonly Option<int> level = CommandLineChecks.Value<int>(LEVEL, "N",
        "with --mode adventure: the level number, from 1", "--level needs a level number of at least 1.", ReadLevel);

    private readonly Option<bool> autoplay = CommandLineChecks.Flag(AUTOPLAY, "a bot plays through the pointer, game after game (attract mode)");

    private readonly Option<bool> dev = CommandLineChecks.Flag(DEV, "turn the developer panel on in the game scene (F1 hides or shows it)");

    private readonly Option<bool> quitOnMenu = CommandLineChecks.Flag(QUIT_ON_MENU, "quit on the first frame the menu takes a click (for timing the start-up)");

    private readonly Option<Uri> hostServices = CommandLineChecks.Value<Uri>(HOST_SERVICES, "URL",
        "with --host-services-pin: use this standalone host services server instead of the game's own", "--host-services needs the server's https address.", ReadServices);

    private readonly Option<string> hostServicesPin = CommandLineChecks.Value<string>(HOST_SERVICES_PIN, "HEX",
        "the certificate pin the standalone server printed", "--host-services-pin needs the server's certificate pin.", ReadPin);

    private readonly Option<string> replay = CommandLineChecks.Value<string>(REPLAY, "FILE",
        "play a recorded game back, in a temporary data folder with the online layer off", "--replay needs a replay file.", ReadReplayFile);

    private readonly Option<string> replaySpeed = CommandLineChecks.Value<string>(REPLAY_SPEED, "normal|fast",
        "with --replay: fast draws the frames as fast as it can", "--replay-speed needs a value: normal or fast.", ReadSpeed);

    private readonly Option<(float Top, float Bottom)> safeInset = CommandLineChecks.Value<(float Top, float Bottom)>(SAFE_INSET, "TOP[,BOTTOM]",
        "pretend a notch and a home bar of these heights (in units of the 1920-high portrait)", "--safe-inset needs TOP or TOP,BOTTOM in reference units.", ReadInsets);

    private readonly Command root;

    private GameCommandLine()
    {
        // The option fields are already set when this body runs, since field initializers come
        // first. An option that isn't added to the root is neither parsed nor named in the list
        // Unmatched builds.
        root = CommandLineChecks.ProgramCommand("Corvane, the block puzzle game.");
        root.Add(dataDir);
        root.Add(seed);
        root.Add(mode);
        root.Add(level);
        root.Add(autoplay);
        root.Add(dev);
        root.Add(quitOnMenu);
        host.AddTo(root);
        root.Add(hostServices);
        root.Add(hostServicesPin);
        root.Add(replay);
        root.Add(replaySpeed);
        root.Add(safeInset);
    }

    /// <summary>
    /// Reads the line. Null when the process ends here, with <paramref name="exitCode"/>: 0 after the help (on
    /// <paramref name="output"/>), 2 after a problem (one line on <paramref name="error"/>).
    /// </summary>
    public static LaunchOptions? Read(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        // The Option objects are the keys that TryRead looks values up by, so the root and the
        // TryRead callback must come from the same instance.
        var line = new GameCommandLine();
        return CommandLineChecks.Read<LaunchOptions>(line.root, args, line.TryRead, output, error, out exitCode);
    }

    /// <summary>Reads the line into the options; false with the one-line problem.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Follows the same rules as Read through the same TryRead, but hands the problem back as
        // text, with no writers and no exit code.
        var line = new GameCommandLine();
        return line.TryRead(line.root.Parse(args, CommandLineChecks.Parsing), out options, out error);
    }

    private bool TryRead(ParseResult result, out LaunchOptions options, out string error)
    {
        // Set first so that an early failure still leaves a non-null value. After a failed
        // cross-check below, options holds the rejected values without their Host, so callers must
        // go by the returned bool.
        options = new LaunchOptions();
        error = CommandLineChecks.FirstProblem(result, Unmatched) ?? string.Empty;
        if (error.Length > 0) return false;
        // Kept apart from the value because a missing --level reads as 1, the same as an explicit
        // --level 1.
        var levelGiven = result.Gives(level);
        var replayFile = result.Gives(replay) ? result.GetValue(replay) : null;
        var insets = result.ValueOr(safeInset, (0f, 0f));
        // StartsGame looks at whether --mode was given, not at its value: --mode classic starts a
        // game although Classic is also the default, while --seed 7 alone still leads to the menu.
        // Seed stays null when absent, so a given seed of 0 still counts. A missing --replay-speed
        // doesn't equal FAST, which leaves FastReplay false.
        options = new LaunchOptions
        {
            Mode = result.ValueOr(mode, GameMode.Classic),
            Level = result.ValueOr(level, 1),
            Autoplay = result.Gives(autoplay),
            DevPanel = result.Gives(dev),
            QuitOnMenu = result.Gives(quitOnMenu),
            StartsGame = result.Gives(mode) || levelGiven || result.Gives(autoplay) || replayFile != null,
            SafeInsetTop = insets.Item1,
            SafeInsetBottom = insets.Item2,
            Seed = result.Gives(seed) ? result.GetValue(seed) : null,
            DataDirectory = result.Gives(dataDir) ? result.GetValue(dataDir) : null,
            HostServicesUrl = result.Gives(hostServices) ? result.GetValue(hostServices) : null,
            HostServicesPin = result.Gives(hostServicesPin) ? result.GetValue(hostServicesPin) : null,
            ReplayFile = replayFile,
            FastReplay = result.GetValue(replaySpeed) == FAST,
        };
        // True when exactly one of the two is present; both or neither pass.
        if ((options.HostServicesUrl == null) != (options.HostServicesPin == null))
        {
            error = "--host-services and --host-services-pin go together: the server's address and the pin it printed.";
            return false;
        }
        // Mode falls back to Classic, so --level 3 alone is refused. The order on the line doesn't
        // matter, as these checks run after the whole line is parsed.
        if (levelGiven && options.Mode != GameMode.Adventure)
        {
            error = "--level only applies to --mode adventure.";
            return false;
        }
        // Tests that the option was given rather than FastReplay, so --replay-speed normal without
        // a replay is refused too.
        if (result.Gives(replaySpeed) && options.ReplayFile == null)
        {
            error = "--replay-speed only applies to --replay.";
            return false;
        }
        // RunOnDesktop puts a replay in a temporary folder and creates no autoplay objects for it,
        // so these options would otherwise be dropped without a word.
        if (options.ReplayFile != null && (options.Autoplay || options.Mode != GameMode.Classic || levelGiven || options.DataDirectory != null))
        {
            error = "--replay plays the recorded game in a temporary data folder; it takes no --autoplay, --mode, --level or --data-dir.";
            return false;
        }
        // Comes last because HostOptions reads StartsGame, ReplayFile and FastReplay from the
        // options built above.
        options = options with { Host = HostOptions(result, options) };
        return true;
    }

    /// <summary>The host's options as the game runs them: a screenshot's wait, a replay's clock.</summary>
    private DesktopHostOptions HostOptions(ParseResult result, LaunchOptions options)
    {
        var hostOptions = host.Read(result);
        // A screenshot without --frames waits until loading has ended and the first screen has settled.
        if (hostOptions.ScreenshotPath != null && !host.GivesFrames(result))
        {
            // A screenshot of the menu waits 270 frames; with --mode classic it waits 270 + 240 =
            // 510. A given --frames never reaches this line.
            hostOptions = hostOptions with { ScreenshotFrames = SETTLED_SCREENSHOT_FRAMES + (options.StartsGame ? GAME_OPENING_FRAMES : 0) };
        }
        // Without a replay the host's settings stay as read. With one, VSync can only be switched
        // off, by fast; a normal replay keeps whatever the host options said.
        if (options.ReplayFile == null) return hostOptions;
        // The recorded game times, one frame's worth per frame; fast draws the frames without waiting for their time.
        return hostOptions with { ManualFrameTime = REPLAY_FRAME_TIME, Unpaced = options.FastReplay, VSync = hostOptions.VSync && !options.FastReplay };
    }

    /// <summary>
    /// The leading dash picks the wording: --moed is reported as an unknown option, a bare classic
    /// as an unexpected argument. The names come from the root, so the host's options are listed
    /// too.
    /// </summary>
    private string Unmatched(string arg)
    {
        var names = new List<string>();
        foreach (var option in root.Options) names.Add(option.Name);
        var known = string.Join(", ", names);
        return arg.StartsWith('-')
            ? $"Unknown option '{arg}'. The options are {known}."
            : $"Unexpected argument '{arg}': every option starts with -- (the options are {known}).";
    }

    /// <summary>
    /// Like the other readers, fills in the problem before testing, so that text means something
    /// only when the result is false. Only blank text is refused here; the folder is resolved and
    /// created later, in RunOnDesktop.
    /// </summary>
    private static bool ReadFolder(string text, out string value, out string problem)
    {
        value = text;
        problem = "--data-dir needs a folder, got an empty one.";
        return !string.IsNullOrWhiteSpace(text);
    }

    /// <summary>
    /// Accepts -5 and +5 but no spaces, separators or decimals. 2147483648 is out of range and
    /// gives false instead of an exception.
    /// </summary>
    private static bool ReadSeed(string text, out int value, out string problem)
    {
        problem = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, got '{text}'.";
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Anything but adventure sets Classic, so the return has to check the word again: arcade
    /// leaves Classic in value but answers false. Letter case is ignored.
    /// </summary>
    private static bool ReadMode(string text, out GameMode value, out string problem)
    {
        problem = $"--mode must be classic or adventure, got '{text}'.";
        value = string.Equals(text, "adventure", StringComparison.OrdinalIgnoreCase) ? GameMode.Adventure : GameMode.Classic;
        return value == GameMode.Adventure || string.Equals(text, "classic", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Digits only, so +3 and -1 fail to parse, while 0 parses and then fails the lower bound. No
    /// upper bound is checked here.
    /// </summary>
    private static bool ReadLevel(string text, out int value, out string problem)
    {
        problem = $"--level needs a level number of at least 1, got '{text}'.";
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
    }

    /// <summary>
    /// The scheme is read only once TryCreate has succeeded, since value is null otherwise.
    /// </summary>
    private static bool ReadServices(string text, out Uri value, out string problem)
    {
        problem = $"--host-services needs an https address such as https://127.0.0.1:5443, got '{text}'.";
        return Uri.TryCreate(text, UriKind.Absolute, out value!) && value.Scheme == Uri.UriSchemeHttps;
    }

    /// <summary>
    /// The pin is stored in lower case, so either case may be typed. The length is tested before
    /// the digits.
    /// </summary>
    private static bool ReadPin(string text, out string value, out string problem)
    {
        value = text.ToLowerInvariant();
        problem = $"--host-services-pin needs the 64 hexadecimal digits the server printed, got '{text}'.";
        if (text.Length != 64) return false;
        foreach (var c in text)
        {
            if (!Uri.IsHexDigit(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Checks for a blank name only; RunOnDesktop opens the file and checks its content.
    /// </summary>
    private static bool ReadReplayFile(string text, out string value, out string problem)
    {
        value = text;
        problem = "--replay needs a replay file, got an empty name.";
        return !string.IsNullOrWhiteSpace(text);
    }

    private static bool ReadSpeed(string text, out string speed, out string problem)
    {
        problem = $"--replay-speed must be normal or fast, got '{text}'.";
        speed = text.ToLowerInvariant();
        return speed is NORMAL or FAST;
    }

    /// <summary>
    /// 80 gives (80, 0) and 80,40 gives (80, 40). A trailing comma fails because its second part is
    /// empty, and 1,2,3 fails for having three parts. The sum must stay strictly below the
    /// reference height, which leaves some screen between the insets.
    /// </summary>
    private static bool ReadInsets(string text, out (float Top, float Bottom) value, out string problem)
    {
        problem = $"--safe-inset needs TOP or TOP,BOTTOM in reference units (0 or more, together below 1920), got '{text}'.";
        value = default;
        var parts = text.Split(',');
        float bottom = 0f;
        if (parts.Length > 2 || !TryParseInset(parts[0], out var top)) return false;
        if (parts.Length == 2 && !TryParseInset(parts[1], out bottom)) return false;
        value = (top, bottom);
        return top >= 0f && bottom >= 0f && top + bottom < LaunchOptions.REFERENCE_HEIGHT;
    }

    /// <summary>
    /// Takes plain digits with a dot for decimals, whatever the system's culture, which keeps the
    /// comma free as the separator. The finite test is needed because NaN, or a number too large
    /// for a float, can parse successfully.
    /// </summary>
    private static bool TryParseInset(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
