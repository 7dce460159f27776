/*
 * Checks the desktop command line at two levels. The refusal and help tests go through Run, which
 * calls Program.Main inside the test process with the console streams swapped for string writers.
 * The other tests call GameCommandLine.TryParse directly and compare the options it yields, or the
 * game settings built from them. The console streams belong to the whole process, so Run must put
 * them back, and sharing a collection keeps this class from running in parallel with the other
 * classes in it.
 */
using Corvane.Desktop;
using Corvane.Game.LevelSystem.Data;
using Ludix.Desktop;

namespace Corvane.Tests.Desktop;

/// <summary>
/// The executable's command line, read once: every bad option stops the start with one line on the error stream and exit
/// code 2, and the help lists the options and ends with 0.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row holds the start of the expected message, then the arguments. An argument with two
    /// dashes is not taken as a value, so "--data-dir --seed 4" reports a missing folder, while the
    /// "-1" after --quit-after is taken as one and refused for its range. The seed 2147483648 is
    /// one above the largest int.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--sed'", "--sed", "5")]
    [InlineData("Unknown option '-mute'", "-mute")]
    [InlineData("Unexpected argument 'classic'", "classic")]
    [InlineData("Unexpected argument 'stray'", "--mode", "adventure", "--level", "2", "stray")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, got '2147483648'", "--seed", "2147483648")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, got '12abc'", "--seed", "12abc")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, got '1.5'", "--seed", "1.5")]
    [InlineData("--seed needs a whole number.", "--mute", "--seed")]
    [InlineData("--data-dir needs a folder.", "--autoplay", "--data-dir")]
    [InlineData("--data-dir needs a folder.", "--data-dir", "--seed", "4")]
    [InlineData("--mode needs a value", "--mode")]
    [InlineData("--level needs a level number of at least 1.", "--mode", "adventure", "--level")]
    [InlineData("--screenshot needs a value.", "--screenshot")]
    [InlineData("--window needs a size", "--window", "huge")]
    [InlineData("--host-services needs an https address such as https://127.0.0.1:5443, got 'http://127.0.0.1:5443'", "--host-services", "http://127.0.0.1:5443")]
    [InlineData("--host-services-pin needs the 64 hexadecimal digits the server printed, got 'abc'", "--host-services-pin", "abc")]
    [InlineData("--host-services and --host-services-pin go together", "--host-services", "https://127.0.0.1:5443")]
    [InlineData("--host-services needs the server's https address.", "--host-services")]
    [InlineData("--frames needs a whole number of frames of at least 1, got '0'.", "--screenshot", "/tmp/x.png", "--frames", "0")]
    [InlineData("--quit-after needs a positive number of seconds, got '-1'.", "--quit-after", "-1")]
    [InlineData("--seed is given twice; give it once.", "--seed", "1", "--seed", "2")]
    [InlineData("--window is given 3 times; give it once.", "--window", "540x960", "--window", "600x800", "--window", "64x64")]
    [InlineData("--data-dir is given twice; give it once.", "--data-dir", "/tmp/a", "--mute", "--data-dir", "/tmp/b")]
    [InlineData("Unexpected argument 'true'", "--mute", "true")]
    public void ABadCommandLine_IsRefusedWithOneLine_AndExitCode2(string expected, params string[] args)
    {
        var (exitCode, output, error) = Run(args);

        Assert.Equal(2, exitCode);
        // A second line, such as a stack trace or a usage text, would fail here. Splitting drops
        // the empty piece after the final line break, and only the start of the line is compared,
        // because some rows leave out the rest of the message.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
        Assert.Empty(output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--mode", "adventure", "--help")]
    public void Help_lists_every_option_and_ends_with_0_before_anything_starts(params string[] args)
    {
        // In the third row the help option follows a valid request for a game; help still wins and
        // Main returns at once with 0.
        var (exitCode, output, error) = Run(args);

        Assert.Equal(0, exitCode);
        Assert.Empty(error);
        foreach (var option in new[] { "--data-dir <DIR>", "--seed <N>", "--mode <classic|adventure>", "--level <N>", "--autoplay", "--screenshot <PATH>", "--frames <N>", "--dev",
            "--quit-on-menu", "--quit-after <SECONDS>", "--window <WxH>", "--fullscreen", "--mute", "--host-services <URL>", "--host-services-pin <HEX>", "--replay <FILE>",
            "--replay-speed <normal|fast>", "--safe-inset <TOP[,BOTTOM]>", "-h, --help" })
        {
            // The placeholders are part of the searched text, so rewording one in the help breaks
            // this test, while the order of the options is free.
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EveryOptionTheReadmeLists_IsAccepted()
    {
        // Several values sit on an edge: the seed is the smallest int and begins with a dash, the
        // mode is capitalised, the pin is 64 upper-case digits that must come back in lower case,
        // and the inset pair "80,40.5" must split into 80 at the top and 40.5 at the bottom.
        var args = new[]
        {
            "--data-dir", "/tmp/corvane", "--seed", "-2147483648", "--mode", "Adventure", "--level", "3", "--autoplay", "--screenshot", "/tmp/x.png",
            "--frames", "10", "--quit-after", "2.5", "--window", "720x1280", "--fullscreen", "--mute", "--quit-on-menu", "--dev",
            "--host-services", "https://127.0.0.1:5443", "--host-services-pin", new string('A', 64), "--safe-inset", "80,40.5",
        };

        Assert.True(GameCommandLine.TryParse(args, out var options, out var error), error);
        var host = new DesktopHostOptions { ScreenshotPath = "/tmp/x.png", ScreenshotFrames = 10, QuitAfterSeconds = 2.5, WindowWidth = 720, WindowHeight = 1280, FullScreen = true, Audio = false };
        // The whole object is compared by value, the nested host options included, so an option
        // that sets a further property has to be added here as well. StartsGame has no option of
        // its own; the parser derives it from the others.
        Assert.Equal(new LaunchOptions { Host = host, Mode = GameMode.Adventure, Level = 3, Autoplay = true, StartsGame = true, Seed = int.MinValue, DataDirectory = "/tmp/corvane", QuitOnMenu = true, DevPanel = true, HostServicesUrl = new Uri("https://127.0.0.1:5443"), HostServicesPin = new string('a', 64), SafeInsetTop = 80f, SafeInsetBottom = 40.5f }, options);
    }

    /// <summary>
    /// Without --frames, a start into the menu waits for the settling frames, and a start into a
    /// game adds the opening frames to them. An explicit 30 replaces that default, even when it
    /// comes before --screenshot.
    /// </summary>
    [Theory]
    [InlineData(false, GameCommandLine.SETTLED_SCREENSHOT_FRAMES, "--screenshot", "/tmp/x.png")]
    [InlineData(true, GameCommandLine.SETTLED_SCREENSHOT_FRAMES + GameCommandLine.GAME_OPENING_FRAMES, "--screenshot", "/tmp/x.png", "--mode", "classic")]
    [InlineData(false, 30, "--frames", "30", "--screenshot", "/tmp/x.png")]
    public void A_screenshot_without_frames_waits_for_the_first_screen_to_settle(bool startsGame, int frames, params string[] args)
    {
        // The parser's own error is passed as the assertion message, so a refused command line
        // shows its reason in the test result.
        Assert.True(GameCommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal((startsGame, frames), (options.StartsGame, options.Host.ScreenshotFrames));
    }

    [Theory]
    [InlineData(false, "--mode", "classic")]
    [InlineData(true, "--mode", "classic", "--dev")]
    public void TheDeveloperPanel_IsOnlyReachableWithTheDevOption(bool dev, params string[] args)
    {
        Assert.True(GameCommandLine.TryParse(args, out var options, out var error), error);
        // Only the settings are built; no game runs. Single requires the panel's module to be
        // registered exactly once with or without --dev, so the option decides whether it is
        // enabled, not whether it exists.
        var module = new CorvaneGame(options).InitSettings().modules.OfType<Corvane.Game.Dev.DevPanelInitModule>().Single();
        var settings = module.settings!;
        Assert.Equal(dev, settings.isEnabled);
        // Without the option no key turns the panel on while playing.
        Assert.Equal(dev ? CorvaneGame.DEV_PANEL_KEY : Ludix.InputSystem.Key.None, settings.toggleKey);
    }

    /// <summary>The executable's entry with its output and error streams captured.</summary>
    private static (int ExitCode, string Output, string Error) Run(string[] args)
    {
        // The current streams are kept before they are replaced, because the test runner may have
        // set its own.
        var (previousOut, previousError) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            var exitCode = Program.Main(args);
            return (exitCode, output.ToString(), error.ToString());
        }
        finally
        {
            // Restoring in the finally block keeps an exception from Main from leaving later tests
            // writing into these abandoned writers.
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }
}
