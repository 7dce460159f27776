/*
 * Drives the game from start-up into play in a headless host, using pointer input on the menu's
 * buttons or parsed command-line arguments. Each test creates its own StartupScene, may adjust the
 * build list, and then calls Start, which loads the first scene. Frames are then run until a
 * condition holds or a time limit passes. Results are read from static state such as
 * ActiveSession, LevelController and SceneManager, so they must be checked before the scene is
 * disposed, which resets the statics.
 */
using Corvane.Desktop;
using Corvane.Desktop.Scenes;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Ludix.Scenes;
using Ludix.UI;

namespace Corvane.Tests.Startup;

/// <summary>The menu that loading lands in, and the command line's game passing through loading into play.</summary>
[Collection(EngineCollection.Name)]
public sealed class MenuEntryTests
{
    [Fact]
    public void Classic_in_the_menu_starts_a_classic_game()
    {
        using var startup = new StartupScene();
        startup.Start();
        Assert.True(startup.RunToMenu());
        Click(startup, UIController.GetPage<UIMainMenu>()!.classicButton!);

        Assert.True(startup.Host.RunUntil(() => LevelController.IsLevelLoaded, 3f), "no game started");
        Assert.Equal(GameConsts.SCENE_GAME, SceneManager.ActiveScene.Name);
        Assert.Equal(GameMode.Classic, ActiveSession.Current.GameMode);
        Assert.Empty(startup.Errors);
    }

    [Fact]
    public void Adventure_in_the_menu_offers_and_plays_the_next_level_from_the_save()
    {
        using var startup = new StartupScene();
        startup.Start();
        startup.Host.RunUntil(() => SaveController.IsSaveLoaded, 2f);
        // Set once the save is loaded but before the menu is reached, because the button's label
        // is checked against it. The index counts from zero: 2 gives "Level 3" on the button,
        // LevelId 2 on the map and levels[2] in play.
        SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex = 2;
        Assert.True(startup.RunToMenu());
        var button = UIController.GetPage<UIMainMenu>()!.adventureButton!;
        Assert.Equal("Adventure · Level 3", button.GameObject.GetComponentInChildren<Text>()!.Content);
        Click(startup, button);

        // Adventure opens the map on the level to play; its Play button and the level's own button both start it.
        Assert.True(startup.Host.RunUntil(() => UIController.GetPage<UIAdventure>()!.IsPageDisplayed && !UIController.GetPage<UIMainMenu>()!.IsPageDisplayed, 2f));
        // Single also checks the map: it throws unless exactly one level in the loaded chunks is
        // in the Reached state.
        var current = Corvane.Game.LevelMap.MapController.Instance!.LoadedChunks.SelectMany(c => c.levels).Single(l => l.State == Corvane.Game.LevelMap.MapLevelState.Reached);
        Assert.Equal((2, "3"), (current.LevelId, current.levelNumber!.Content));
        Click(startup, current.button!);

        Assert.True(startup.Host.RunUntil(() => LevelController.IsLevelLoaded, 3f), "no level started");
        Assert.Equal((GameMode.Adventure, 2), (ActiveSession.Current.GameMode, ActiveSession.Current.LevelIndex));
        Assert.Equal(LevelController.LevelDatabase!.levels[2], LevelController.LoadedLevel);
    }

    /// <summary>
    /// The level argument counts from one and the session's index from zero, so "4" is expected as
    /// 3; classic without a level expects 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mode", "adventure", "--level", "4" }, GameMode.Adventure, 3)]
    [InlineData(new[] { "--mode", "classic" }, GameMode.Classic, 0)]
    public void The_command_lines_game_passes_through_loading_and_then_starts_once(string[] args, GameMode mode, int level)
    {
        Assert.True(GameCommandLine.TryParse(args, out var launch, out var error), error);
        using var startup = new StartupScene();
        // Replaces the list that StartupScene's constructor set, so it must come before Start
        // loads scene 0. The loading settings are still those of the fixture.
        startup.Host.Engine.SetBuildList(new CorvaneGame(launch).BuildList(startup.Settings));
        startup.Start();

        Assert.True(startup.Host.RunUntil(() => LevelController.IsLevelLoaded, 8f), "the requested game never started");
        // A loaded level alone would not show that loading ran; the recorded completion message
        // does.
        Assert.Contains(startup.States, s => s.Message == Modules.Initialization.GameLoading.MESSAGE_COMPLETED);
        Assert.Equal((mode, level), (ActiveSession.Current.GameMode, ActiveSession.Current.LevelIndex));

        // Back in the menu, it stays there.
        GameController.LoadMenu();
        Assert.True(startup.RunToMenu(3f));
        // The extra second gives a repeated launch time to leave the menu, which the next check
        // would catch.
        startup.Host.Advance(1f);
        Assert.Equal(GameConsts.SCENE_MENU, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Without_a_game_on_the_command_line_the_start_lands_in_the_menu_and_stays()
    {
        Assert.True(GameCommandLine.TryParse(Array.Empty<string>(), out var launch, out _));
        using var startup = new StartupScene();
        startup.Host.Engine.SetBuildList(new CorvaneGame(launch).BuildList(startup.Settings));
        startup.Start();
        Assert.True(startup.RunToMenu());
        startup.Host.Advance(2f);
        Assert.Equal(GameConsts.SCENE_MENU, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Presses and releases at the button's centre, with frames between so that the engine sees
    /// both as separate input. The button must already be on screen and taking clicks.
    /// </summary>
    private static void Click(StartupScene startup, Button button)
    {
        var at = UIKit.ScreenCenter(button.GameObject.RectTransform!);
        startup.Host.PressPointer(at);
        startup.Host.RunFrames(2);
        startup.Host.ReleasePointer(at);
        startup.Host.RunFrames(2);
    }
}
