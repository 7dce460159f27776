using Corvane.Game.Controllers;
using Ludix.Scenes;

namespace Corvane.Desktop.Scenes;

/// <summary>The executable's scene build list; the first entry is the scene the game opens on.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> BuildList(LaunchOptions options) => new[]
    {
        LaunchScene.Definition(options),
        GameScene.Definition,
    };
}
