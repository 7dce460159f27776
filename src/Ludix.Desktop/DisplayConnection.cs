using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ludix.Desktop;

/// <summary>
/// Makes sure the window system can be reached before the window library is asked for a window: on Linux it opens
/// a connection to the X display and holds it until disposed. The window library does not survive a display it cannot
/// reach (it goes on to set up drawing without one and crashes the process), so the host checks first and ends with a
/// clear message instead. Holding the connection while the window opens matters: an X server whose last client left
/// resets itself and refuses connections for a moment, and a check that closed its connection at once would be that
/// last client. A refused connection is tried again for up to <see cref="RESET_WAIT"/>, long enough for such a reset.
/// Elsewhere there is nothing to check and the connection is empty.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    /// <summary>How long a display that refuses connections is waited for before the start gives up.</summary>
    public static readonly TimeSpan RESET_WAIT = TimeSpan.FromSeconds(2);

    private IntPtr display;

    private DisplayConnection(IntPtr display) => this.display = display;

    /// <summary>Connects to the display the window will open on; null with one line saying why when there is none to reach.</summary>
    public static DisplayConnection? TryOpen(out string error)
    {
        error = "";
        if (!OperatingSystem.IsLinux()) return new DisplayConnection(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            error = "No display: the DISPLAY environment variable is not set, and the game's window needs an X display. "
                + "Start it in a desktop session, or on a machine without a display under xvfb-run -a.";
            return null;
        }
        try
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                var connection = XOpenDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero) return new DisplayConnection(connection);
                if (watch.Elapsed >= RESET_WAIT) break;
                Thread.Sleep(50);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = $"No display: the X11 library the game's window needs could not be loaded ({e.Message}).";
            return null;
        }
        error = $"No display: the X display '{name}' cannot be opened. Start the game in a desktop session, or on a machine without a display under xvfb-run -a.";
        return null;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
