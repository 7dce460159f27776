/*
 * Runs the game's content module on a temporary copy of the content folder, damaged where the case
 * asks for it. Preload begins the read, and CreateComponent publishes the result as
 * GameContent.Current. One test runs a whole start-up and checks where the problems stand in the
 * log; the other calls the module twice by hand and checks that the second run reads the disk
 * again.
 */
using Corvane.Game;
using Corvane.Game.Content;
using Corvane.Modules;
using Corvane.Tests.Content;
using Corvane.Tests.LevelSystem;
using Ludix.Diagnostics;

namespace Corvane.Tests.Startup;

/// <summary>The content read on a worker while the loading screen shows: what it found is told when the module runs, and only once.</summary>
[Collection(EngineCollection.Name)]
public sealed class ContentReadAheadTests
{
    private const string SAVE_MODULE_LINE = "[Loading]: module \"Save Controller\" started";
    private const string GAME_MODULE_LINE = "[Loading]: module \"Game Settings\" started";

    [Theory]
    [InlineData("skins cut short", ContentLoader.SKINS_FILE)]
    [InlineData("no content folder", ContentLoader.FIGURES_FILE + ": the file is missing")]
    public void Problems_found_ahead_are_logged_in_the_module_s_place_and_the_start_goes_on(string damage, string expected)
    {
        var folder = CopyOfContent();
        try
        {
            // The damage has to be done before Preload below, or the read ahead could still find
            // the folder whole.
            if (damage == "skins cut short") File.WriteAllText(Path.Combine(folder, ContentLoader.SKINS_FILE), "[{\"id\": ");
            else Directory.Delete(folder, recursive: true);
            using var startup = new StartupScene(s => ReplaceGameModule(s.initSettings.modules, new GameInitModule { contentFolder = folder }.Preload()));
            // The read ahead has long finished before the loading reaches the modules.
            startup.Start();
            Assert.True(startup.RunToMenu(), "the menu never came");

            var lines = startup.Log.Entries.Select(e => e.Message).ToList();
            var problems = Enumerable.Range(0, lines.Count).Where(i => lines[i].Contains(expected, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(problems);
            var saveModule = lines.FindIndex(m => m.StartsWith(SAVE_MODULE_LINE, StringComparison.Ordinal));
            var gameModule = lines.FindIndex(m => m.StartsWith(GAME_MODULE_LINE, StringComparison.Ordinal));
            // The problems must stand strictly between the two modules' lines. If the game
            // module's line is missing, its index is -1, the upper bound becomes -2 and the check
            // fails.
            Assert.All(problems, i => Assert.InRange(i, saveModule + 1, gameModule - 1));
        }
        finally
        {
            // The "no content folder" case has already deleted it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_module_that_runs_again_reads_the_folder_anew_instead_of_the_content_read_ahead()
    {
        var folder = CopyOfContent();
        using var log = Log.Capture();
        try
        {
            var module = new GameInitModule { contentFolder = folder }.Preload();
            module.CreateComponent();
            var first = GameContent.Current;
            Assert.Empty(first!.Messages);

            // The file is damaged only after the read ahead was used up, so a second run that
            // reused it would show no message.
            File.WriteAllText(Path.Combine(folder, ContentLoader.SKINS_FILE), "[{\"id\": ");
            module.CreateComponent();
            Assert.NotSame(first, GameContent.Current);
            Assert.Contains(GameContent.Current!.Messages, m => m.ToString().Contains(ContentLoader.SKINS_FILE, StringComparison.Ordinal));
        }
        finally
        {
            // GameContent.Current is static and would otherwise carry the damaged content into
            // later tests.
            GameStatics.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void ReplaceGameModule(InitModule?[] modules, GameInitModule module)
    {
        // The module is swapped in its own slot, since the log check above depends on the order of
        // modules.
        var index = Array.FindIndex(modules, m => m is GameInitModule);
        Assert.True(index >= 0);
        modules[index] = module;
    }

    private static string CopyOfContent()
    {
        // Tests damage or delete the folder, so they work on a copy and leave the repository's
        // content as it is.
        var source = ContentTests.RepositoryContent();
        var copy = Directory.CreateTempSubdirectory("corvane-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
