using Corvane.Game.LevelSystem.Scoring;

namespace Corvane.Game.UI;

/// <summary>The classic game-over page without a new high score: "OOPS!" or "IMPRESSIVE!", the score and the best score, the reward.</summary>
public sealed class UIScoreGameOver : UIClassicResultPage
{
    public const string PAGE_NAME = "Score Game Over";
    public const string OOPS_TITLE = "OOPS!";
    public const string IMPRESSIVE_TITLE = "IMPRESSIVE!";

    /// <summary>The headline: "IMPRESSIVE!" only when the score reached the high score (it cannot pass it on this page).</summary>
    public static string Headline(int score, int highScore) => highScore == 0 || score / highScore <= 0 ? OOPS_TITLE : IMPRESSIVE_TITLE;

    public override void Init() => BuildClassic(OOPS_TITLE, UIKit.SECONDARY_BUTTON_COLOR);

    public void Show() => ShowClassic(Score.Value, Headline(Score.Value, Score.HighScore));
}
