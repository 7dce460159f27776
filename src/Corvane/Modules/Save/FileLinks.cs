using System.Runtime.InteropServices;

namespace Corvane.Modules.Save;

/// <summary>
/// Hard links on the platforms whose rename replaces a name without touching the file behind the old one (Linux,
/// macOS). Anywhere else, or on a file system without links, the caller copies instead.
/// </summary>
internal static class FileLinks
{
    /// <summary>Gives the existing file a second name; answers false when that is not possible here.</summary>
    public static bool TryCreate(string existing, string created)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            return Link(existing, created) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);
}
