using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Modules.Currency;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The adventure level-complete page: the level, its reward counting up and flying to the coins panel (credited once,
/// when the page opens, on every completion including replays), Next for the following level and Menu for home.
/// </summary>
public sealed class UIComplete : UIResultPage
{
    public const string PAGE_NAME = "Complete";
    public const string TITLE = "LEVEL COMPLETE!";
    public const string NEXT_LABEL = "NEXT";
    public const float CARD_HEIGHT = 960f;

    public int currentReward;

    public Text? levelText;

    public override void Init()
    {
        BuildFrame(TITLE, NEXT_LABEL, Color.FromBytes(70, 170, 100), CARD_HEIGHT);
        levelText = UIKit.Label("Level", card!, new Vector2(0.5f, 0.5f), new Vector2(700f, 130f), new Vector2(0f, 170f), "LEVEL 1", 110f, FontStyle.Bold, UIKit.TEXT_COLOR);
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 130f;
            var star = UIKit.Centered("Star " + i, card!, new Vector2(i == 1 ? 130f : 100f, i == 1 ? 130f : 100f), new Vector2(x, i == 1 ? 300f : 280f));
            UIKit.Icon(star, UIKitArt.Star, UIKit.GOLD_COLOR);
        }
        BuildRewardBox(20f);
        BuildMenuButton(CARD_HEIGHT);
    }

    public void Show()
    {
        if (levelText != null) levelText.Content = "LEVEL " + (ActiveSession.Current.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        var reward = LevelController.LoadedLevel?.completeReward ?? new CurrencyAmount();
        currentReward = reward.amount;
        Open(GameController.LoadNextLevel);
        PayReward(reward);
    }
}
