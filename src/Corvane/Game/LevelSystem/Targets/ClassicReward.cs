namespace Corvane.Game.LevelSystem.Targets;

/// <summary>
/// The coins a finished classic game pays: one reward unit per whole <c>scoreRequiredForReward</c> points, each worth
/// the classic level's reward amount.
/// </summary>
public static class ClassicReward
{
    /// <summary>Whole reward units in the score; none when no score per unit is set.</summary>
    public static int Units(int score, int scoreRequiredForReward) =>
        scoreRequiredForReward <= 0 || score <= 0 ? 0 : score / scoreRequiredForReward;

    /// <summary>The reward: units × the amount per unit, capped at the largest balance rather than wrapping.</summary>
    public static int Amount(int score, int scoreRequiredForReward, int amountPerUnit)
    {
        var units = Units(score, scoreRequiredForReward);
        if (units == 0 || amountPerUnit <= 0) return 0;
        return (int)Math.Min(int.MaxValue, (long)units * amountPerUnit);
    }
}
