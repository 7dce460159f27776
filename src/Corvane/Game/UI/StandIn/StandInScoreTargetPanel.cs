using System.Globalization;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Audio;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The score target of an adventure level on the stand-in game page: the score against the target with a progress
/// bar. It keeps the score as last reported by <see cref="Score.ValueChanged"/> and is the level's win condition.
/// </summary>
public sealed class StandInScoreTargetPanel : Component, IWinCondition
{
    public StandInScoreText? scoreText;

    public Text? targetText;

    public Image? progressFill;

    private bool targetReached;

    public int TargetScore { get; private set; }

    public int StoredScore { get; private set; }

    public void Init(int targetScore)
    {
        TargetScore = targetScore;
        StoredScore = Score.Value;
        targetReached = false;
        if (targetText != null) targetText.Content = "/ " + targetScore.ToString(CultureInfo.InvariantCulture);
        scoreText?.Set(StoredScore);
        UpdateFill();
        Score.ValueChanged -= OnScoreChanged;
        Score.ValueChanged += OnScoreChanged;
        LevelController.SetWinCondition(this);
    }

    public bool IsWinConditionMet() => StoredScore >= TargetScore;

    private void OnScoreChanged(int difference)
    {
        StoredScore = Score.Value;
        scoreText?.CountTo(StoredScore);
        UpdateFill();
    }

    private void UpdateFill()
    {
        var fill = TargetScore > 0 ? Math.Clamp(StoredScore / (float)TargetScore, 0f, 1f) : 1f;
        if (progressFill != null) progressFill.FillAmount = fill;
        if (fill >= 1f && !targetReached)
        {
            targetReached = true;
            AudioController.PlaySound(AudioController.AudioClips?.requirementMet);
        }
    }

    protected override void OnDestroy() => Score.ValueChanged -= OnScoreChanged;
}
