/*
 * Checks how DataFolder.UserDataFolder picks the folder for player data from a platform, a
 * variable lookup and a home folder. Since all three are arguments, the table's Linux, Windows and
 * macOS rows run on any machine without touching its environment. The last test passes the real
 * platform, variables and home instead, and compares the result with the folder the runtime
 * reports.
 */
using Ludix.Core;

namespace Ludix.Tests.Core;

/// <summary>Where the player's data goes without --data-dir, by each platform's convention.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Expected paths use the row's own separators, whatever system runs the test, and a trailing
    /// separator on an input must not be doubled.
    /// </summary>
    public static TheoryData<DataFolder.Platform, string?, string?, string, string> Folders => new()
    {
        // platform, XDG_DATA_HOME, LOCALAPPDATA, the home folder, the game's folder
        { DataFolder.Platform.Linux, null, null, "/home/mira", "/home/mira/.local/share/Corvane" },
        { DataFolder.Platform.Linux, "", null, "/home/mira/", "/home/mira/.local/share/Corvane" },
        { DataFolder.Platform.Linux, "/data/mira/", null, "/home/mira", "/data/mira/Corvane" },
        // A relative XDG_DATA_HOME is invalid by the convention and ignored.
        { DataFolder.Platform.Linux, "share", null, "/home/mira", "/home/mira/.local/share/Corvane" },
        // The other platforms' variables mean nothing on Linux.
        { DataFolder.Platform.Linux, null, @"C:\Users\mira\AppData\Local", "/home/mira", "/home/mira/.local/share/Corvane" },
        { DataFolder.Platform.Windows, null, @"C:\Users\mira\AppData\Local", @"C:\Users\mira", @"C:\Users\mira\AppData\Local\Corvane" },
        { DataFolder.Platform.Windows, null, @"D:\Local\", @"C:\Users\mira", @"D:\Local\Corvane" },
        { DataFolder.Platform.Windows, "/data/mira", null, @"C:\Users\mira", @"C:\Users\mira\AppData\Local\Corvane" },
        { DataFolder.Platform.Windows, null, "Local", @"C:\Users\mira", @"C:\Users\mira\AppData\Local\Corvane" },
        { DataFolder.Platform.MacOS, "/data/mira", null, "/Users/mira", "/Users/mira/Library/Application Support/Corvane" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Without_a_folder_given_the_data_goes_where_the_platform_keeps_a_users_application_data(DataFolder.Platform platform, string? xdg, string? local, string home, string expected)
    {
        // APPDATA is set in every row as a decoy: Windows rows without a usable LOCALAPPDATA
        // expect AppData\Local under the home folder, so a fallback to the roaming folder would
        // fail them.
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["LOCALAPPDATA"] = local, ["APPDATA"] = @"C:\Users\mira\AppData\Roaming" };

        Assert.Equal(expected, DataFolder.UserDataFolder(platform, name => variables.GetValueOrDefault(name), home));
    }

    [Fact]
    public void On_this_machine_it_is_the_folder_earlier_versions_kept_their_data_in()
    {
        var platform = OperatingSystem.IsWindows() ? DataFolder.Platform.Windows : OperatingSystem.IsMacOS() ? DataFolder.Platform.MacOS : DataFolder.Platform.Linux;
        // DoNotVerify gives the path even if the folder does not exist yet; the default option
        // would give an empty string, leaving only the game's folder name.
        var earlier = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), DataFolder.GameFolderName);

        Assert.Equal(earlier, DataFolder.UserDataFolder(platform, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
    }
}
