using Ludix.Desktop;
using Raylib_cs;

namespace Corvane.Benchmarks;

/// <summary>
/// The floor of the start-up benchmark: a process that opens a window of the game's size with the same flags, presents
/// one cleared frame, says so as the game does, and closes.
/// </summary>
internal static class BareWindow
{
    public const string ARGUMENT = "--bare-window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        var options = new DesktopHostOptions();
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        Console.WriteLine($"{DesktopHost.FIRST_FRAME_LOG} {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started (bare window).");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
