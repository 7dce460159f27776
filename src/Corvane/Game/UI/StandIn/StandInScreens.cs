/*
 * Gathers the game scene's pages under one canvas and passes the calls of IGameScreens on to the
 * page that handles them. Build must run first, since it creates the pages and fills the fields. A
 * call whose page field is null does nothing. No display state is kept here: IsPopupOpened and
 * IsGamePageDisplayed ask the pages on every read.
 */
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The stand-in pages of the game scene, in one canvas: the game page (score, targets, no-space label), the target
/// popup, the revive prompt and the result banner. They serve the play controller through <see cref="IGameScreens"/>
/// until the gameplay screens replace this whole folder.
/// </summary>
public sealed class StandInScreens : Component, IGameScreens
{
    public const string CANVAS_NAME = "[Game UI]";
    public const int SORTING_ORDER = 10;

    public StandInGamePage? gamePage;
    public StandInTargetPopup? targetPopup;
    public StandInRevivePrompt? revivePrompt;
    public StandInResultBanner? resultBanner;

    /// <summary>
    /// A popup that was not built counts as closed. The last term adds popups opened through the
    /// shared UIController, so callers need only this one check.
    /// </summary>
    public bool IsPopupOpened => targetPopup is { IsOpened: true } || revivePrompt is { IsOpened: true } || resultBanner is { IsOpened: true } || Modules.UI.UIController.IsPopupOpened;

    public bool IsGamePageDisplayed => gamePage is { IsDisplayed: true };

    /// <summary>Builds the canvas and every page, all hidden.</summary>
    public static StandInScreens Build()
    {
        var canvas = StandInUI.Canvas(CANVAS_NAME, SORTING_ORDER);
        var screens = canvas.GameObject.AddComponent<StandInScreens>();
        // The game page is created first and the popups after it, as later siblings on the canvas
        // are drawn over earlier ones.
        screens.gamePage = StandInGamePage.Build(canvas.Transform);
        screens.targetPopup = StandInTargetPopup.Build(canvas.Transform);
        screens.revivePrompt = StandInRevivePrompt.Build(canvas.Transform);
        screens.resultBanner = StandInResultBanner.Build(canvas.Transform);
        return screens;
    }

    public void ShowGamePage() => gamePage?.Show();

    public void ActivateClassicModeUI() => gamePage?.ActivateClassicModeUI();

    public void ActivateAdventureScoreModeUI(int targetScore) => gamePage?.ActivateAdventureScoreModeUI(targetScore);

    public void ActivateAdventureCollectableModeUI(RequirementCollectableData[] requirementCollectables) => gamePage?.ActivateAdventureCollectableModeUI(requirementCollectables);

    public void ShowTargetPopup(AdventureModeLevelData levelData) => targetPopup?.Show(levelData);

    public void ShowNoSpaceLabel() => gamePage?.ShowNoSpaceLabel();

    public void HideNoSpaceLabel() => gamePage?.HideNoSpaceLabel();

    /// <summary>
    /// The answer arrives later through closeCallback, true for a paid revive and false for a
    /// decline or timeout.
    /// </summary>
    public void ShowRevivePopup(float duration, SimpleBoolCallback closeCallback) => revivePrompt?.Show(duration, closeCallback);

    /// <summary>
    /// The caller decides whether the score is a record; the banner does not compare it, and only
    /// picks its headline and number from this flag.
    /// </summary>
    public void ShowScoreGameOver() => resultBanner?.ShowClassic(newHighScore: false);

    public void ShowHighscoreGameOver() => resultBanner?.ShowClassic(newHighScore: true);

    /// <summary>
    /// Adventure failure only; classic games end through the two methods above.
    /// </summary>
    public void ShowGameOver() => resultBanner?.ShowLevelFailed();

    public void ShowComplete() => resultBanner?.ShowLevelComplete();

    /// <summary>
    /// Goes past the game page to its collection panel; with no panel the request is dropped.
    /// </summary>
    public void SpawnFloatingCollectable(CollectableData collectableData, Vector3 worldPosition) =>
        gamePage?.collectionPanel?.SpawnFloatingCollectable(collectableData, worldPosition);
}
