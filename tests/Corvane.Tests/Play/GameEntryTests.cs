/*
 * Follows the ways into a game: from the menu into an adventure level, and by loading the game
 * scene directly with a session. The scenes are created without loading a game, so the tests see
 * each stage themselves. A menu click first holds a life and sets the session, then the overlay
 * fades in, and only after that is the level loaded.
 */
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Scenes;

namespace Corvane.Tests.Play;

[Collection(EngineCollection.Name)]
public sealed class GameEntryTests
{
    [Fact]
    public void WithoutLives_AndWithoutAnAddLivesPanel_TheAdventureLevelDoesNotStart_AndNoLifeIsHeld()
    {
        using var scene = new PlayScene(load: false);
        LivesSystem.Lives = 0;
        var menu = new GameObject("Menu").AddComponent<MenuController>();

        menu.OnAdventureLevelClicked(2);
        // Waits long enough for a delayed start to show up, since checking right after the click
        // could miss it.
        scene.Host.Advance(0.5f);

        Assert.False(LivesSystem.IsLocked);
        Assert.Equal(0, LivesSystem.Lives);
        Assert.False(LevelController.IsLevelLoaded);
    }

    /// <summary>
    /// Holding a life locks it without lowering the count: 3 stays 3, and even the last life still
    /// reads 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void AnAdventureLevelFromTheMenu_HoldsALife_FadesTheOverlayIn_AndLoadsThatLevel(int lives, int livesHeldFrom)
    {
        using var scene = new PlayScene(load: false);
        LivesSystem.Lives = lives;
        var menu = new GameObject("Menu").AddComponent<MenuController>();

        menu.OnAdventureLevelClicked(2);

        Assert.True(LivesSystem.IsLocked);
        Assert.Equal(livesHeldFrom, LivesSystem.Lives);
        Assert.Equal(GameMode.Adventure, ActiveSession.Current.GameMode);
        Assert.Equal(2, ActiveSession.Current.LevelIndex);
        // During the fade the overlay is already active but the level isn't loaded, so the change
        // of scene stays covered.
        scene.Host.Advance(0.2f);
        Assert.True(Overlay.IsActive);
        Assert.False(LevelController.IsLevelLoaded);
        Assert.True(scene.Host.RunUntil(() => LevelController.IsLevelLoaded, 1f));
        Assert.Equal(LevelController.LevelDatabase!.levels[2], LevelController.LoadedLevel);
        // The game page fades the overlay out again.
        Assert.True(scene.Host.RunUntil(() => !Overlay.IsActive, 1f));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void AnUnknownGameMode_IsLoggedAndLoadsNoLevel()
    {
        // C# lets any number be cast to an enum, so 7 reaches the controller as a mode it has no
        // case for.
        using var scene = new PlayScene(new ActiveSession((GameMode)7, 0), load: false);
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
        scene.Host.RunFrames(3);

        Assert.Contains(GameController.UNKNOWN_MODE_MESSAGE, scene.Errors);
        Assert.False(LevelController.IsLevelLoaded);
    }
}
