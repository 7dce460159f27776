/*
 * Checks how collectable pieces are shared out over dealt figures and how collected ones are
 * credited against a level's requirements. The collectable state is static, so the constructor
 * resets it and sets up a board with two kinds, and Dispose clears it for the next test. Each test
 * first sets the spawn share or the targets, then seeds or adds, and reads the result back from
 * the figures or from CollectedDatas.
 */
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Tests.LevelSystem;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Tests.Play;

[Collection(EngineCollection.Name)]
public sealed class CollectablesTests : IDisposable
{
    private static readonly CollectableData star = new() { id = "star" };
    private static readonly CollectableData gem = new() { id = "gem" };

    public CollectablesTests()
    {
        Log.ConsoleEnabled = false;
        GameStatics.Reset();
        Collectables.UnloadStatic();
        LevelController.SetUpBoard(new LevelDatabase { collectables = new[] { star, gem } }, SkinReader.CreateDefault());
        // A fixed seed keeps the random choices of cells and kinds the same on each run.
        RandomSource.Seed(3);
    }

    public void Dispose()
    {
        Collectables.UnloadStatic();
        GameStatics.Reset();
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// With rounding to nearest, these rows fit only a share from about 0.21 up to 0.25: 7 blocks
    /// must reach 1.5 and become 2, while 6 must stay below it and give 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(9, 2)]
    public void WithCertainSpawns_TheDefaultShareGivesAFigureItsRoundedShareOfPieces(int blocks, int pieces)
    {
        Collectables.SetBlocksPercent(AdventureModeLevelData.DEFAULT_COLLECTABLES_BLOCK_PERCENTAGE, 1f);
        Assert.Equal(pieces, Collectables.GetCollectablesBlocksAmount(blocks));
    }

    [Fact]
    public void SeedingADeal_MarksRegularCellsWithKindsStillNeeded_AndNeverWhenNothingIsNeeded()
    {
        Collectables.SetTargetCollectables(new[] { new RequirementCollectableData("star", 2), new RequirementCollectableData("gem", 1) });
        Collectables.SetBlocksPercent(AdventureModeLevelData.DEFAULT_COLLECTABLES_BLOCK_PERCENTAGE, 1f);
        // This meets the single gem requirement before seeding, so star is the only kind still
        // needed.
        Collectables.Add("gem", 1);
        var deal = new[] { Shape("XXX", "X.."), Shape("XX"), Shape("XXX", "XXX", "XXX") };

        Collectables.SeedFigures(deal);

        // The figures have 4, 2 and 9 cells. Their total of 3 pieces exceeds the 2 stars needed,
        // so the share per figure, not the remaining need, sets the number.
        Assert.Equal(new[] { 1, 0, 2 }, deal.Select(Pieces).ToArray());
        Assert.All(deal.SelectMany(f => f.points), p => Assert.True(p.specialBlockBehavior == null || p.isActive && ((CollectableSpecialBlockBehavior)p.specialBlockBehavior).collectableData == star));

        // Amount counts down what is still needed and may pass zero: 2 - 3 = -1, which still
        // counts as collected.
        Collectables.Add("star", 3);
        Assert.True(Collectables.IsAllCollected());
        Assert.Equal(-1, Collectables.CollectedDatas[0].Amount);
        var later = new[] { Shape("XXX", "XXX", "XXX") };
        Collectables.SeedFigures(later);
        Assert.Equal(0, Pieces(later[0]));
    }

    [Fact]
    public void UnrequiredKindsAreIgnored_AndADuplicateRequirementIsCreditedToTheFirstOnly()
    {
        Collectables.SetTargetCollectables(new[] { new RequirementCollectableData("star", 1), new RequirementCollectableData("star", 1) });
        Collectables.Add("gem", 5);
        Collectables.Add("star", 1);

        // The one star lowers the first entry from 1 to 0; the second keeps its 1, so the set
        // stays incomplete. The gems match no entry and change nothing.
        Assert.Equal(new[] { 0, 1 }, Collectables.CollectedDatas.Select(d => d.Amount).ToArray());
        Assert.False(Collectables.IsAllCollected());
    }

    private static int Pieces(LevelFigure figure) => figure.points.Count(p => p.specialBlockBehavior != null);

    private static LevelFigure Shape(params string[] rows) => PlayScene.Figure(rows);
}
