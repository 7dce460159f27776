using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ludix.Desktop;

/// <summary>
/// Keeps the ALSA library's own error lines off the console while the sound device is opened: without a sound card it
/// prints a dozen lines about missing PCMs to stderr, which would bury the one warning the game logs. The handler is
/// the library's own hook (<c>snd_lib_error_set_handler</c>); nothing happens where the library is absent.
/// </summary>
internal static unsafe class AlsaMessages
{
    // Process-wide on purpose: a native library is loaded once into the process and never unloaded.
    private static IntPtr library;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> setHandler;

    /// <summary>Silences the library's messages until <see cref="Restore"/>; false when there is no such library.</summary>
    public static bool Silence()
    {
        if (!Resolve()) return false;
        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<void>)&Ignore);
        return true;
    }

    /// <summary>Gives the library back its default handler.</summary>
    public static void Restore()
    {
        if (setHandler != null) setHandler(IntPtr.Zero);
    }

    private static bool Resolve()
    {
        if (setHandler != null) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (library == IntPtr.Zero && !NativeLibrary.TryLoad("libasound.so.2", out library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return false;
        setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
        return true;
    }

    // The library calls the handler with a printf-style argument list; ignoring every argument is safe in the C calling convention.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore()
    {
    }
}
