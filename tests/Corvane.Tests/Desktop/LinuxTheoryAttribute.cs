namespace Corvane.Tests.Desktop;

/// <summary>A test of how the game starts on Linux: skipped, with the reason, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux opens its window on a display that may be missing; elsewhere there is always one.";
    }
}
