using Corvane.Callbacks;
using Corvane.Game.Content;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Lives;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Scenes;

namespace Corvane.Game.Controllers;

/// <summary>
/// The controller of the game scene. When created it sets up the score, the collection state, the pages, the touch-ray
/// controller, the effects, the combo manager, the screen layout and the play controller; at start it loads the session's level and
/// opens the game page. It also holds the scene exits (menu, replay, next level), which all go through a scene load.
/// </summary>
public sealed class GameController : Component
{
    public const float OVERLAY_FADE_DURATION = 0.3f;
    public const string UNKNOWN_MODE_MESSAGE = "Unknown game mode.";

    public LevelController? levelController;

    public ComboManager? comboManager;

    public RaycastController? raycastController;

    /// <summary>The scene's page controller, parent of the game page, its popups and the result pages.</summary>
    public UIController? uiController;

    public LevelSizeController? levelSizeController;

    public static GameController? Instance => SceneSlot<GameController>.Current;

    protected override void Awake()
    {
        if (!GameData.CheckData()) return;
        var data = GameData.Data!;
        SceneSlot<GameController>.Set(this);

        Score.Init(data.scoreData);
        Collectables.Init();
        uiController?.Init();
        raycastController?.Init();
        if (GameContent.Current is { } content) BoardPreview.EnsureLineBlast(content.Art);
        comboManager?.Init();
        levelController?.Init(data.levelDatabase);
        // After the play controller's set-up, so the layout moves this scene's dock and not the previous scene's.
        LevelController.ApplyScreenSize(levelSizeController?.GetRecommendedScreenSize());
        uiController?.InitPages();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        switch (ActiveSession.Current.GameMode)
        {
            case GameMode.Classic:
                LevelController.LoadClassicMode();
                break;
            case GameMode.Adventure:
                LevelController.LoadLevelWithID(ActiveSession.Current.LevelIndex);
                break;
            default:
                Log.Error(UNKNOWN_MODE_MESSAGE);
                break;
        }
        if (uiController != null) UIController.ShowPage<UIGame>();
    }

    /// <summary>Leaves for the menu scene; a build without one starts a classic game instead.</summary>
    public static void LoadMenu() => Unload(static () =>
    {
        if (HasScene(GameConsts.SCENE_MENU))
        {
            SceneManager.LoadScene(GameConsts.SCENE_MENU);
            return;
        }
        Log.Warning("[Game]: The build has no menu scene; a classic game starts instead.");
        ActiveSession.SetSession(GameConsts.DEFAULT_SESSION_MODE);
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
    });

    /// <summary>Stops what the level still runs, then calls back.</summary>
    public static void Unload(SimpleCallback? onUnloaded)
    {
        LevelController.UnloadLevel();
        onUnloaded?.Invoke();
    }

    /// <summary>
    /// The menu button: saves at once and leaves. A life held for an adventure attempt is neither given back nor spent
    /// here; the lock stays for the lives system to settle, so while it would cost the life the level-quit question
    /// asks first.
    /// </summary>
    public static void OnMenuButtonClicked() => UILevelQuitPopUp.Show(OnMenuQuitAnswered);

    /// <summary>The level-quit answer for the menu button: on yes, save and leave with the lock left as it is.</summary>
    public static void OnMenuQuitAnswered(bool confirmed)
    {
        if (!confirmed) return;
        Overlay.Show(OVERLAY_FADE_DURATION, static () =>
        {
            SaveController.Save(forceSave: true, useThreads: false);
            LoadMenu();
        });
    }

    /// <summary>Classic game over, Play: a new classic game in a fresh scene.</summary>
    public static void ReplayClassic() => Overlay.Show(OVERLAY_FADE_DURATION, static () => Unload(static () => SceneManager.LoadScene(GameConsts.SCENE_GAME)));

    /// <summary>Adventure level failed, Replay: the same level again for a life; without one, the add-lives panel decides.</summary>
    public static void ReplayAdventureLevel()
    {
        if (LivesSystem.Lives > 0 || LivesSystem.InfiniteMode)
        {
            ReloadForLife();
            return;
        }
        UIAddLivesPanel.Show(static received =>
        {
            if (received) ReloadForLife();
            else Overlay.Show(OVERLAY_FADE_DURATION, LoadMenu);
        });
    }

    /// <summary>Adventure level complete, Next: the following level (past the list, a random one), locking a life.</summary>
    public static void LoadNextLevel() => Overlay.Show(OVERLAY_FADE_DURATION, static () => Unload(static () =>
    {
        LivesSystem.LockLife();
        var session = ActiveSession.Current;
        ActiveSession.SetSession(new ActiveSession(session.GameMode, session.LevelIndex + 1));
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
    }));

    /// <summary>Whether the build list has a scene of that name.</summary>
    public static bool HasScene(string name)
    {
        for (var i = 0; i < SceneManager.SceneCountInBuildSettings; i++)
        {
            if (SceneManager.GetSceneNameByBuildIndex(i) == name) return true;
        }
        return false;
    }

    private static void ReloadForLife() => Overlay.Show(OVERLAY_FADE_DURATION, static () =>
    {
        LivesSystem.LockLife();
        Unload(static () => SceneManager.LoadScene(GameConsts.SCENE_GAME));
    });

    protected override void OnDestroy()
    {
        SceneSlot<GameController>.Clear(this);
    }

    /// <summary>Forgets the scene's controller and pages (the cold restart and tests).</summary>
    public static void ResetForColdStart() => SceneSlot<GameController>.Forget();
}
