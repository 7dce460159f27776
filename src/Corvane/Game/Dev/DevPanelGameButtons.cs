using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.Replays;
using Corvane.Game.UI;
using Corvane.Modules.Save;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Scenes;
using Ludix.UI;

namespace Corvane.Game.Dev;

/// <summary>
/// The developer panel's column: fail, complete, restart, save replay, previous and next level, and the switch to the other mode.
/// Each closes the column first; scene changes go through the overlay and the game controller's unload. None of them
/// locks or spends a life: a switch to Classic gives a held life back. Complete shows in both modes (in Classic it ends
/// the game as a finished one, on its score page); previous, next and Classic show only in Adventure games, Adventure
/// only in Classic.
/// </summary>
public sealed class DevPanelGameButtons : Component
{
    public static readonly Color FAIL_COLOR = Color.FromBytes(214, 84, 84);

    public const string SAVED_REPLAY_PREFIX = "saved-";
    public const string NO_GAME_MESSAGE = "No game to save.";
    public const string SAVE_FAILED_MESSAGE = "The replay could not be saved.";

    public Button? failLevelButton;
    public Button? completeLevelButton;
    public Button? nextLevelButton;
    public Button? prevLevelButton;
    public Button? restartLevelButton;
    public Button? saveReplayButton;
    public Button? classicModeButton;
    public Button? adventureModeButton;

    private DevPanel? panel;

    /// <summary>Builds the buttons into the column, top to bottom.</summary>
    public void Build(RectTransform column, DevPanel owner)
    {
        panel = owner;
        failLevelButton = Add(column, "Fail", "FAIL", FAIL_COLOR, OnFailClicked);
        completeLevelButton = Add(column, "Complete", "COMPLETE", UIKit.PRIMARY_BUTTON_COLOR, OnCompleteClicked);
        restartLevelButton = Add(column, "Restart", "RESTART", UIKit.SECONDARY_BUTTON_COLOR, OnRestartClicked);
        saveReplayButton = Add(column, "Save Replay", "SAVE REPLAY", UIKit.SECONDARY_BUTTON_COLOR, OnSaveReplayClicked);
        prevLevelButton = Add(column, "Previous Level", "PREV LEVEL", UIKit.SECONDARY_BUTTON_COLOR, OnPrevLevelClicked);
        nextLevelButton = Add(column, "Next Level", "NEXT LEVEL", UIKit.SECONDARY_BUTTON_COLOR, OnNextLevelClicked);
        classicModeButton = Add(column, "Classic Mode", "CLASSIC", UIKit.PANEL_EDGE_COLOR, OnClassicModeClicked);
        adventureModeButton = Add(column, "Adventure Mode", "ADVENTURE", UIKit.PANEL_EDGE_COLOR, OnAdventureModeClicked);
        Refresh();
    }

    /// <summary>Shows the buttons that suit the session's mode and stacks them without gaps.</summary>
    public void Refresh()
    {
        var adventure = ActiveSession.Current.GameMode == GameMode.Adventure;
        SetShown(prevLevelButton, adventure);
        SetShown(nextLevelButton, adventure);
        SetShown(classicModeButton, adventure);
        SetShown(adventureModeButton, !adventure);
        // Stacked upwards from the column's foot (above the toggle), the first button on top.
        var shown = 0;
        foreach (var button in new[] { failLevelButton, completeLevelButton, restartLevelButton, saveReplayButton, prevLevelButton, nextLevelButton, classicModeButton, adventureModeButton })
        {
            if (button != null && button.GameObject.ActiveSelf) shown++;
        }
        var y = (shown - 1) * DevPanel.BUTTON_SPACING;
        foreach (var button in new[] { failLevelButton, completeLevelButton, restartLevelButton, saveReplayButton, prevLevelButton, nextLevelButton, classicModeButton, adventureModeButton })
        {
            if (button == null || !button.GameObject.ActiveSelf) continue;
            button.GameObject.RectTransform!.AnchoredPosition = new Vector2(DevPanel.BUTTON_SIZE.X / 2f, y + DevPanel.BUTTON_SIZE.Y / 2f);
            y -= DevPanel.BUTTON_SPACING;
        }
    }

    public void OnFailClicked()
    {
        panel?.HideButtons();
        if (!LevelController.IsLevelLoaded || !LevelController.IsGameActive) return;
        LevelController.OnGameFailed();
    }

    public void OnCompleteClicked()
    {
        panel?.HideButtons();
        if (!LevelController.IsLevelLoaded) return;
        LevelController.CompleteGame(0.1f);
    }

    /// <summary>
    /// Writes the current game so far as a replay file beside the kept ones (never trimmed with them) and shows where;
    /// the game goes on.
    /// </summary>
    public void OnSaveReplayClicked()
    {
        panel?.HideButtons();
        var record = GameRecorder.CopyOfCurrent();
        if (record == null)
        {
            SystemMessage.ShowMessage(NO_GAME_MESSAGE);
            return;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(ReplayStore.Folder, $"{SAVED_REPLAY_PREFIX}{stamp}{ReplayStore.EXTENSION}");
        if (!ReplayStore.TryWrite(path, record))
        {
            SystemMessage.ShowMessage(SAVE_FAILED_MESSAGE);
            return;
        }
        Log.Info($"[Dev Panel]: replay saved to '{path}' ({record.Events.Count} steps, score {record.End.score}).");
        SystemMessage.ShowMessage($"Replay saved: {Path.GetFileName(path)}");
    }

    /// <summary>The same session again; in Classic a new game, so the kept one is dropped.</summary>
    public void OnRestartClicked()
    {
        panel?.HideButtons();
        var session = ActiveSession.Current;
        Reload(session, dropClassicGame: session.GameMode == GameMode.Classic);
    }

    public void OnPrevLevelClicked()
    {
        panel?.HideButtons();
        var session = ActiveSession.Current;
        Reload(new ActiveSession(session.GameMode, Math.Max(0, session.LevelIndex - 1)));
    }

    public void OnNextLevelClicked()
    {
        panel?.HideButtons();
        var session = ActiveSession.Current;
        Reload(new ActiveSession(session.GameMode, session.LevelIndex + 1));
    }

    public void OnClassicModeClicked()
    {
        panel?.HideButtons();
        Reload(new ActiveSession(GameMode.Classic, 0), releaseLife: true);
    }

    public void OnAdventureModeClicked()
    {
        panel?.HideButtons();
        var levelSave = SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME);
        Reload(new ActiveSession(GameMode.Adventure, Math.Max(0, levelSave?.MaxReachedLevelIndex ?? 0)));
    }

    private static void Reload(ActiveSession session, bool dropClassicGame = false, bool releaseLife = false)
    {
        // A second press while the overlay fades would load the scene twice.
        if (Overlay.IsActive) return;
        Overlay.Show(GameController.OVERLAY_FADE_DURATION, () => GameController.Unload(() =>
        {
            if (dropClassicGame) ClassicGameKeeper.Clear();
            if (releaseLife) LivesSystem.UnlockLife(decrease: false);
            ActiveSession.SetSession(session);
            SceneManager.LoadScene(GameConsts.SCENE_GAME);
        }));
    }

    private static Button Add(RectTransform column, string name, string label, Color color, Action onClick)
    {
        var button = UIKit.ActionButton(name, column, DevPanel.BUTTON_SIZE, Vector2.Zero, label, color, onClick);
        var rect = button.GameObject.RectTransform!;
        rect.SetAnchor(new Vector2(0f, 0f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return button;
    }

    private static void SetShown(Button? button, bool shown) => button?.GameObject.SetActive(shown);
}
