using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.Scenes;

namespace Corvane.Desktop.Scenes;

/// <summary>
/// The first scene of the build until the loading and menu scenes arrive: it goes straight into the game the command
/// line asks for, through the menu's game entry (which fades the overlay in and loads "Game").
/// </summary>
public static class LaunchScene
{
    public const string NAME = "Launch";

    public static SceneDefinition Definition(LaunchOptions options) => new(NAME, _ => Build(options));

    public static void Build(LaunchOptions options)
    {
        new GameObject(GameScene.CAMERA_NAME).AddComponent<Camera>().BackgroundColor = GameScene.BACKGROUND_COLOR;
        var entry = new GameObject("[Launch]");
        entry.AddComponent<MenuController>();
        entry.AddComponent<LaunchEntry>().options = options;
    }

    /// <summary>Starts the requested game on its first frame.</summary>
    private sealed class LaunchEntry : Component
    {
        public LaunchOptions options = new();

        protected override void Start()
        {
            var menu = GetComponent<MenuController>()!;
            if (options.Mode == GameMode.Adventure) menu.OnAdventureLevelClicked(options.Level - 1);
            else menu.OnClassicModeSelected();
        }
    }
}
