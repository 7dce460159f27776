using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.Controllers;

/// <summary>
/// The pages of the game scene as the play controller drives them: the game page with its three mode panels and
/// no-space label, the target popup, the revive popup and the four result pages. The game controller holds the
/// scene's implementation; the stand-in screens serve until the gameplay screens replace them.
/// </summary>
public interface IGameScreens
{
    /// <summary>A popup page is open; the dock and the touch-ray controller ignore presses meanwhile.</summary>
    bool IsPopupOpened { get; }

    /// <summary>The game page is shown (presses on the board reach it).</summary>
    bool IsGamePageDisplayed { get; }

    /// <summary>Opens the game page, which fades the screen overlay out over 0.5 s.</summary>
    void ShowGamePage();

    void ActivateClassicModeUI();

    /// <summary>Shows the score-target panel; it becomes the play controller's win condition.</summary>
    void ActivateAdventureScoreModeUI(int targetScore);

    /// <summary>Shows the collection panel with one counter per requirement; it becomes the win condition.</summary>
    void ActivateAdventureCollectableModeUI(RequirementCollectableData[] requirementCollectables);

    void ShowTargetPopup(AdventureModeLevelData levelData);

    void ShowNoSpaceLabel();

    void HideNoSpaceLabel();

    /// <summary>Opens the revive offer with its timer; the callback hears true (revived) or false (declined, timed out, closed).</summary>
    void ShowRevivePopup(float duration, SimpleBoolCallback closeCallback);

    /// <summary>A classic game ended without a new high score.</summary>
    void ShowScoreGameOver();

    /// <summary>A classic game ended with a new high score.</summary>
    void ShowHighscoreGameOver();

    /// <summary>An adventure level was failed.</summary>
    void ShowGameOver();

    /// <summary>An adventure level was completed.</summary>
    void ShowComplete();

    /// <summary>A collected piece flies from the board cell to its counter on the collection panel.</summary>
    void SpawnFloatingCollectable(CollectableData collectableData, Vector3 worldPosition);
}
