/*
 * Feeds argument lists to the desktop program and checks how they are refused or understood.
 * Refused lines go through Program.Main, because the exit code and the error stream are part of
 * the result. Accepted lines go only through LaunchOptions.TryParse, which yields the options
 * without running the game. The developer panel test carries the parsed flag one step further,
 * into the module settings that Program.InitSettings builds.
 */
using Corvane.Desktop;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Tests.Desktop;

/// <summary>The executable's command line: every bad option stops the start with one line on the error stream and exit code 2.</summary>
[Collection(EngineCollection.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// The first value of a row is the start of the expected message and the rest become args.
    /// 2147483648 is one above the largest int, and "--data-dir" followed by "--seed" shows that an
    /// option name is not taken as the folder.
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
    public void ABadCommandLine_IsRefusedWithOneLine_AndExitCode2(string expected, params string[] args)
    {
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally block even if Main throws.
        var previous = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        int exitCode;
        try
        {
            exitCode = Program.Main(args);
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(2, exitCode);
        // Removing empty entries drops the piece after the final line break, so Single really
        // counts the lines written.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryOptionTheReadmeLists_IsAccepted()
    {
        // The seed begins with a dash and must still be read as a value.
        var args = new[]
        {
            "--data-dir", "/tmp/corvane", "--seed", "-2147483648", "--mode", "Adventure", "--level", "3", "--autoplay", "--screenshot", "/tmp/x.png",
            "--frames", "10", "--quit-after", "2.5", "--window", "720x1280", "--fullscreen", "--mute", "--quit-on-menu", "--dev",
            "--host-services", "https://127.0.0.1:5443", "--host-services-pin", new string('A', 64),
        };

        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        // Options that set nothing here, such as --window and --mute, are accepted without showing
        // up in the result. The pin given in capitals comes back in lower case.
        Assert.Equal(new LaunchOptions { Mode = GameMode.Adventure, Level = 3, Autoplay = true, StartsGame = true, Seed = int.MinValue, DataDirectory = "/tmp/corvane", QuitOnMenu = true, DevPanel = true, HostServicesUrl = new Uri("https://127.0.0.1:5443"), HostServicesPin = new string('a', 64) }, options);
    }

    [Theory]
    [InlineData(false, "--mode", "classic")]
    [InlineData(true, "--mode", "classic", "--dev")]
    public void TheDeveloperPanel_IsOnlyReachableWithTheDevOption(bool dev, params string[] args)
    {
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        // The module is in the list with or without the option, and only its settings differ.
        // Single also fails if it were registered twice.
        var module = Program.InitSettings(options.DevPanel).modules.OfType<Corvane.Game.Dev.DevPanelInitModule>().Single();
        var settings = module.settings!;
        Assert.Equal(dev, settings.isEnabled);
        // Without the option no key turns the panel on while playing.
        Assert.Equal(dev ? Program.DEV_PANEL_KEY : Ludix.InputSystem.Key.None, settings.toggleKey);
    }
}
