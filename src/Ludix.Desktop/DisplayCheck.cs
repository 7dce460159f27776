using System.Runtime.InteropServices;

namespace Ludix.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is started: on Linux that library needs an
/// X display (under Wayland, XWayland provides one) and, without it, fails inside its own start and takes the process
/// down with it. Elsewhere the system always has a display, so there is nothing to check.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>One line saying why no window can be opened, or null when one can (or when this system cannot tell).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "No display: the DISPLAY environment variable is not set, and the game's window needs an X display. "
                + "Start it in a desktop session, or on a machine without a display under xvfb-run -a.";
        }
        return CanOpen(name) == false
            ? $"No display: the X display '{name}' cannot be opened. Start the game in a desktop session, or on a machine without a display under xvfb-run -a."
            : null;
    }

    /// <summary>Opens and closes the display with the X library; null when the library is not there to ask.</summary>
    private static bool? CanOpen(string name)
    {
        // The library stays loaded: the window library uses the same one, and unloading X libraries is not safe.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return null;
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(text);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }
}
