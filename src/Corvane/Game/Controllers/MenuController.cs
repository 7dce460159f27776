using Corvane.Callbacks;
using Corvane.Game.LevelMap;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.Session;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Scenes;

namespace Corvane.Game.Controllers;

/// <summary>
/// The controller of the menu scene: sets up its pages and the adventure map, shows the main menu, and is the way into
/// a game: it records what to play in the active session, fades the screen overlay in and loads the game scene. An
/// adventure level first holds a life (or asks the add-lives panel for one).
/// </summary>
public sealed class MenuController : Component
{
    public static MenuController? Instance => SceneSlot<MenuController>.Current;

    /// <summary>The menu takes clicks: it is open, the loading screen has gone and no overlay covers it.</summary>
    public static bool IsInteractive =>
        Instance is { IsDestroyed: false } && UIController.PagesLink.TryGetValue(typeof(UIMainMenu), out var page) && page is { IsPageDisplayed: true, IsHiding: false }
        && GameObject.Find(LoadingScreen.OBJECT_NAME) == null && !Overlay.IsActive;

    /// <summary>The scene's page controller (set by the scene before this component is added).</summary>
    public UIController? uiController;

    protected override void Awake()
    {
        SceneSlot<MenuController>.Set(this);
        GameData.CheckData();
        if (uiController == null) return;
        uiController.Init();
        uiController.InitPages();
        // The map lives on the adventure page; it stays hidden until the page opens.
        var adventure = UIController.PagesLink.TryGetValue(typeof(UIAdventure), out var page) ? (UIAdventure)page : null;
        adventure?.map?.Init(GameData.Data?.mapData ?? MapData.CreateDefault());
    }

    /// <summary>The adventure page opened: the map shows the current level.</summary>
    public void OnAdventurePageOpened() => MapController.Instance?.Show();

    /// <summary>The adventure page closed: the map goes.</summary>
    public void OnAdventurePageClosed() => MapController.Instance?.Hide();

    protected override void Start()
    {
        if (Instance == this && uiController != null) UIController.ShowPage<UIMainMenu>();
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
    public static void ResetForColdStart() => SceneSlot<MenuController>.Forget();

    protected override void OnDestroy()
    {
        SceneSlot<MenuController>.Clear(this);
    }
}
