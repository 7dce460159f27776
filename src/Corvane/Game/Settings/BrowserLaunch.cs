namespace Corvane.Game.Settings;

/// <summary>How this run opens a web address: null for the system browser, else a test's recorder.</summary>
public sealed class BrowserLaunch
{
    public Action<string>? Launcher { get; set; }
}
