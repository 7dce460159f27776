using Corvane.Game.LevelSystem.Scoring;
using Ludix.Core;

namespace Corvane.Game.UI;

/// <summary>
/// The best score: the saved high score at start; once the running score passes it, the running score as its text
/// counts, so the best never runs ahead of the number below it.
/// </summary>
public sealed class UIHighscoreText : Component
{
    public UICountingText? countingText;

    private int storedHighscore;
    private UICountingText? follows;

    public int StoredHighscore => storedHighscore;

    /// <summary>Shows the saved high score and follows the score text's shown value.</summary>
    public void Init(UICountingText? scoreText)
    {
        storedHighscore = Score.HighScore;
        countingText?.Set(storedHighscore);
        if (follows != null) follows.ShownChanged -= OnScoreShown;
        follows = scoreText;
        if (follows != null) follows.ShownChanged += OnScoreShown;
    }

    private void OnScoreShown(int shown)
    {
        if (shown <= storedHighscore) return;
        storedHighscore = shown;
        countingText?.Set(shown);
    }

    protected override void OnDestroy()
    {
        if (follows != null) follows.ShownChanged -= OnScoreShown;
    }
}
