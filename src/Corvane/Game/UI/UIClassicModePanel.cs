/*
 * Build creates the child objects and links each score component to the counting text that writes
 * its digits. Init then starts the score displays and hooks the panel to the static
 * ComboManager.AmountChanged event, so it has to run before the glow can react. From then on each
 * combo change reaches OnComboChanged, which switches the glow on or off, until OnDestroy unhooks
 * the panel.
 */
using System.Numerics;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The classic game's panel: the best score under a crown-gold star, the running score big below it, and the combo
/// effect around the score while the combo counter is at least <see cref="activateComboAmount"/>.
/// </summary>
public sealed class UIClassicModePanel : Component
{
    /// <summary>
    /// Inclusive threshold, read at each combo change: with 2, a combo of 1 stops the glow and a
    /// combo of 2 starts it.
    /// </summary>
    public int activateComboAmount = 2;

    public UIScoreText? scoreText;

    public UIHighscoreText? highscoreText;

    public UIComboGlow? comboParticle;

    public static UIClassicModePanel Build(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UIKit.Rect("Classic Mode Panel", parent, anchor, new Vector2(1080f, 330f), position);
        var panel = rect.GameObject.AddComponent<UIClassicModePanel>();

        var best = UIKit.Rect("Best", rect, new Vector2(0.5f, 1f), new Vector2(360f, 84f), new Vector2(0f, -10f));
        UIKit.Panel(best, UIKit.PANEL_COLOR, blocksPointer: false);
        UIKit.Label("Caption", best, new Vector2(0f, 0.5f), new Vector2(130f, 70f), new Vector2(26f, 0f), "BEST", 40f, FontStyle.Bold, UIKit.MUTED_TEXT_COLOR, TextAnchor.MiddleLeft);
        var bestText = UIKit.Label("Value", best, new Vector2(0f, 0.5f), new Vector2(190f, 70f), new Vector2(160f, 0f), "0", 50f, FontStyle.Bold, UIKit.GOLD_COLOR, TextAnchor.MiddleLeft);
        panel.highscoreText = best.GameObject.AddComponent<UIHighscoreText>();
        panel.highscoreText.countingText = best.GameObject.AddComponent<UICountingText>();
        panel.highscoreText.countingText.text = bestText;

        var scoreRect = UIKit.Rect("Score", rect, new Vector2(0.5f, 1f), new Vector2(900f, 170f), new Vector2(0f, -130f));
        scoreRect.Pivot = new Vector2(0.5f, 0.5f);
        // Replaces the position passed to Rect above. With the pivot now central, the 170-high box
        // spans 95 to 265 below the top of the 330-high panel.
        scoreRect.AnchoredPosition = new Vector2(0f, -180f);
        panel.comboParticle = UIComboGlow.Build(scoreRect, new Vector2(520f, 190f), UIKit.GOLD_COLOR);
        var score = UIKit.Label(UIKit.Stretched("Value", scoreRect), "0", 140f, FontStyle.Bold, UIKit.TEXT_COLOR);
        panel.scoreText = scoreRect.GameObject.AddComponent<UIScoreText>();
        panel.scoreText.countingText = scoreRect.GameObject.AddComponent<UICountingText>();
        panel.scoreText.countingText.text = score;
        return panel;
    }

    /// <summary>Shows the score and the best score and follows the combo.</summary>
    public void Init()
    {
        scoreText?.Init();
        highscoreText?.Init(scoreText?.countingText);
        // Init can run again for a new game, so a glow left over from the last one is told to
        // fade.
        comboParticle?.Stop();
        // Removing first keeps a single subscription when Init repeats; removing an absent handler
        // does nothing.
        ComboManager.AmountChanged -= OnComboChanged;
        ComboManager.AmountChanged += OnComboChanged;
    }

    private void OnComboChanged(int combo)
    {
        if (combo >= activateComboAmount) comboParticle?.Play();
        else comboParticle?.Stop();
    }

    /// <summary>
    /// The event is static and would otherwise keep calling this panel after its destruction.
    /// </summary>
    protected override void OnDestroy() => ComboManager.AmountChanged -= OnComboChanged;
}
