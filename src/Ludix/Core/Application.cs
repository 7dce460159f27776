namespace Ludix.Core;

/// <summary>
/// Application-wide facts and requests: folders, focus and pause state, quitting. The folders are settings of the
/// process, set before any engine exists (the executable resolves the data folder from its command line first) and kept
/// across engines; the rest is the running engine's (<see cref="Engine.Application"/>). With no engine the application
/// reads as a new engine's does (focused, not paused, a network, no window) and changes to it are not kept.
/// </summary>
public static class Application
{
    // Process settings: one data folder and one install for every engine the process runs.
    private static string? persistentDataPath;
    private static string? streamingAssetsPath;

    private static ApplicationState? State => Engine.CurrentOrNull?.Application;

    /// <summary>
    /// The version of the game, the one its server and operator tool share: the build stamps it on every assembly
    /// (the repository's Directory.Build.targets), so the engine reads it from its own.
    /// </summary>
    public static string Version { get; } =
        System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(typeof(Application).Assembly)?.InformationalVersion ?? "0.0.0-dev";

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

    /// <summary>The folder of authored content shipped beside the executable (a process setting like the folders above).</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static bool IsFocused => State?.IsFocused ?? true;

    public static bool IsPaused => State?.IsPaused ?? false;

    /// <inheritdoc cref="ApplicationState.IsNetworkReachable"/>
    public static bool IsNetworkReachable
    {
        get => State?.IsNetworkReachable ?? true;
        set
        {
            if (State is { } state) state.IsNetworkReachable = value;
        }
    }

    /// <summary>The frame rate the host aims for; 0 or less leaves the host's own choice. Hosts read it every frame.</summary>
    public static int TargetFrameRate
    {
        get => State?.TargetFrameRate ?? 0;
        set
        {
            if (State is { } state) state.TargetFrameRate = value;
        }
    }

    /// <summary>True on a build that runs with a window (the desktop host); false in the headless host.</summary>
    public static bool HasWindow => State?.HasWindow ?? false;

    /// <summary>Asks the host to quit as a window close would: components hear the quit, then the loop ends.</summary>
    public static void Quit() => Engine.CurrentOrNull?.RequestQuit();

    /// <summary>Marks whether a window is present (hosts call this).</summary>
    public static void SetHasWindow(bool hasWindow)
    {
        if (State is { } state) state.HasWindow = hasWindow;
    }
}
