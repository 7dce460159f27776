using System.Diagnostics;
using Corvane.Modules.Session;
using Ludix.Diagnostics;

namespace Corvane.Game.Settings;

/// <summary>
/// Opens web addresses in the system browser for the settings links. Only absolute http and https addresses are
/// opened; anything else (a file path, a script, a custom scheme) is logged and ignored.
/// </summary>
public static class UrlOpener
{
    /// <summary>Replaces the browser launch (tests record the addresses instead); null restores the system browser.</summary>
    public static void SetLauncher(Action<string>? launch) => GameSession.Current.Get<BrowserLaunch>().Launcher = launch;

    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens the address; answers false (and logs) when it is not a web address or the browser could not start.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"[Settings]: '{url}' is not an http or https address; it is not opened.");
            return false;
        }
        var address = new Uri(url!, UriKind.Absolute).AbsoluteUri;
        var launcher = GameSession.FindCurrent<BrowserLaunch>()?.Launcher;
        try
        {
            if (launcher != null) launcher(address);
            else Process.Start(new ProcessStartInfo(address) { UseShellExecute = true })?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"[Settings]: The browser could not be started for {address}: {e.Message}");
            return false;
        }
    }

    public static void ResetForColdStart() => GameSession.ForgetCurrent<BrowserLaunch>();
}
