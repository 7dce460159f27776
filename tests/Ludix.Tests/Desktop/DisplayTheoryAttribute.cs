namespace Ludix.Tests.Desktop;

/// <summary>A test that opens a window: skipped, with the reason, when no display is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is unset. Run the tests under xvfb-run -a to include the window tests.";
        }
    }
}
