/*
 * Pins the win conditions, the classic reward and the score page headline to tables of inputs and
 * results. The score, reward and headline cases pass their values straight in. The collection case
 * goes through the static Collectables, which has to be unloaded around it.
 */
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Targets;
using Corvane.Game.UI;

namespace Corvane.Tests.Screens;

[Collection(EngineCollection.Name)]
public sealed class TargetRulesTests
{
    /// <summary>
    /// 499 of 500 gives a fill of 0.998, and 900 of 500 is held at 1. A target of zero is met at
    /// once with a full fill.
    /// </summary>
    [Theory]
    [InlineData(500, 0, false, 0f)]
    [InlineData(500, 499, false, 0.998f)]
    [InlineData(500, 500, true, 1f)]
    [InlineData(500, 900, true, 1f)]
    [InlineData(0, 0, true, 1f)]
    public void TheScoreTarget_IsMetAtTheTarget_AndItsFillStaysAtOneBeyondIt(int target, int score, bool met, float fill)
    {
        var rule = new ScoreTargetRule();
        rule.SetTarget(target, 0);
        rule.OnScoreChanged(score);
        Assert.Equal(met, rule.IsWinConditionMet());
        Assert.Equal(fill, rule.Fill, 3);
    }

    [Theory]
    [InlineData(new[] { 3 }, new[] { 2 }, false)]
    [InlineData(new[] { 3 }, new[] { 3 }, true)]
    [InlineData(new[] { 3 }, new[] { 5 }, true)]
    [InlineData(new[] { 2, 4 }, new[] { 2, 3 }, false)]
    [InlineData(new[] { 2, 4 }, new[] { 2, 4 }, true)]
    public void TheCollectionTarget_IsMetOnlyWhenEveryKindIsCollected(int[] required, int[] collected, bool met)
    {
        // Collectables is static, so counts left by an earlier test would add to these.
        Collectables.UnloadStatic();
        try
        {
            var requirements = new RequirementCollectableData[required.Length];
            for (var i = 0; i < required.Length; i++) requirements[i] = new RequirementCollectableData("kind" + i, required[i]);
            Collectables.SetTargetCollectables(requirements);
            for (var i = 0; i < collected.Length; i++) Collectables.Add("kind" + i, collected[i]);
            Assert.Equal(met, new CollectionTargetRule().IsWinConditionMet());
        }
        finally
        {
            Collectables.UnloadStatic();
        }
    }

    /// <summary>
    /// 250 points at 100 per unit are two whole units, so 2 * 5 = 10. A unit size of zero pays
    /// nothing, and a product past the int range stays at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(250, 100, 5, 10)]
    [InlineData(99, 100, 5, 0)]
    [InlineData(100, 100, 5, 5)]
    [InlineData(250, 0, 5, 0)]
    [InlineData(0, 100, 5, 0)]
    [InlineData(int.MaxValue, 1, 10, int.MaxValue)]
    public void TheClassicReward_PaysPerWholeUnitOfScore(int score, int perUnit, int amount, int reward) =>
        Assert.Equal(reward, ClassicReward.Amount(score, perUnit, amount));

    /// <summary>
    /// A tie at zero does not count, and neither does a score above the high score passed in.
    /// </summary>
    [Theory]
    [InlineData(100, 0, "OOPS!")]
    [InlineData(99, 100, "OOPS!")]
    [InlineData(100, 100, "IMPRESSIVE!")]
    [InlineData(0, 0, "OOPS!")]
    public void TheScorePageHeadline_IsImpressiveOnlyWhenTheScoreTiesTheHighScore(int score, int highScore, string headline) =>
        Assert.Equal(headline, UIScoreGameOver.Headline(score, highScore));
}
