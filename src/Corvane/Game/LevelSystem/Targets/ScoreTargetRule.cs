using Corvane.Game.Controllers;

namespace Corvane.Game.LevelSystem.Targets;

/// <summary>
/// The score target of an adventure level as a rule: the target and the score as last reported to it. The game page's
/// score-target panel feeds it and answers the play controller's win check with it, so the rule holds without any page.
/// </summary>
public sealed class ScoreTargetRule : IWinCondition
{
    public int TargetScore { get; private set; }

    /// <summary>The score as last reported by the score's change event.</summary>
    public int StoredScore { get; private set; }

    /// <summary>The share of the target reached, 0 to 1; a target of 0 or less counts as reached.</summary>
    public float Fill => TargetScore <= 0 ? 1f : Math.Clamp(StoredScore / (float)TargetScore, 0f, 1f);

    public void SetTarget(int targetScore, int currentScore)
    {
        TargetScore = targetScore;
        StoredScore = currentScore;
    }

    public void OnScoreChanged(int currentScore) => StoredScore = currentScore;

    public bool IsWinConditionMet() => StoredScore >= TargetScore;
}
