using Corvane.Game.Controllers;
using Corvane.Game.Replays;
using Ludix.Scenes;

namespace Corvane.Desktop.Scenes;

/// <summary>
/// The executable's scene build list: "Loading" first (the scene the game opens on), then "Menu", which loading moves
/// to, and "Game". A game the command line asks for starts from the menu the first time it opens.
/// </summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> BuildList(LoadingSceneSettings loading, LaunchOptions launch, GameRecord? replay = null)
    {
        var request = new LaunchRequest(launch, replay);
        return new[]
        {
            LoadingScene.Definition(loading),
            MenuScene.Definition(request.OnMenuBuilt),
            GameScene.Definition,
        };
    }
}
