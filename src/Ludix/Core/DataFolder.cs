namespace Ludix.Core;

/// <summary>
/// Finds the player's data folder: the folder the command line gives (<c>--data-dir DIR</c>, read with the rest of
/// the line by the executable), else the <c>CORVANE_DATA_DIR</c> environment variable, else the user's data folder for
/// the game.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CORVANE_DATA_DIR";
    public const string GameFolderName = "Corvane";

    public static string Resolve(string? commandLineFolder = null)
    {
        if (commandLineFolder != null) return Path.GetFullPath(commandLineFolder);
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(userData)) userData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(userData, GameFolderName);
    }
}
