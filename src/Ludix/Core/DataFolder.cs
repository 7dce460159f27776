namespace Ludix.Core;

/// <summary>
/// Finds the player's data folder: the folder the command line gives (<c>--data-dir DIR</c>, read with the rest of
/// the line by the executable), else the <c>CORVANE_DATA_DIR</c> environment variable, else the game's folder where
/// the platform keeps an application's data for its user (<see cref="UserDataFolder"/>).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CORVANE_DATA_DIR";
    public const string GameFolderName = "Corvane";

    /// <summary>The systems whose conventions <see cref="UserDataFolder"/> knows.</summary>
    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    public static string Resolve(string? commandLineFolder = null)
    {
        if (commandLineFolder != null) return Path.GetFullPath(commandLineFolder);
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        var platform = OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;
        return UserDataFolder(platform, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
    }

    /// <summary>
    /// The game's folder in the user's data, by the platform's convention: <c>$XDG_DATA_HOME</c> (when it is an
    /// absolute path, as the convention asks) or <c>~/.local/share</c> on Linux; <c>%LOCALAPPDATA%</c> on Windows, never
    /// the roaming folder, since the game's own server keeps a database there; <c>~/Library/Application Support</c> on
    /// macOS. The same folder for every version, so a newer game reads what an older one wrote.
    /// </summary>
    public static string UserDataFolder(Platform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case Platform.Windows:
            {
                var local = environment("LOCALAPPDATA");
                var folder = IsWindowsAbsolute(local) ? local!.TrimEnd('\\', '/') : home.TrimEnd('\\', '/') + @"\AppData\Local";
                return folder + @"\" + GameFolderName;
            }
            case Platform.MacOS:
                return home.TrimEnd('/') + "/Library/Application Support/" + GameFolderName;
            default:
            {
                var xdg = environment("XDG_DATA_HOME");
                var folder = !string.IsNullOrEmpty(xdg) && xdg.StartsWith('/') ? xdg.TrimEnd('/') : home.TrimEnd('/') + "/.local/share";
                return (folder.Length == 0 ? "/" : folder + "/") + GameFolderName;
            }
        }
    }

    private static bool IsWindowsAbsolute(string? path) =>
        path is { Length: >= 3 } && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/') || path is not null && path.StartsWith(@"\\", StringComparison.Ordinal);
}
