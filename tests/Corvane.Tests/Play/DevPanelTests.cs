/*
 * Drives the developer panel in a loaded game scene by pressing the pointer at the screen position
 * of its controls. Most tests build a PlayScene with the settings from Visible, open the list with
 * a short Hold on the toggle, wait for the buttons to grow in, and then click one found by name.
 * They then check the static game state the button should have changed: the session, the lives,
 * the saved progress, the result page or the replay folder. The scene must be loaded before Panel
 * or Button is used, since both go through DevPanel.Instance.
 */
using Corvane.Game.Controllers;
using Corvane.Game.Dev;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Ludix.InputSystem;
using Ludix.UI;

namespace Corvane.Tests.Play;

/// <summary>The developer panel through the real pointer: the toggle's hold and tap, and what each button does.</summary>
[Collection(EngineCollection.Name)]
public sealed class DevPanelTests
{
    /// <summary>
    /// The panel starts switched on with its toggle showing, and F1 switches the whole panel.
    /// </summary>
    private static DevPanelSettings Visible() => new() { isEnabled = true, isHidden = false, toggleKey = Key.F1 };

    /// <summary>
    /// Read afresh on each use, because the instance belongs to the scene that is currently loaded.
    /// It is null when the panel was not created.
    /// </summary>
    private static DevPanel Panel => DevPanel.Instance!;

    /// <summary>
    /// Presses the centre of the toggle for the given time. The panel tells a tap from a hold by
    /// that time, so 0.2 to 0.3 s opens or closes the list and 1.3 s hides or reveals the toggle.
    /// The two frames after the release let the panel act on it before the caller checks.
    /// </summary>
    private static void Hold(PlayScene scene, float seconds)
    {
        scene.Host.PressPointer(UIKit.ScreenCenter(Panel.toggleButton!));
        scene.Host.Advance(seconds);
        scene.Host.ReleasePointer();
        scene.Host.RunFrames(2);
    }

    [Fact]
    public void A_short_press_toggles_the_list_and_a_press_held_over_a_second_hides_or_reveals_the_toggle_instead()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), devPanel: Visible());
        Assert.False(Panel.isButtonsDisplayed);

        Hold(scene, 0.3f);
        Assert.True(Panel.isButtonsDisplayed);
        Assert.True(Panel.buttonsContainer!.GameObject.ActiveInHierarchy);
        Hold(scene, 0.3f);
        Assert.False(Panel.isButtonsDisplayed);

        // The list is closed when this hold begins, so finding it closed afterwards shows that the
        // release did not count as a tap too.
        Hold(scene, 1.3f);
        Assert.True(Panel.isHidden);
        Assert.Equal(0f, Panel.toggleGroup!.Alpha);
        Assert.False(Panel.isButtonsDisplayed);
        // Hiding only takes the alpha to 0; the toggle still receives the pointer, so the same
        // hold in the same place brings it back.
        Hold(scene, 1.3f);
        Assert.False(Panel.isHidden);
        Assert.Equal(1f, Panel.toggleGroup.Alpha);
        Assert.False(Panel.isButtonsDisplayed);

        // The settings' key turns the whole panel off, closing the list, and on again.
        Hold(scene, 0.3f);
        // The key is down for two frames but must switch the panel just once; a switch per frame
        // would leave it active again. The list was opened first so that its closing can be seen.
        scene.Host.HoldKey(Key.F1);
        scene.Host.RunFrames(2);
        scene.Host.ReleaseKey(Key.F1);
        scene.Host.RunFrames(2);
        Assert.False(DevPanelEnabler.IsActive);
        Assert.False(Panel.content!.ActiveSelf);
        Assert.False(Panel.isButtonsDisplayed);
        Assert.Empty(scene.Errors);
    }

    [Theory]
    [InlineData(GameMode.Classic, 0)]
    [InlineData(GameMode.Adventure, 0)]
    public void The_toggle_covers_nothing_of_the_game_page(GameMode mode, int level)
    {
        using var scene = new PlayScene(new ActiveSession(mode, level), devPanel: Visible());
        scene.WaitForPopups();
        var toggle = Edges(Panel.toggleButton!);
        var page = PlayScene.Game.GameObject;
        // Only what the player can see counts: texts that are active and not empty, and active
        // buttons.
        var parts = page.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Content.Length > 0).Select(t => (t.GameObject.Name, t.RectTransform))
            .Concat(page.GetComponentsInChildren<Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => (b.GameObject.Name, b.GameObject.RectTransform!)));
        foreach (var (name, rect) in parts)
        {
            var other = Edges(rect);
            // Two rectangles overlap when their ranges overlap on both axes. The comparisons are
            // strict, so parts that merely touch pass: a toggle ending at 10 does not cover a text
            // starting at 10.
            Assert.False(toggle.Left < other.Right && other.Left < toggle.Right && toggle.Bottom < other.Top && other.Bottom < toggle.Top, $"the DEV toggle covers {name}");
        }
    }

    private static (float Left, float Right, float Bottom, float Top) Edges(RectTransform rect)
    {
        // Corner 0 is the bottom left and corner 2 the top right, which is enough for a rectangle
        // that is not rotated.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X, corners[0].Y, corners[2].Y);
    }

    [Fact]
    public void The_settings_open_over_the_panel_and_a_press_there_reaches_the_settings_not_the_panel()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), devPanel: Visible());
        scene.WaitForPopups();
        Hold(scene, 0.2f);
        scene.Host.Advance(0.3f);
        // The button is found before the settings open, and the press then goes to that same spot
        // on the screen with the settings lying over it.
        var fail = Button("Fail");
        Corvane.Game.Settings.UISettings.Open();
        Assert.True(scene.Host.RunUntil(() => PlayScene.Page<Corvane.Game.Settings.UISettings>().IsOpened, 2f));

        scene.Host.PressPointer(UIKit.ScreenCenter(fail.GameObject.RectTransform!));
        scene.Host.RunFrames(1);
        scene.Host.ReleasePointer();
        scene.Host.Advance(1f);

        // Fail ends the game as soon as it is clicked, so a game still active means the press did
        // not reach it.
        Assert.True(LevelController.IsGameActive, "the panel's Fail button took a press made over the settings");
        Assert.Null(PlayScene.ResultPage);
    }

    [Fact]
    public void A_start_without_settings_logs_the_error_and_has_no_panel()
    {
        // Loading is held back so that the module can be run first, without any settings assigned.
        // The scene must still load, with the error in its log.
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), load: false);
        new DevPanelInitModule().CreateComponent();
        scene.Load();
        Assert.Contains(DevPanelEnabler.MISSING_SETTINGS_MESSAGE, scene.Errors);
        Assert.Null(DevPanel.Instance);
    }

    /// <summary>
    /// The order matters as well as the names, since the children are compared in sequence. Buttons
    /// that do not suit the mode stay in the container but are inactive.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, 0, new[] { "Fail", "Complete", "Restart", "Save Replay", "Adventure Mode" })]
    [InlineData(GameMode.Adventure, 2, new[] { "Fail", "Complete", "Restart", "Save Replay", "Previous Level", "Next Level", "Classic Mode" })]
    public void The_list_shows_the_buttons_of_the_mode(GameMode mode, int level, string[] shown)
    {
        using var scene = new PlayScene(new ActiveSession(mode, level), devPanel: Visible());
        scene.WaitForPopups();
        Hold(scene, 0.2f);
        var active = new List<string>();
        foreach (var child in Panel.buttonsContainer!.Children)
        {
            if (child.GameObject.ActiveSelf) active.Add(child.GameObject.Name);
        }
        Assert.Equal(shown, active);
        // The column pops in one after another and ends at full size.
        scene.Host.Advance(0.5f);
        foreach (var child in Panel.buttonsContainer.Children) Assert.Equal(1f, child.LocalScale.X, 3);
    }

    /// <summary>
    /// Previous Level on the first level stays at 0 and does not go below it. A change of mode
    /// starts at level 0, whatever level was being played.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Adventure, 0, "Previous Level", GameMode.Adventure, 0)]
    [InlineData(GameMode.Adventure, 3, "Previous Level", GameMode.Adventure, 2)]
    [InlineData(GameMode.Adventure, 3, "Next Level", GameMode.Adventure, 4)]
    [InlineData(GameMode.Adventure, 3, "Restart", GameMode.Adventure, 3)]
    [InlineData(GameMode.Adventure, 3, "Classic Mode", GameMode.Classic, 0)]
    [InlineData(GameMode.Classic, 0, "Adventure Mode", GameMode.Adventure, 0)]
    [InlineData(GameMode.Classic, 0, "Restart", GameMode.Classic, 0)]
    public void A_jump_reloads_the_game_with_its_session_and_no_life_is_spent(GameMode mode, int level, string button, GameMode newMode, int newLevel)
    {
        using var scene = new PlayScene(new ActiveSession(mode, level), devPanel: Visible());
        scene.WaitForPopups();
        var lives = LivesSystem.Lives;
        // Kept to recognise the reload: the old level still counts as loaded just after the click,
        // so waiting for IsLevelLoaded alone could end before anything had changed.
        var before = LevelController.LevelRepresentation;
        Hold(scene, 0.2f);
        scene.Host.Advance(0.3f);
        scene.Click(Button(button));
        Assert.False(Panel.isButtonsDisplayed);
        Assert.True(scene.Host.RunUntil(() => LevelController.LevelRepresentation != before && LevelController.IsLevelLoaded, 5f), "the game did not reload");
        Assert.Equal(newMode, ActiveSession.Current.GameMode);
        Assert.Equal(newLevel, ActiveSession.Current.LevelIndex);
        Assert.Equal(lives, LivesSystem.Lives);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// The last value is the highest level index reached in the save: winning level 0 raises it to
    /// 1, and the other endings leave it at 0.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, "Fail", typeof(UIScoreGameOver), 0)]
    [InlineData(GameMode.Classic, "Complete", typeof(UIHighscoreGameOver), 0)]
    [InlineData(GameMode.Adventure, "Fail", typeof(UIGameOver), 0)]
    [InlineData(GameMode.Adventure, "Complete", typeof(UIComplete), 1)]
    public void Fail_and_complete_end_the_game_on_its_result_page_and_only_an_adventure_win_raises_the_progress(GameMode mode, string button, Type page, int reachedAfter)
    {
        using var scene = new PlayScene(new ActiveSession(mode, 0), devPanel: Visible());
        scene.WaitForPopups();
        if (mode == GameMode.Classic && button == "Complete")
        {
            // A game with a score and a kept board, which a finished game drops.
            scene.DragAndDrop(0, 0, 0);
            // Makes sure there is a kept game to drop; otherwise the HasGame check at the end
            // would pass without showing anything.
            Assert.True(Corvane.Game.LevelSystem.Continue.ClassicGameKeeper.HasGame);
        }
        var lives = LivesSystem.Lives;
        Hold(scene, 0.2f);
        scene.Host.Advance(0.3f);
        scene.Click(Button(button));
        Assert.False(LevelController.IsGameActive);
        // The game stops being active at once, but the result page comes later, so it is waited
        // for.
        Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, 10f), "no result page");
        Assert.IsType(page, PlayScene.ResultPage);
        Assert.Equal(reachedAfter, Corvane.Modules.Save.SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex);
        if (mode == GameMode.Classic)
        {
            // Lives are compared for classic games only; the adventure cases say nothing about
            // them.
            Assert.Equal(lives, LivesSystem.Lives);
            Assert.False(Corvane.Game.LevelSystem.Continue.ClassicGameKeeper.HasGame);
        }
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Save_replay_writes_the_game_so_far_as_a_replay_file_and_the_game_goes_on()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), devPanel: Visible());
        scene.DragAndDrop(0, 0, 0);
        scene.DragAndDrop(1, 4, 4);
        Hold(scene, 0.2f);
        scene.Host.Advance(0.3f);
        scene.Click(Button("Save Replay"));

        // Exactly one file may carry the prefix, so the folder must hold no saved replay from
        // before this test.
        var file = Assert.Single(Directory.GetFiles(Corvane.Game.Replays.ReplayStore.Folder, DevPanelGameButtons.SAVED_REPLAY_PREFIX + "*"));
        var record = Corvane.Game.Replays.GameRecordJson.ReadFile(file);
        // Each event repeats the arguments of one drag, in the order played: slot, then the x and
        // y of the cell.
        Assert.Equal(new[] { (0, 0, 0), (1, 4, 4) }, record.Events.Select(e => (e.Slot, e.X, e.Y)));
        // The game is still running when it is saved, so the record ends as interrupted, with the
        // score at that moment.
        Assert.Equal(Corvane.Game.Replays.ReplayOutcome.Interrupted, record.Outcome);
        Assert.Equal(Corvane.Game.LevelSystem.Scoring.Score.Value, record.End.score);
        Assert.True(LevelController.IsGameActive);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// Finds a button among the container's direct children by object name, whether or not it is
    /// active. A wrong name throws with that name in the message, which is easier to trace than a
    /// null reference later in the test.
    /// </summary>
    private static Button Button(string name)
    {
        foreach (var child in Panel.buttonsContainer!.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject.GetComponent<Button>()!;
        }
        throw new InvalidOperationException("no button " + name);
    }
}
