using Ludix.Core;
using Ludix.Rendering;
using Ludix.Scenes;

namespace Corvane.Game.Controllers;

/// <summary>Builds the "Menu" scene: the camera and the menu controller with its pages.</summary>
public static class MenuScene
{
    public const string MENU_CONTROLLER_NAME = "[Menu Controller]";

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
        return new GameObject(MENU_CONTROLLER_NAME).AddComponent<MenuController>();
    }
}
