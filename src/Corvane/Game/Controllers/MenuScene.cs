using Corvane.Game.Lives;
using Corvane.Game.Settings;
using Corvane.Game.SkinStore;
using Corvane.Game.UI;
using Corvane.Modules.Reward;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.Scenes;

namespace Corvane.Game.Controllers;

/// <summary>Builds the "Menu" scene: the camera, the page controller with the main menu, the adventure page with its map, the settings, the board picker and the popups, and the menu controller, which shows the main menu.</summary>
public static class MenuScene
{
    public const string MENU_CONTROLLER_NAME = "[Menu Controller]";
    public const string UI_CONTROLLER_NAME = "[UI Controller]";

    /// <summary>Sorting order of the menu's popups, above its pages.</summary>
    public const int POPUP_SORTING_ORDER = 20;

    /// <summary>The scene; <paramref name="onBuilt"/> runs after its objects exist (the executable's command-line game).</summary>
    public static SceneDefinition Definition(Action<MenuController>? onBuilt = null) => new(GameConsts.SCENE_MENU, _ =>
    {
        var menu = Build();
        onBuilt?.Invoke(menu);
    });

    public static MenuController Build()
    {
        var cameraObject = new GameObject(GameScene.CAMERA_NAME);
        cameraObject.AddComponent<Camera>().BackgroundColor = GameScene.BACKGROUND_COLOR;
        if (Content.GameContent.Current is { } content) SkinScene.Create(content);

        var canvas = UIKit.Canvas(UI_CONTROLLER_NAME, 0);
        var controller = canvas.GameObject.AddComponent<UIController>();
        UIPage.Create<UIMainMenu>(canvas.Transform, UIMainMenu.PAGE_NAME);
        UIPage.Create<UIAdventure>(canvas.Transform, UIAdventure.PAGE_NAME);
        UIPage.Create<UISettings>(canvas.Transform, UISettings.PAGE_NAME, UISettings.SORTING_ORDER);
        UIPage.Create<UILevelQuitPopUp>(canvas.Transform, UILevelQuitPopUp.PAGE_NAME, UILevelQuitPopUp.SORTING_ORDER);
        UIPage.Create<UINoAdsPopUp>(canvas.Transform, UINoAdsPopUp.PAGE_NAME, POPUP_SORTING_ORDER);
        UIPage.Create<UIAddLivesPanel>(canvas.Transform, UIAddLivesPanel.PAGE_NAME, POPUP_SORTING_ORDER);
        UIPage.Create<UIRewardsConfirmation>(canvas.Transform, UIRewardsConfirmation.PAGE_NAME, POPUP_SORTING_ORDER + 1);
        UIPage.Create<UISkinPicker>(canvas.Transform, UISkinPicker.PAGE_NAME, POPUP_SORTING_ORDER);

        var menuObject = new GameObject(MENU_CONTROLLER_NAME);
        // The controller's set-up runs when it is added and sets the pages up.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<MenuController>();
        menu.uiController = controller;
        menuObject.SetActive(true);
        return menu;
    }
}
