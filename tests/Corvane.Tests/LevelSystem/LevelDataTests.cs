/*
 * Checks the level data types: picking a level by index or at random, cloning figures, finding a
 * regular cell in a figure, and looking up skin sprites. The random tests first draw by hand from
 * a seeded source to learn the expected outcome, then seed again and call the real method. Where
 * the next value is compared too, the test also fixes how many draws the method makes. Dispose
 * unseeds the static source and turns the console log back on for later tests.
 */
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Tests.LevelSystem;

[Collection(EngineCollection.Name)]
public sealed class LevelDataTests : IDisposable
{
    public LevelDataTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        RandomSource.Unseed();
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// Makes one level per flag, so a level's index in the database equals the flag's position in
    /// the call.
    /// </summary>
    private static LevelDatabase Database(params bool[] flags)
    {
        var levels = new AdventureModeLevelData[flags.Length];
        for (var i = 0; i < flags.Length; i++) levels[i] = new AdventureModeLevelData { name = "L" + i, useInRandomizer = flags[i] };
        return new LevelDatabase { levels = levels };
    }

    /// <summary>
    /// Level 1 is the only flagged one, so the answer is known whatever the draws are. Index 5 is
    /// the first past the end of the five levels.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(1000)]
    public void GetLevel_OutsideTheList_ReturnsALevelFlaggedForTheRandomizer(int index)
    {
        var database = Database(false, true, false, false, false);
        RandomSource.Seed(11);
        Assert.Same(database.levels[1], database.GetLevel(index));
        // An index inside the list returns that very level, even though it is not flagged.
        Assert.Same(database.levels[3], database.GetLevel(3));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void GetRandomLevel_StopsAtTheFirstFlaggedDraw(int seed)
    {
        var database = Database(false, false, true, false, false, false, false, false);
        RandomSource.Seed(seed);
        // Replays the draws up to the first hit on index 2, the flagged level. The value after it
        // is then compared, which fails if GetRandomLevel draws once too often or stops early.
        var draws = 0;
        while (RandomSource.Range(0, 8) != 2) draws++;
        var next = RandomSource.Range(0, 1000);

        RandomSource.Seed(seed);
        Assert.Same(database.levels[2], database.GetRandomLevel());
        Assert.Equal(next, RandomSource.Range(0, 1000));
        // Guards the setup: with this seed the flagged level must turn up before the attempts run
        // out, otherwise the test would exercise the fallback.
        Assert.True(draws < LevelDatabase.RANDOM_LEVEL_ATTEMPTS);
    }

    /// <summary>
    /// With no flagged level the search gives up and accepts whatever the 101st draw yields. The
    /// comparison of the following value shows that exactly 101 draws were used.
    /// </summary>
    [Fact]
    public void GetRandomLevel_WithoutAnyFlag_TakesThe101stDraw()
    {
        var database = Database(false, false, false, false, false, false, false);
        RandomSource.Seed(5);
        var last = -1;
        for (var i = 0; i < 101; i++) last = RandomSource.Range(0, 7);
        var next = RandomSource.Range(0, 1000);

        RandomSource.Seed(5);
        Assert.Same(database.levels[last], database.GetRandomLevel());
        Assert.Equal(next, RandomSource.Range(0, 1000));
    }

    /// <summary>
    /// A new database has no levels, so even index 0 is out of range and there is nothing to draw
    /// from. The call must throw an error that names the cause.
    /// </summary>
    [Fact]
    public void GetRandomLevel_OnAnEmptyList_FailsClearly()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new LevelDatabase().GetLevel(0));
        Assert.Contains("no adventure level", error.Message);
    }

    [Fact]
    public void Clone_CopiesTheShapeButNeverTheSpecialBlocks()
    {
        var kind = new CollectableData { id = "gem" };
        var figure = new LevelFigure
        {
            size = new Vector2Int(2, 1),
            points = new[] { new PointData(true) { specialBlockBehavior = new CollectableSpecialBlockBehavior(kind) }, new PointData(false) },
            activePoints = 1,
            minimumScore = 40,
            minimumLevel = 2,
            defaultWeight = 5,
        };

        var clone = figure.Clone();

        Assert.Equal((figure.size, figure.activePoints, figure.minimumScore, figure.minimumLevel, figure.defaultWeight), (clone.size, clone.activePoints, clone.minimumScore, clone.minimumLevel, clone.defaultWeight));
        Assert.Equal(new[] { true, false }, clone.points.Select(p => p.isActive));
        // The clone gets its own points without special blocks, and the source figure keeps its
        // own, so decorating a dealt clone cannot alter the figure it came from.
        Assert.All(clone.points, p => Assert.Null(p.specialBlockBehavior));
        Assert.NotSame(figure.points[0], clone.points[0]);
        Assert.NotNull(figure.points[0].specialBlockBehavior);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void GetRegularPoint_WalksCyclicallyFromARandomStart(int seed)
    {
        // Cells 0 and 3 are inactive, cell 2 carries a special block: the answer is the first of 1, 4, 5 from the start on.
        var special = new CollectableSpecialBlockBehavior(new CollectableData { id = "gem" });
        var points = new[] { new PointData(false), new PointData(true), new PointData(true) { specialBlockBehavior = special }, new PointData(false), new PointData(true), new PointData(true) };
        var figure = new LevelFigure { size = new Vector2Int(3, 2), points = points, activePoints = 4 };
        RandomSource.Seed(seed);
        var start = RandomSource.Range(0, 6);
        // For example, a start of 2 skips the special cell 2 and the inactive cell 3 and ends at
        // 4, while a start of 0 ends at 1.
        var expected = Enumerable.Range(0, 6).Select(i => (start + i) % 6).First(i => i is 1 or 4 or 5);

        RandomSource.Seed(seed);
        Assert.Same(points[expected], figure.GetRegularPoint());
    }

    /// <summary>
    /// Covers a figure whose only active cell is special, where the walk must end after one round,
    /// and a figure of size zero.
    /// </summary>
    [Fact]
    public void GetRegularPoint_IsNullWhenEveryActiveCellIsSpecialOrThereAreNoCells()
    {
        var special = new CollectableSpecialBlockBehavior(new CollectableData { id = "gem" });
        var figure = new LevelFigure { size = new Vector2Int(2, 1), points = new[] { new PointData(true) { specialBlockBehavior = special }, new PointData(false) }, activePoints = 1 };
        Assert.Null(figure.GetRegularPoint());
        Assert.Null(new LevelFigure { size = new Vector2Int(0, 0) }.GetRegularPoint());
    }

    [Fact]
    public void SkinLookups_ForAMissingColour_FallBackSilentlyOrLogTheError()
    {
        var special = Sprite.FromTexture(new Texture2D(2, 2, "special"));
        var red = Sprite.FromTexture(new Texture2D(2, 2, "red"));
        var skin = new LevelSkinData { specialSprite = special, sprites = new[] { new SpriteData { type = ElementSpriteType.Red, sprite = red } } };
        using var log = Log.Capture();

        Assert.Same(red, skin.GetElementSprite(ElementSpriteType.Red));
        Assert.Same(special, skin.GetElementSprite(ElementSpriteType.Green));
        // Must be checked before GetSpriteData runs below, because that lookup logs an error for
        // the same missing colour and returns null.
        Assert.Empty(log.Entries);

        Assert.Null(skin.GetSpriteData(ElementSpriteType.Green));
        Assert.True(log.Contains(LogLevel.Error, "Sprite with type: Green not found."));
        Assert.Same(red, skin.GetSpriteData(ElementSpriteType.Red)!.sprite);
    }
}
