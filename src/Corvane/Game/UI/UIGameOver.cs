using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.Lives;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The adventure level-failed page (the life is already spent): Replay plays the level again for a life, or opens the
/// add-lives panel when none is left; Menu leaves for the map. It says the life is gone, and how many are left.
/// </summary>
public sealed class UIGameOver : UIResultPage
{
    public const string PAGE_NAME = "Game Over";
    public const string TITLE = "LEVEL FAILED";
    public const string REPLAY_LABEL = "REPLAY";
    public const string LIFE_LOST_ONE_LEFT = "You lost a life: 1 left";
    public const string LIFE_LOST_FORMAT = "You lost a life: {0} left";
    public const string LIFE_KEPT = "Infinite lives: no life lost";
    public const float CARD_HEIGHT = 900f;

    public Text? levelText;

    /// <summary>What the failure cost: the life and how many remain.</summary>
    public Text? livesText;

    public override void Init()
    {
        BuildFrame(TITLE, REPLAY_LABEL, Color.FromBytes(214, 78, 92), CARD_HEIGHT);
        levelText = UIKit.Label("Level", card!, new Vector2(0.5f, 0.5f), new Vector2(700f, 130f), new Vector2(0f, 220f), "LEVEL 1", 110f, FontStyle.Bold, UIKit.TEXT_COLOR);
        UIKit.Label("Detail", card!, new Vector2(0.5f, 0.5f), new Vector2(700f, 70f), new Vector2(0f, 110f), "Out of moves", 50f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        livesText = UIKit.Label("Lives", card!, new Vector2(0.5f, 0.5f), new Vector2(700f, 70f), new Vector2(0f, 30f), string.Empty, 48f, FontStyle.Bold, LIFE_COLOR);
        BuildMenuButton(CARD_HEIGHT);
    }

    public void Show()
    {
        if (levelText != null) levelText.Content = "LEVEL " + (ActiveSession.Current.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (livesText != null) livesText.Content = LivesLine(LivesSystem.InfiniteMode, LivesSystem.Lives);
        Open(GameController.ReplayAdventureLevel);
        PayReward(new Corvane.Modules.Currency.CurrencyAmount());
    }

    /// <summary>"You lost a life: 4 left"; nothing is lost while infinite lives run.</summary>
    public static string LivesLine(bool infinite, int livesLeft) =>
        infinite ? LIFE_KEPT : livesLeft == 1 ? LIFE_LOST_ONE_LEFT : string.Format(CultureInfo.InvariantCulture, LIFE_LOST_FORMAT, livesLeft);

    private static readonly Color LIFE_COLOR = Color.FromBytes(0xF0, 0x4A, 0x5E);
}
