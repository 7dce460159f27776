using System.Runtime.InteropServices;

namespace Ludix.Tests.Desktop;

/// <summary>
/// Sends pointer and key events through the X server's test extension, as a device would: each call is flushed
/// to the server at once, so a press and release sent together reach the window in the same batch of events.
/// </summary>
internal sealed class X11FakeInput : IDisposable
{
    /// <summary>The key symbol of Return.</summary>
    public const uint XK_RETURN = 0xFF0D;

    /// <summary>The key symbol of F11.</summary>
    public const uint XK_F11 = 0xFFC8;

    private readonly IntPtr display;

    public X11FakeInput()
    {
        // A connection right after a window closed is now and then refused; a moment later it is accepted.
        for (var attempt = 0; attempt < 20 && display == IntPtr.Zero; attempt++)
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) Thread.Sleep(50);
        }
        if (display == IntPtr.Zero) throw new InvalidOperationException("The X display could not be opened.");
    }

    /// <summary>Moves the pointer to a screen position.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, UIntPtr.Zero);
        XSync(display, 0);
    }

    /// <summary>A press and a release of the left button, delivered together.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(display, 1, 1, UIntPtr.Zero);
        XTestFakeButtonEvent(display, 1, 0, UIntPtr.Zero);
        XSync(display, 0);
    }

    /// <summary>A press and a release of a key, delivered together.</summary>
    public void Tap(uint keysym)
    {
        var code = XKeysymToKeycode(display, (UIntPtr)keysym);
        XTestFakeKeyEvent(display, code, 1, UIntPtr.Zero);
        XTestFakeKeyEvent(display, code, 0, UIntPtr.Zero);
        XSync(display, 0);
    }

    /// <summary>Takes the keyboard focus away from every window (as clicking another application would); answers what had it.</summary>
    public IntPtr Unfocus()
    {
        XGetInputFocus(display, out var focus, out _);
        XSetInputFocus(display, IntPtr.Zero, 0, IntPtr.Zero);
        XSync(display, 0);
        return focus;
    }

    /// <summary>Gives the focus back to what <see cref="Unfocus"/> took it from.</summary>
    public void Refocus(IntPtr focus)
    {
        XSetInputFocus(display, focus, 0, IntPtr.Zero);
        XSync(display, 0);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern int XGetInputFocus(IntPtr display, out IntPtr focus, out int revertTo);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, UIntPtr delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, UIntPtr delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, UIntPtr delay);
}
