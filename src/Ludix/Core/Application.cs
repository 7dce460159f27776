namespace Ludix.Core;

/// <summary>Application-wide facts and requests: folders, focus and pause state, quitting.</summary>
public static class Application
{
    private static string? persistentDataPath;
    private static string? streamingAssetsPath;

    /// <summary>The writable folder for the player's data (save file, settings, log). Created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            persistentDataPath ??= DataFolder.Resolve();
            Directory.CreateDirectory(persistentDataPath);
            return persistentDataPath;
        }
        set => persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>The read-only folder shipped beside the executable.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssetsPath = Path.GetFullPath(value);
    }

    /// <summary>The folder of authored content shipped beside the executable.</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsPaused { get; internal set; }

    /// <summary>
    /// Whether the device reports a network to reach. A desktop always has one to report (its connectivity is told by
    /// a request to a server, not by the device); tests set it to false to stand for a phone without a network.
    /// </summary>
    public static bool IsNetworkReachable { get; set; } = true;

    /// <summary>The frame rate the host aims for; 0 or less leaves the host's own choice. Hosts read it every frame.</summary>
    public static int TargetFrameRate { get; set; }

    /// <summary>True on a build that runs with a window (the desktop host); false in the headless host.</summary>
    public static bool HasWindow { get; internal set; }

    /// <summary>Asks the host to quit as a window close would: components hear the quit, then the loop ends.</summary>
    public static void Quit() => Engine.CurrentOrNull?.RequestQuit();

    internal static void ResetForEngine()
    {
        IsFocused = true;
        IsPaused = false;
        IsNetworkReachable = true;
        TargetFrameRate = 0;
    }

    /// <summary>Marks whether a window is present (hosts call this).</summary>
    public static void SetHasWindow(bool hasWindow) => HasWindow = hasWindow;
}
