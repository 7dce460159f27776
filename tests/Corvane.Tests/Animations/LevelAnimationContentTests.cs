/*
 * Checks how the animations file becomes the default spawn animation and the fail animation of the
 * level database. xUnit builds a new instance of the class for each test case, so each one edits
 * its own ContentCopy, loads that folder through ContentLoader and compares both the messages and
 * the resulting animations. The constructor and Dispose bracket the case: console logging is
 * static state that is switched off and on again, and GameData is reset.
 */
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.SpawnAnimations;
using Ludix.Diagnostics;

namespace Corvane.Tests.Animations;

[Collection(EngineCollection.Name)]
public sealed class LevelAnimationContentTests : IDisposable
{
    private readonly ContentCopy copy = new();

    public LevelAnimationContentTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        copy.Dispose();
        GameData.Reset();
        Log.ConsoleEnabled = true;
    }

    [Fact]
    public void ShippedContent_StartsClassicWithTheDiagonalWave_AndLosesWithTheVerticalWave()
    {
        // Only the classic level gets an animation of its own here, so one load shows the level's
        // choice beside the database-wide defaults.
        copy.Edit(ContentLoader.CLASSIC_LEVEL_FILE, "\"name\": \"classic\",", "\"name\": \"classic\", \"customSpawnAnimation\": \"instant\",");

        var content = ContentLoader.Load(copy.Folder);

        Assert.Empty(content.Messages);
        var database = content.GameData.levelDatabase;
        var start = Assert.IsType<DiagonalWaveSpawnAnimation>(database.defaultSpawnAnimation);
        Assert.Equal(
            new[] { 0.2f, 0.06f, 0.16f, 0.06f, 1f },
            new[] { start.elementFadeInDuration, start.elementFadeInDelay, start.elementFadeOutDuration, start.elementFadeOutDelay, start.fadeOutDelay });
        Assert.IsType<VerticelWaveSpawnAnimation>(database.failAnimation);
        Assert.IsType<InstantSpawnAnimation>(database.infiniteLevelData!.customSpawnAnimation);
        // The single & runs both calls whatever the first returns. With && the compiler would
        // refuse the next line, because second might be unassigned.
        Assert.True(LevelAnimationRegistry.TryCreate("diagonal_wave", out var first) & LevelAnimationRegistry.TryCreate("diagonal_wave", out var second));
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// The edit hits the first occurrence of the text, so the indexes in the field paths depend on
    /// the order of the entries in the shipped file.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"InstantSpawnAnimation\"", "\"type\": \"Sparkle\"", "animations[2].type", "is not a kind of animation")]
    [InlineData("\"fadeOutDelay\": 1.0", "\"fadeOutDelay\": -1", "animations[0].fadeOutDelay", "must lie in 0..10")]
    [InlineData("\"defaultSpawnAnimation\": \"diagonal_wave\"", "\"defaultSpawnAnimation\": \"diagonl_wave\"", "defaultSpawnAnimation", "\"diagonl_wave\", which is not known; the diagonal wave is used.")]
    [InlineData("\"defaultSpawnAnimation\": \"diagonal_wave\"", "\"defaultSpawnAnimation\": 3", "defaultSpawnAnimation", "expected an animation name, or null for none")]
    public void ABadAnimation_IsReportedWithItsField_AndTheGameKeepsItsAnimations(string from, string to, string field, string expected)
    {
        copy.Edit(ContentLoader.ANIMATIONS_FILE, from, to);

        var content = ContentLoader.Load(copy.Folder);

        // Other fields may have messages too, but the damaged field must have exactly one.
        var error = Assert.Single(content.Messages, m => m.Field == field);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal(ContentLoader.ANIMATIONS_FILE, error.File);
        Assert.Contains(expected, error.Problem);
        var database = content.GameData.levelDatabase;
        var start = Assert.IsType<DiagonalWaveSpawnAnimation>(database.defaultSpawnAnimation);
        // In the row with -1 this shows that a refused delay ends at the default and is not
        // clamped to 0, the nearest allowed value.
        Assert.Equal(WaveSpawnAnimation.DEFAULT_FADE_OUT_DELAY, start.fadeOutDelay);
        Assert.IsType<VerticelWaveSpawnAnimation>(database.failAnimation);
    }

    [Fact]
    public void NullChoosesNoAnimation_AndAMissingFileKeepsTheBuiltInChoice()
    {
        copy.Edit(ContentLoader.ANIMATIONS_FILE, "\"failAnimation\": \"vertical_wave\"", "\"failAnimation\": null");
        var withoutLoss = ContentLoader.Load(copy.Folder);
        // An explicit null is a valid choice and stays silent, whereas the missing file below
        // costs one message and brings the built-in animations back.
        Assert.Empty(withoutLoss.Messages);
        Assert.Null(withoutLoss.GameData.levelDatabase.failAnimation);

        copy.Delete(ContentLoader.ANIMATIONS_FILE);
        var fallback = ContentLoader.Load(copy.Folder);
        var missing = Assert.Single(fallback.Messages);
        Assert.Equal(ContentLoader.ANIMATIONS_FILE, missing.File);
        Assert.StartsWith("the file is missing", missing.Problem, StringComparison.Ordinal);
        Assert.IsType<DiagonalWaveSpawnAnimation>(fallback.GameData.levelDatabase.defaultSpawnAnimation);
        Assert.IsType<VerticelWaveSpawnAnimation>(fallback.GameData.levelDatabase.failAnimation);
    }
}
