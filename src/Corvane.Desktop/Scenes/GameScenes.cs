using Ludix;

namespace Corvane.Desktop;

/// <summary>The executable's scene build list; the first entry is the scene the game opens on.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> BuildList() => new[]
    {
        new SceneDefinition(BoardShowcaseScene.NAME, _ => BoardShowcaseScene.Build()),
    };
}
