using Corvane;
using Ludix;

namespace Corvane.Desktop;

/// <summary>The executable's scene build list; the first entry is the scene the game opens on.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> BuildList(LaunchOptions options) => new[]
    {
        LaunchScene.Definition(options),
        GameScene.Definition,
    };
}
