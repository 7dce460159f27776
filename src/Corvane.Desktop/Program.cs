namespace Corvane.Desktop;

/// <summary>
/// The game's entry point: reads the command line once, builds the game from it and runs it in the desktop window.
/// Loading starts every service; the command line's game (<c>--mode</c>, <c>--level</c>, <c>--autoplay</c>) begins
/// once loading reaches the menu.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameCommandLine.Read(args, Console.Out, Console.Error, out var exitCode);
        return options == null ? exitCode : new CorvaneGame(options).RunOnDesktop();
    }
}
