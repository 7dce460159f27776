namespace Corvane.Game.LevelSystem.Data;

/// <summary>The score tuning.</summary>
public sealed class ScoreData
{
    public int scorePerBlock = 1;

    /// <summary>Base points per cleared line, multiplied by the combo.</summary>
    public int scorePerLine = 100;

    /// <summary>Classic game over: one reward unit per this many points.</summary>
    public int scoreRequiredForReward = 100;
}
