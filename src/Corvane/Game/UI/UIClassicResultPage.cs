using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.LevelSystem.Targets;
using Corvane.Modules.Currency;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The two classic game-over pages' common part: the score, the best score, and the classic reward (one unit of the
/// classic level's reward per whole <c>scoreRequiredForReward</c> points). Play starts a new classic game.
/// </summary>
public abstract class UIClassicResultPage : UIResultPage
{
    public const string PLAY_LABEL = "PLAY";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public Text? scoreText;
    public Text? highscoreText;

    /// <summary>The reward of a classic score, from the classic level's reward and the score tuning.</summary>
    public static CurrencyAmount RewardFor(int score)
    {
        var perUnit = LevelController.LevelDatabase?.infiniteLevelData?.completeReward ?? new CurrencyAmount();
        var required = Score.Data?.scoreRequiredForReward ?? 0;
        return new CurrencyAmount(perUnit.currencyType, ClassicReward.Amount(score, required, perUnit.amount));
    }

    protected void BuildClassic(string title, Color ribbonColor)
    {
        BuildFrame(title, PLAY_LABEL, ribbonColor, 900f);
        var c = card!;
        UIKit.Label("Score Caption", c, Middle, new Vector2(600f, 60f), new Vector2(0f, 250f), "SCORE", 44f, FontStyle.Bold, UIKit.MUTED_TEXT_COLOR);
        scoreText = UIKit.Label("Score", c, Middle, new Vector2(700f, 160f), new Vector2(0f, 160f), "0", 140f, FontStyle.Bold, UIKit.TEXT_COLOR);
        highscoreText = UIKit.Label("Best", c, Middle, new Vector2(600f, 70f), new Vector2(0f, 50f), "BEST 0", 50f, FontStyle.Bold, UIKit.GOLD_COLOR);
        BuildRewardBox(-90f);
    }

    /// <summary>Fills the page for the finished game, pays the reward, and opens it; the high-score flag is cleared.</summary>
    protected void ShowClassic(int shownScore, string? headline)
    {
        if (headline != null && titleText != null) titleText.Content = headline;
        if (scoreText != null) scoreText.Content = shownScore.ToString(CultureInfo.InvariantCulture);
        if (highscoreText != null) highscoreText.Content = "BEST " + Score.HighScore.ToString(CultureInfo.InvariantCulture);
        Open(GameController.ReplayClassic);
        PayReward(RewardFor(Score.Value));
        Score.OnHighscorePopupDisaplyed();
    }

}
