/*
 * Checks that settings survive saving and reloading and that a damaged file does not stop the
 * store from working. Prefs is static, so each test points it at a folder of its own and reloads,
 * and Dispose reloads again before deleting the folder. Values are kept by kind, and a read of the
 * wrong kind gives the default.
 */
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Storage;
namespace Ludix.Tests.Storage;

[Collection(EngineCollection.Name)]
public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the tests never share a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ludix-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests()
    {
        Directory.CreateDirectory(folder);
        // The path has to be set before Reload, so that the store reads from the new folder.
        Application.PersistentDataPath = folder;
        Prefs.Reload();
    }

    [Fact]
    public void Values_survive_a_save_and_a_reload()
    {
        Prefs.SetString("name", "Ada");
        Prefs.SetInt("count", 3);
        Prefs.SetFloat("volume", 0.5f);
        Assert.True(Prefs.Save());

        Prefs.Reload();
        Assert.Equal("Ada", Prefs.GetString("name"));
        Assert.Equal(3, Prefs.GetInt("count"));
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        // "count" holds an int, so reading it as a string gives the empty default and not "3".
        Assert.Equal("", Prefs.GetString("count"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(folder, Prefs.FileName);
        // Written after the constructor's Reload and still noticed, because the file is read on
        // first use, here by HasKey. The log capture therefore has to start before that call.
        File.WriteAllText(path, "{ not json");
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();

        Assert.False(Prefs.HasKey("anything"));
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("Settings file is damaged and was kept as prefs.json.corrupt"));

        Prefs.SetInt("fresh", 1);
        Assert.True(Prefs.Save());
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("fresh"));
    }

    public void Dispose()
    {
        // Drops this test's values from the static store. A folder that cannot be deleted is
        // ignored, so cleanup does not fail a test that passed.
        Prefs.Reload();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
