using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.Dev;
using Corvane.Game.LevelResize;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Cloud;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Scenes;

namespace Corvane.Game.Controllers;

/// <summary>
/// Builds the "Game" scene: the camera, the music, the board area, the play controller with its dock, dragged figure and preview
/// particle, the combo manager, the touch-ray controller, the screen layouts, the pages, and last the game controller, whose set-up then
/// runs over all of them. Needs the content loaded (<see cref="GameInitModule"/>).
/// </summary>
public static class GameScene
{
    public const string CAMERA_NAME = "Main Camera";
    public const string LEVEL_CONTROLLER_NAME = "[Level Controller]";
    public const string DOCK_NAME = "[Dock]";
    public const string FLOATING_FIGURE_NAME = "[Floating Figure]";
    public const string GAME_CONTROLLER_NAME = "[Game Controller]";
    public const string MUSIC_NAME = "[Music]";
    public const string UI_CONTROLLER_NAME = "[UI Controller]";
    public const int UI_SORTING_ORDER = 10;
    public const int POPUP_SORTING_ORDER = 20;
    public const int RESULT_SORTING_ORDER = 30;

    public static readonly Color BACKGROUND_COLOR = Color.FromBytes(26, 30, 52);

    /// <summary>World position of the dock's centre, below the board, when no screen layout places it.</summary>
    public static readonly Vector3 DOCK_POSITION = new(0f, -6.1f, 0f);

    public static SceneDefinition Definition => new(GameConsts.SCENE_GAME, _ => Build());

    public static GameController Build()
    {
        var content = GameContent.Current ?? throw new InvalidOperationException("The content is not loaded: run GameInitModule.Load first.");
        EnsureTweenDriver();

        var cameraObject = new GameObject(CAMERA_NAME);
        cameraObject.AddComponent<Camera>().BackgroundColor = BACKGROUND_COLOR;
        cameraObject.AddComponent<CameraController>();
        if (content.Music != null) MusicSource.Create(MUSIC_NAME, content.Music, SoundFactory.MUSIC_VOLUME).SetAsDefault();

        SkinScene.Create(content);

        var comboManager = new GameObject("[Combo Manager]").AddComponent<ComboManager>();
        comboManager.Configure(content.Combo);

        var area = BoardPreview.CreateArea(content);

        var controllerObject = new GameObject(LEVEL_CONTROLLER_NAME);
        var levelController = controllerObject.AddComponent<LevelController>();
        levelController.areaBehavior = area;
        levelController.levelElementTemplate = new LevelElementTemplate(content.Art.EmptyCell);

        var dockObject = new GameObject(DOCK_NAME);
        dockObject.Transform.Position = DOCK_POSITION;
        levelController.dockBehavior = dockObject.AddComponent<LevelDockBehavior>();
        dockObject.AddComponent<DockKeyboardInput>();

        levelController.floatingFigureBehavior = new GameObject(FLOATING_FIGURE_NAME).AddComponent<FloatingFigureBehavior>();
        levelController.previewParticle = new GameObject(PreviewParticleBehavior.OBJECT_NAME).AddComponent<PreviewParticleBehavior>();

        var raycastController = new GameObject("[Raycast Controller]").AddComponent<RaycastController>();
        var levelSizeController = new GameObject("[Level Size Controller]").AddComponent<LevelSizeController>();
        levelSizeController.screenSizes = content.ScreenSizes;
        var uiController = BuildPages();
        DevPanel.Create();

        var gameObject = new GameObject(GAME_CONTROLLER_NAME);
        // The controller's set-up runs when it is added, so everything it sets up must exist first.
        gameObject.SetActive(false);
        var gameController = gameObject.AddComponent<GameController>();
        gameController.levelController = levelController;
        gameController.comboManager = comboManager;
        gameController.raycastController = raycastController;
        gameController.levelSizeController = levelSizeController;
        gameController.uiController = uiController;
        gameObject.SetActive(true);
        return gameController;
    }

    /// <summary>The scene's page controller with its pages: the game page under its popups, the result pages above, and the coin cloud.</summary>
    private static UIController BuildPages()
    {
        var canvas = UIKit.Canvas(UI_CONTROLLER_NAME, UI_SORTING_ORDER);
        var controller = canvas.GameObject.AddComponent<UIController>();
        UIPage.Create<UIGame>(canvas.Transform, UIGame.PAGE_NAME);
        UIPage.Create<UITargetRequirementsPopup>(canvas.Transform, UITargetRequirementsPopup.PAGE_NAME, POPUP_SORTING_ORDER);
        UIPage.Create<UIRevivePopup>(canvas.Transform, UIRevivePopup.PAGE_NAME, POPUP_SORTING_ORDER);
        UIPage.Create<UIScoreGameOver>(canvas.Transform, UIScoreGameOver.PAGE_NAME, RESULT_SORTING_ORDER);
        UIPage.Create<UIHighscoreGameOver>(canvas.Transform, UIHighscoreGameOver.PAGE_NAME, RESULT_SORTING_ORDER);
        UIPage.Create<UIGameOver>(canvas.Transform, UIGameOver.PAGE_NAME, RESULT_SORTING_ORDER);
        UIPage.Create<UIComplete>(canvas.Transform, UIComplete.PAGE_NAME, RESULT_SORTING_ORDER);
        UIPage.Create<UIAddLivesPanel>(canvas.Transform, UIAddLivesPanel.PAGE_NAME, RESULT_SORTING_ORDER + 5);
        var coin = ProgressIconFactory.CreateCoin();
        var cloud = new FloatingCloudSettings(UIResultPage.COINS_CLOUD, coin, new Vector2(90f, 90f));
        controller.currencyCloud.floatingCloudCases.Add(cloud.ToCase());
        return controller;
    }

    /// <summary>The scene's delays and fades run on the tween driver; a start-up that did not create one gets one here.</summary>
    private static void EnsureTweenDriver()
    {
        if (Tween.Instance != null) return;
        Log.Warning("[Tween]: No tween driver was set up at start-up; the game scene creates one.");
        var host = new GameObject("[Tween]");
        GameObject.DontDestroyOnLoad(host);
        Tween.Create(host, new TweenInitModule());
    }
}
