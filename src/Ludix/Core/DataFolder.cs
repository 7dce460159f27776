namespace Ludix.Core;

/// <summary>
/// Finds the player's data folder: the <c>--data-dir DIR</c> option, else the <c>CORVANE_DATA_DIR</c>
/// environment variable, else the user's data folder for the game.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CORVANE_DATA_DIR";
    public const string Option = "--data-dir";
    public const string GameFolderName = "Corvane";

    public static string Resolve(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == Option) return Path.GetFullPath(args[i + 1]);
        }
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(userData)) userData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(userData, GameFolderName);
    }
}
