namespace HostServices.Tests;

/// <summary>A test of Unix file modes: skipped, with the reason, on Windows, where files have access lists instead.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes (0600, 0700) do not exist on Windows; the data folder there inherits the user profile's access list.";
    }
}

/// <summary>A test that needs Linux's /proc, whose folders no one may chmod: skipped, with the reason, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "It needs a folder whose mode cannot be changed; /proc gives one only on Linux.";
    }
}
