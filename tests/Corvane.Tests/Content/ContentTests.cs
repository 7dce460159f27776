/*
 * Loads the repository's JSON content, and deliberately damaged copies of it, and checks the
 * messages and what survives of the data. Most tests take the same path: CopyContent fills a
 * temporary folder, Edit or a direct write spoils a file there, and ContentLoader.Load or
 * GameInitModule.Load reads the folder. CopyContent has to run before Edit, which works on the
 * copy only. Undamaged content loaded from RepositoryContent serves as the baseline where counts
 * are compared. Dispose removes the folder and resets the static game state.
 */
using Corvane.Game;
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Audio;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Tests.Content;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that,
/// because they change static state such as GameData and the console logging switch.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder appears with CopyContent, so tests that never copy
    /// leave nothing to delete, and Dispose checks for that.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "corvane-content-" + Guid.NewGuid().ToString("N"));

    public ContentTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        // These statics outlive the test instance. Left alone, they could carry one test's content
        // into the next.
        GameContent.Current = null;
        GameData.Reset();
        LevelSkinSelection.Reset();
        AudioController.ResetForColdStart();
        Log.ConsoleEnabled = true;
    }

    /// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
    public static string RepositoryContent()
    {
        // A folder counts only if it holds the figures file and the solution file lies beside it,
        // so a content folder that was merely copied next to the binaries is passed over. Parent
        // is null above the root, which ends the walk and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLoader.FIGURES_FILE)) && File.Exists(Path.Combine(dir.FullName, "Corvane.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Keeps the subfolders by rebuilding each file's path relative to the source. File.Copy
    /// refuses to overwrite, so a second call in the same test would throw.
    /// </summary>
    private string CopyContent()
    {
        var source = RepositoryContent();
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(temp, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return temp;
    }

    /// <summary>
    /// The assertion makes a changed content file fail here with the missing text named, before
    /// ReplaceFirst would cut at a negative index.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(temp, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, ReplaceFirst(text, from, to));
    }

    /// <summary>
    /// The text must occur, since IndexOf gives -1 otherwise and the slice throws. For "a1b1" with
    /// "1" replaced by "2", the index is 1 and the result is "a" + "2" + "b1", so the later "1"
    /// stays.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }

    [Fact]
    public void ShippedContent_LoadsWithoutMessages_AndMakesAWholeGame()
    {
        // The capture has to begin before the load, or entries written while loading would be
        // missed.
        using var log = Log.Capture();
        var content = GameInitModule.Load(RepositoryContent());

        Assert.Empty(content.Messages);
        Assert.Empty(log.Entries);
        // Loading through GameInitModule must also publish the data, and as the same object that
        // the returned content holds.
        Assert.Same(content.GameData, GameData.Data);
        var database = content.GameData.levelDatabase;
        // The counts here and below are lower bounds, so content can grow without a change to this
        // test.
        Assert.True(database.figures.Length >= 30);
        // The stored count must agree with the cells: a figure with three active points has to
        // report 3.
        Assert.All(database.figures, f => Assert.Equal(f.points.Count(p => p.isActive), f.activePoints));
        Assert.Equal(new Vector2Int(8, 8), database.infiniteLevelData!.size);
        Assert.NotNull(database.infiniteLevelData.difficultyPreset);
        Assert.True(database.AmountOfLevels >= 60);
        Assert.Contains(database.levels, l => l.requirementType == LevelRequirementType.Collectables);
        Assert.Contains(database.levels, l => l.useInRandomizer);
        Assert.Contains(database.levels, l => l.preloadLevelData.Any(p => p.collectableName.Length > 0));
        Assert.True(database.collectables.Length >= 3);
        Assert.All(database.collectables, c => Assert.NotNull(c.icon));
        var skin = LevelSkinSelection.GetSelectedSkin();
        Assert.All(Enum.GetValues<ElementSpriteType>(), t => Assert.NotNull(skin.GetSpriteData(t)?.sprite));
        Assert.NotNull(skin.specialSprite);
        Assert.NotEmpty(content.Combo.floatingTexts);
        Assert.Contains(content.Combo.floatingTexts, t => t.text.Contains(ComboManager.COMBO_TAG_TEXT));
    }

    [Fact]
    public void ShippedLevels_HaveNoFullLineOnTheBoardAtTheStart()
    {
        var content = ContentLoader.Load(RepositoryContent());
        foreach (var level in content.GameData.levelDatabase.levels)
        {
            // Each level gets its own board with only its preloaded blocks set. The last argument
            // of IsFullLine picks the direction: true tests the row at y, false the column at x.
            // On a board 8 cells wide, a row with 7 preloaded blocks passes and one with 8 fails.
            var occupied = new BoardModel(level.size.X, level.size.Y);
            foreach (var block in level.preloadLevelData) occupied[block.position.X, block.position.Y] = true;
            for (var y = 0; y < level.size.Y; y++) Assert.False(FiguresHandler.IsFullLine(occupied, 0, y, true), $"{level} row {y}");
            for (var x = 0; x < level.size.X; x++) Assert.False(FiguresHandler.IsFullLine(occupied, x, 0, false), $"{level} column {x}");
        }
    }

    /// <summary>
    /// The index in each path is that of the first record containing the text, so inserting or
    /// reordering records in the shipped files can shift it. The first row, for example, relies on
    /// figures[10] being the first figure with a minimum score of 150.
    /// </summary>
    [Theory]
    [InlineData(ContentLoader.FIGURES_FILE, "\"minimumScore\": 150", "\"minimumScore\": \"150\"", "figures[10].minimumScore", "a 32-bit integer")]
    [InlineData(ContentLoader.FIGURES_FILE, "\"defaultWeight\": 0", "\"defaultWeight\": 0.5", "figures[0].defaultWeight", "a 32-bit integer")]
    [InlineData(ContentLoader.ADVENTURE_LEVELS_FILE, "\"requirementScore\": 300", "\"requirementScore\": true", "levels[0].requirementScore", "a 32-bit integer")]
    [InlineData(ContentLoader.ADVENTURE_LEVELS_FILE, "\"size\": [8, 8]", "\"size\": \"8x8\"", "levels[0].size", "a pair of integers")]
    public void AFieldOfTheWrongType_IsReportedWithFileAndField_AndTheRestStillLoads(string file, string from, string to, string field, string expected)
    {
        var folder = CopyContent();
        // The baseline is read from the undamaged folder, so the expected counts below follow the
        // shipped content instead of being fixed numbers.
        var shipped = ContentLoader.Load(RepositoryContent()).GameData.levelDatabase;
        Edit(file, from, to);
        using var log = Log.Capture();

        var content = GameInitModule.Load(folder);

        var error = Assert.Single(content.Messages, m => m.Field == field);
        Assert.Equal(file, error.File);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(expected, error.Problem);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"[Content] {file}: {field}: ", StringComparison.Ordinal));
        var database = content.GameData.levelDatabase;
        // A bad field costs its whole record but nothing else. If 40 figures were shipped, a bad
        // figure leaves 39, while levels and collectables keep their full counts.
        var figuresLost = file == ContentLoader.FIGURES_FILE ? 1 : 0;
        var levelsLost = file == ContentLoader.ADVENTURE_LEVELS_FILE ? 1 : 0;
        Assert.Equal(shipped.figures.Length - figuresLost, database.figures.Length);
        Assert.Equal(shipped.AmountOfLevels - levelsLost, database.AmountOfLevels);
        Assert.Equal(shipped.collectables.Length, database.collectables.Length);
        Assert.NotNull(GameData.Data);
    }

    [Fact]
    public void BrokenOrMissingFiles_FallBackToDefaults_SoTheGameCanStart()
    {
        var folder = CopyContent();
        File.WriteAllText(Path.Combine(folder, ContentLoader.FIGURES_FILE), "{ \"figures\": [ {\"shape\": [\"X\"] ");
        File.Delete(Path.Combine(folder, ContentLoader.SKINS_FILE));
        File.Delete(Path.Combine(folder, ContentLoader.CLASSIC_LEVEL_FILE));

        var content = ContentLoader.Load(folder);

        Assert.Contains(content.Messages, m => m.File == ContentLoader.FIGURES_FILE && m.Problem.StartsWith("not valid JSON at line 1", StringComparison.Ordinal));
        Assert.Contains(content.Messages, m => m.File == ContentLoader.SKINS_FILE && m.Problem.StartsWith("the file is missing", StringComparison.Ordinal));
        var single = Assert.Single(content.GameData.levelDatabase.figures);
        Assert.Equal(1, single.activePoints);
        Assert.Equal(new Vector2Int(8, 8), content.GameData.levelDatabase.infiniteLevelData!.size);
        Assert.Equal(7, content.Skins.skins[0].sprites.Length);
        // The levels file was not touched, so damage to its neighbours must not cost any of its
        // levels.
        Assert.True(content.GameData.levelDatabase.AmountOfLevels >= 60);
    }

    /// <summary>Numbers too large for a float are refused where a field has no upper bound, rather than read as infinity.</summary>
    [Theory]
    [InlineData(ContentLoader.LAYOUTS_FILE, "\"width\": 540", "\"width\": 1e39", "screenSizes[0].width")]
    [InlineData(ContentLoader.LAYOUTS_FILE, "\"dockPosition\": [0, -6.2, 0]", "\"dockPosition\": [0, -1e39, 0]", "screenSizes[0].dockPosition")]
    [InlineData(ContentLoader.BOARD_FILE, "\"position\": [0, 1.4]", "\"position\": [0, 1e39]", "position")]
    [InlineData(ContentLoader.BOARD_FILE, "\"position\": [0, 1.4]", "\"position\": [1e400, 0]", "position")]
    public void ANumberBeyondTheFloatRange_IsRefusedLikeAnyBadValue(string file, string from, string to, string field)
    {
        // The rows cover two sizes of overflow: 1e39 is above the float maximum of about 3.4e38
        // but still fits a double, while 1e400 is beyond the double range as well.
        var folder = CopyContent();
        Edit(file, from, to);

        var content = ContentLoader.Load(folder);

        var error = Assert.Single(content.Messages, m => m.Field == field);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("float range", error.Problem);
        Assert.All(content.ScreenSizes, s => Assert.True(float.IsFinite(s.width) && float.IsFinite(s.dockPosition.Y)));
        Assert.True(float.IsFinite(content.Board.position.X) && float.IsFinite(content.Board.position.Y));
    }

    /// <summary>
    /// The first two rows sit on either side of the limit: a depth equal to MAX_DEPTH is still
    /// read, and one more is refused.
    /// </summary>
    [Theory]
    [InlineData(ContentLoader.MAX_DEPTH, false)]
    [InlineData(ContentLoader.MAX_DEPTH + 1, true)]
    [InlineData(1000, true)]
    public void AFileNestedBeyondTheDepthLimit_SaysSo(int depth, bool tooDeep)
    {
        var folder = CopyContent();
        // The figures file's object is the first level; the array nest fills the rest under an unknown field.
        var nest = new string('[', depth - 1) + new string(']', depth - 1);
        File.WriteAllText(Path.Combine(folder, ContentLoader.FIGURES_FILE), "{\n  \"figures\": [{\"shape\": [\"X\"]}],\n  \"deep\": " + nest + "\n}");

        var content = ContentLoader.Load(folder);

        // An empty field marks a message about the file as a whole, in contrast to one about a
        // record inside it.
        static bool IsFileError(ContentMessage m) => m.File == ContentLoader.FIGURES_FILE && m.Field.Length == 0;
        if (tooDeep)
        {
            Assert.Equal($"nested deeper than {ContentLoader.MAX_DEPTH} levels at line 3; its defaults are used.", Assert.Single(content.Messages, IsFileError).Problem);
        }
        else
        {
            Assert.DoesNotContain(content.Messages, IsFileError);
            // Within the limit the nest is just an unknown field, which earns a warning while the
            // figure beside it still loads.
            Assert.Contains(content.Messages, m => m.File == ContentLoader.FIGURES_FILE && m.Field == "deep" && m.Level == LogLevel.Warning);
            Assert.Single(content.GameData.levelDatabase.figures);
        }
    }

    [Fact]
    public void ASyntaxErrorBeforeADeepNest_IsReportedAsInvalidJson()
    {
        var folder = CopyContent();
        // The stray closing brace comes before the run of brackets, so the reader must stop there
        // and report the syntax, not the depth.
        File.WriteAllText(Path.Combine(folder, ContentLoader.FIGURES_FILE), "{ \"figures\": [} " + new string('[', 100));

        var content = ContentLoader.Load(folder);

        var fileError = Assert.Single(content.Messages, m => m.File == ContentLoader.FIGURES_FILE && m.Field.Length == 0);
        Assert.StartsWith("not valid JSON at line 1", fileError.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void BadRecords_AreSkippedOneByOne_AndDuplicateIdsAreRefused()
    {
        var folder = CopyContent();
        // Entries 0 and 4 are valid. Entry 1 is a number, entry 2 repeats the name of entry 0, and
        // entry 3 has text as its target score.
        File.WriteAllText(Path.Combine(folder, ContentLoader.PRESETS_FILE),
            "{\"presets\": [{\"name\": \"classic\", \"dockSpawnSettings\": []}, 7, {\"name\": \"classic\", \"dockSpawnSettings\": []},"
            + " {\"name\": \"gentle\", \"dockSpawnSettings\": [{\"targetScore\": \"x\"}]}, {\"name\": \"late\", \"dockSpawnSettings\": []}]}");

        var content = ContentLoader.Load(folder);

        // Filtering on the closing message leaves out the ones that give the cause, such as that
        // for presets[2].name. The indexes are positions in the file and do not move up when an
        // earlier entry is skipped.
        var skipped = content.Messages.Where(m => m.File == ContentLoader.PRESETS_FILE && m.Problem == "the preset is skipped.").Select(m => m.Field);
        Assert.Equal(new[] { "presets[1]", "presets[2]", "presets[3]" }, skipped);
        Assert.Contains(content.Messages, m => m.Field == "presets[2].name" && m.Problem.Contains("already used"));
        // The first "classic" survives its duplicate, so the classic level still finds its preset.
        Assert.NotNull(content.GameData.levelDatabase.infiniteLevelData!.difficultyPreset);
    }

    [Theory]
    [InlineData("\"count\": 18", "\"count\": 500", "comboText.splash.count")]
    [InlineData("\"lifetime\": [0.35, 0.7]", "\"lifetime\": [0.7, 0.35]", "comboText.splash.lifetime")]
    [InlineData("\"loop\": false", "\"loop\": \"no\"", "comboText.splash.loop")]
    public void ABadSplash_IsLeftOut_AndTheComboTiersStillLoad(string from, string to, string field)
    {
        var folder = CopyContent();
        var shipped = ContentLoader.Load(RepositoryContent()).Combo;
        Edit(ContentLoader.COMBO_FILE, from, to);

        var content = ContentLoader.Load(folder);

        // Two messages are expected: one at the exact field for the cause, and one at the splash
        // for the consequence.
        Assert.Contains(content.Messages, m => m.Field == field && m.Level == LogLevel.Error);
        Assert.Contains(content.Messages, m => m.Field == "comboText.splash" && m.Problem == "the splash is left out.");
        Assert.Equal(shipped.floatingTexts.Length, content.Combo.floatingTexts.Length);
        // The splash is set once under comboText and not per tier, so one bad value removes it
        // from all the tiers.
        Assert.All(content.Combo.floatingTexts, t => Assert.Null(t.floatingTextTemplate!.splash));
        // Proves that the shipped tiers do have a splash, without which the null check above would
        // show nothing.
        Assert.All(shipped.floatingTexts, t => Assert.NotNull(t.floatingTextTemplate!.splash));
    }

    [Fact]
    public void CrossReferencesAndShapes_AreChecked()
    {
        var folder = CopyContent();
        // The three edits go to three different files and are loaded together, so no problem may
        // hide another.
        Edit(ContentLoader.ADVENTURE_LEVELS_FILE, "\"collectableName\": \"star\", \"amount\": 3", "\"collectableName\": \"moon\", \"amount\": 3");
        Edit(ContentLoader.FIGURES_FILE, "\"shape\": [\"XX\"]", "\"shape\": [\"XX\", \"X\"]");
        // The misspelled key stands beside the correct one. It therefore brings only a warning,
        // and the preset is still found at the end.
        Edit(ContentLoader.CLASSIC_LEVEL_FILE, "\"difficultyPreset\": \"classic\"", "\"difficultyPreset\": \"classic\", \"difficultyPrest\": 1");

        var content = ContentLoader.Load(folder);

        Assert.Contains(content.Messages, m => m.Field == "levels[2].requirementCollectables[0].collectableName" && m.Problem.Contains("\"moon\""));
        Assert.Contains(content.Messages, m => m.Field == "figures[1].shape[1]" && m.Problem.Contains("has 1 cells but the first row has 2"));
        Assert.Contains(content.Messages, m => m.Level == LogLevel.Warning && m.File == ContentLoader.CLASSIC_LEVEL_FILE && m.Field == "difficultyPrest");
        Assert.NotNull(content.GameData.levelDatabase.infiniteLevelData!.difficultyPreset);
    }
}
