using System.Globalization;
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The stand-in result page at the end of a game: a headline, the score lines and one button. Classic: Play starts a
/// new classic game. Adventure: Next goes to the following level after a completion, Replay retries after a failure.
/// </summary>
public sealed class StandInResultBanner : Component
{
    public const string ACTION_BUTTON_NAME = "[Result Button]";
    public const float FADE_DURATION = 0.3f;

    private CanvasGroup? group;
    private Text? headline;
    private Text? scoreLine;
    private Text? detailLine;
    private Text? buttonLabel;
    private SimpleCallback? action;
    private TweenCase? fade;

    public Button? actionButton;

    public bool IsOpened { get; private set; }

    /// <summary>The headline of the page last shown.</summary>
    public string Headline => headline?.Content ?? string.Empty;

    public static StandInResultBanner Build(Transform canvas)
    {
        var root = StandInUI.Stretched("[Result Page]", canvas);
        var banner = root.GameObject.AddComponent<StandInResultBanner>();
        banner.group = root.GameObject.AddComponent<CanvasGroup>();
        StandInUI.Fill(StandInUI.Stretched("Background", root), StandInUI.DIM_COLOR);
        var panel = StandInUI.Centered("Panel", root, new Vector2(860f, 700f), new Vector2(0f, 80f));
        StandInUI.Panel(panel, StandInUI.PANEL_COLOR);
        banner.headline = StandInUI.Label("Headline", panel, new Vector2(0.5f, 1f), new Vector2(780f, 130f), new Vector2(0f, -50f), "", 92f, FontStyle.Bold, StandInUI.GOLD_COLOR);
        banner.scoreLine = StandInUI.Label("Score", panel, new Vector2(0.5f, 0.5f), new Vector2(780f, 150f), new Vector2(0f, 60f), "", 120f, FontStyle.Bold, StandInUI.TEXT_COLOR);
        banner.detailLine = StandInUI.Label("Detail", panel, new Vector2(0.5f, 0.5f), new Vector2(780f, 80f), new Vector2(0f, -50f), "", 46f, FontStyle.Normal, StandInUI.MUTED_TEXT_COLOR);
        banner.actionButton = StandInUI.Button(ACTION_BUTTON_NAME, panel, new Vector2(460f, 140f), new Vector2(0f, -220f), "PLAY", StandInUI.PRIMARY_BUTTON_COLOR, () => banner.OnActionClicked());
        banner.buttonLabel = banner.actionButton.GameObject.GetComponentInChildren<Text>();
        root.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>A classic game ended: the headline, the score and the best score; Play starts again.</summary>
    public void ShowClassic(bool newHighScore)
    {
        var value = Score.Value;
        var best = Score.HighScore;
        var title = newHighScore ? "NEW BEST!" : best == 0 || value / best <= 0 ? "OOPS!" : "IMPRESIVE!";
        Show(title, (newHighScore ? best : value).ToString(CultureInfo.InvariantCulture), "BEST " + best.ToString(CultureInfo.InvariantCulture), "PLAY", GameController.ReplayClassic);
        Score.OnHighscorePopupDisaplyed();
    }

    public void ShowLevelFailed() =>
        Show("LEVEL FAILED", "LEVEL " + LevelNumber, "Out of moves", "REPLAY", GameController.ReplayAdventureLevel);

    public void ShowLevelComplete() =>
        Show("LEVEL COMPLETE!", "LEVEL " + LevelNumber, "Well played", "NEXT", GameController.LoadNextLevel);

    private static string LevelNumber => (ActiveSession.Current.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);

    private void Show(string title, string score, string detail, string button, SimpleCallback onAction)
    {
        headline!.Content = title;
        scoreLine!.Content = score;
        detailLine!.Content = detail;
        buttonLabel!.Content = button;
        action = onAction;
        IsOpened = true;
        GameObject.SetActive(true);
        fade?.Kill();
        group!.Alpha = 0f;
        fade = group.DoFade(1f, FADE_DURATION);
    }

    private void OnActionClicked()
    {
        var run = action;
        // One press leaves the game; a second one during the fade must not start another load.
        action = null;
        run?.Invoke();
    }

    protected override void OnDestroy() => fade?.Kill();
}
