using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.LevelSystem.Targets;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The game page's score-target panel of an adventure level: the target bar and the combo effect. It keeps the score
/// as last reported by the score's change event in its <see cref="ScoreTargetRule"/>, which answers the win check.
/// </summary>
public sealed class UIScoreRequirementsPanel : Component, IWinCondition
{
    public int comboAmount = 2;

    public UITargetScoreText? targetScoreText;

    public UIComboGlow? comboParticle;

    private readonly ScoreTargetRule rule = new();

    public ScoreTargetRule Rule => rule;

    public int TargetScore => rule.TargetScore;

    public int StoredScore => rule.StoredScore;

    public static UIScoreRequirementsPanel Build(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UIKit.Rect("Score Requirements Panel", parent, anchor, new Vector2(1000f, 260f), position);
        var panel = rect.GameObject.AddComponent<UIScoreRequirementsPanel>();
        panel.comboParticle = UIComboGlow.Build(rect, new Vector2(900f, 200f), UIKit.GOLD_COLOR);
        panel.targetScoreText = UITargetScoreText.Build(rect, Vector2.Zero);
        return panel;
    }

    /// <summary>Sets the target, follows the score and the combo, and becomes the play controller's win condition.</summary>
    public void Init(int targetScore)
    {
        rule.SetTarget(targetScore, Score.Value);
        targetScoreText?.SetTargetScore(targetScore, Score.Value);
        Score.ValueChanged -= OnScoreChanged;
        Score.ValueChanged += OnScoreChanged;
        ComboManager.AmountChanged -= OnComboChanged;
        ComboManager.AmountChanged += OnComboChanged;
        LevelController.SetWinCondition(this);
    }

    public bool IsWinConditionMet() => rule.IsWinConditionMet();

    private void OnScoreChanged(int difference)
    {
        rule.OnScoreChanged(Score.Value);
        targetScoreText?.UpdateScore(rule.StoredScore);
    }

    private void OnComboChanged(int combo)
    {
        if (combo >= comboAmount) comboParticle?.Play();
        else comboParticle?.Stop();
    }

    protected override void OnDestroy()
    {
        Score.ValueChanged -= OnScoreChanged;
        ComboManager.AmountChanged -= OnComboChanged;
    }
}
