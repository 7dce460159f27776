namespace Ludix.Tests.Desktop;

/// <summary>A test that opens a window: skipped, with the reason, when no display is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = NoDisplayReason;

    /// <summary>Why a window cannot open here, or null when it can.</summary>
    internal static string? NoDisplayReason =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No display: DISPLAY is unset. Run the tests under xvfb-run -a to include the window tests."
            : null;
}
