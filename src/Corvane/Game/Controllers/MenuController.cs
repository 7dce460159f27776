using Corvane.Callbacks;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Scenes;

namespace Corvane.Game.Controllers;

/// <summary>
/// The menu scene's way into a game: records what to play in the active session, fades the screen overlay in and
/// loads the game scene. An adventure level first holds a life (or asks the add-lives panel for one). The menu's pages,
/// map and skin store arrive with the menu itself.
/// </summary>
public sealed class MenuController : Component
{
    private static MenuController? menuController;

    public static MenuController? Instance => menuController;

    /// <summary>The menu takes clicks: it is open, the loading screen has gone and no overlay covers it.</summary>
    public static bool IsInteractive =>
        menuController is { IsDestroyed: false } && UIController.PagesLink.TryGetValue(typeof(UIMainMenu), out var page) && page is { IsPageDisplayed: true, IsHiding: false }
        && GameObject.Find(LoadingScreen.OBJECT_NAME) == null && !Overlay.IsActive;

    /// <summary>The scene's page controller (set by the scene before this component is added).</summary>
    public UIController? uiController;

    protected override void Awake()
    {
        menuController = this;
        if (uiController == null) return;
        uiController.Init();
        uiController.InitPages();
    }

    protected override void Start()
    {
        if (menuController == this && uiController != null) UIController.ShowPage<UIMainMenu>();
    }

    public void OnClassicModeSelected() => LoadGame(new ActiveSession(GameMode.Classic, 0));

    /// <summary>Plays the adventure level with the 0-based index if a life can be held for it; otherwise the add-lives panel decides.</summary>
    public void OnAdventureLevelClicked(int levelID)
    {
        if (LivesSystem.Lives > 0 || LivesSystem.InfiniteMode)
        {
            LivesSystem.LockLife();
            LoadGame(new ActiveSession(GameMode.Adventure, levelID));
            return;
        }
        UIAddLivesPanel.Show(received =>
        {
            if (!received) return;
            LivesSystem.LockLife();
            LoadGame(new ActiveSession(GameMode.Adventure, levelID));
        });
    }

    /// <summary>Makes the session current, fades the overlay in and then loads the game scene.</summary>
    public static void LoadGame(ActiveSession session)
    {
        ActiveSession.SetSession(session);
        Overlay.Show(GameController.OVERLAY_FADE_DURATION, static () => Unload(static () => SceneManager.LoadScene(GameConsts.SCENE_GAME)), showLoadingAnimation: true);
    }

    public static void Unload(SimpleCallback onUnloaded) => onUnloaded();

    /// <summary>Forgets the menu scene's controller (the cold restart and tests).</summary>
    public static void ResetForColdStart() => menuController = null;

    protected override void OnDestroy()
    {
        if (menuController == this) menuController = null;
    }
}
