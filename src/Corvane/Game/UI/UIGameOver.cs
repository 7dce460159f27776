/*
 * Builds and opens the result page for a failed adventure level on the frame inherited from
 * UIResultPage. Init must run before Show, since it creates the card and the labels that Show
 * fills. Show writes the level number and hands the replay callback to Open, which runs it on one
 * press; the menu button bypasses that path and loads the menu behind the overlay.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Modules.UI.Overlays;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The adventure level-failed page (the life is already spent): Replay plays the level again for a life, or opens the
/// add-lives panel when none is left; Menu leaves for the map.
/// </summary>
public sealed class UIGameOver : UIResultPage
{
    public const string PAGE_NAME = "Game Over";
    public const string TITLE = "LEVEL FAILED";
    public const string REPLAY_LABEL = "REPLAY";
    public const string MENU_BUTTON_NAME = "[Result Menu]";

    public Text? levelText;
    public Button? menuButton;

    public override void Init()
    {
        // Must come first: it creates the card that the widgets below are parented to.
        BuildFrame(TITLE, REPLAY_LABEL, Color.FromBytes(214, 78, 92), 760f);
        levelText = UIKit.Label("Level", card!, new Vector2(0.5f, 0.5f), new Vector2(700f, 130f), new Vector2(0f, 140f), "LEVEL 1", 110f, FontStyle.Bold, UIKit.TEXT_COLOR);
        UIKit.Label("Detail", card!, new Vector2(0.5f, 0.5f), new Vector2(700f, 70f), new Vector2(0f, 30f), "Out of moves", 50f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        // The card is 760 high, so its bottom edge lies at -380; centred at -400, this button
        // spans -350 to -450 and straddles that edge, clear of the action button, which ends at
        // -325.
        menuButton = UIKit.ActionButton(MENU_BUTTON_NAME, card!, new Vector2(260f, 100f), new Vector2(0f, -380f - 20f), "MENU", UIKit.SECONDARY_BUTTON_COLOR, OnMenuClicked);
        if (!GameController.HasScene(GameConsts.SCENE_MENU)) Ludix.Core.GameObject.Destroy(menuButton.GameObject);
    }

    public void Show()
    {
        // LevelIndex is 0-based, so index 4 reads LEVEL 5.
        if (levelText != null) levelText.Content = "LEVEL " + (ActiveSession.Current.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        Open(GameController.ReplayAdventureLevel);
        // With no amount to pay, this only resets PaidReward and snaps the coins panel; no reward
        // box was built here.
        PayReward(new Corvane.Modules.Currency.CurrencyAmount());
    }

    private void OnMenuClicked()
    {
        // Disabled before the fade starts, so a second press cannot request another menu load.
        if (menuButton != null) menuButton.Interactable = false;
        Overlay.Show(GameController.OVERLAY_FADE_DURATION, GameController.LoadMenu);
    }
}
