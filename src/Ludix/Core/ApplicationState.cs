namespace Ludix.Core;

/// <summary>
/// What one engine's application is doing: focus and pause, whether the device reports a network, the frame rate the
/// game asks for and whether a window shows it. A new engine starts focused, unpaused and with a network to report.
/// The static <see cref="Application"/> reads the running engine's.
/// </summary>
public sealed class ApplicationState
{
    public bool IsFocused { get; internal set; } = true;

    public bool IsPaused { get; internal set; }

    /// <summary>
    /// Whether the device reports a network to reach. A desktop always has one to report (its connectivity is told by
    /// a request to a server, not by the device); tests set it to false to stand for a phone without a network.
    /// </summary>
    public bool IsNetworkReachable { get; set; } = true;

    /// <summary>The frame rate the host aims for; 0 or less leaves the host's own choice. Hosts read it every frame.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>True on a build that runs with a window (the desktop host); false in the headless host.</summary>
    public bool HasWindow { get; internal set; }
}
