namespace Ludix.Tests.Desktop;

/// <summary>
/// A window test that sends real pointer and key events through the X server's test extension (<see cref="X11FakeInput"/>):
/// skipped, with the reason, on systems without an X server and when no display is available.
/// </summary>
public sealed class X11InputTheoryAttribute : TheoryAttribute
{
    public X11InputTheoryAttribute() => Skip = OperatingSystem.IsLinux()
        ? DisplayTheoryAttribute.NoDisplayReason
        : "The fake pointer and key events go through the X server's test extension, which only the Linux desktop has.";
}
