using Corvane.Game.LevelSystem.Scoring;

namespace Corvane.Game.UI;

/// <summary>The classic game-over page of a game that raised the high score: the new best, the reward.</summary>
public sealed class UIHighscoreGameOver : UIClassicResultPage
{
    public const string PAGE_NAME = "Highscore Game Over";
    public const string TITLE = "NEW BEST!";

    public override void Init() => BuildClassic(TITLE, UIKit.GOLD_COLOR with { R = 0.92f, G = 0.62f, B = 0.18f });

    public void Show() => ShowClassic(Score.HighScore, null);
}
