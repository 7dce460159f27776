/*
 * Drives the menu scene headlessly: where its buttons lead, how the level map opens, scrolls and
 * springs back, what the settings show and save, and what leaving a level costs in lives. A test
 * creates a MenuHarness first, because the static controllers it then reads (pages, map, lives,
 * save) belong to the running game, and time moves only when the host runs frames. The usual path
 * is to set up state, open a page, wait with RunUntil for it to settle, act by pointer or event,
 * then read the controllers. Saved progress has to be set before the map is initialised and
 * opened.
 */
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelMap;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.Lives;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Tests.Progress;
using Ludix.Scenes;

namespace Corvane.Tests.Menu;

/// <summary>
/// Test classes in one xUnit collection don't run in parallel, which matters here because the
/// controllers are static and two games at once would overwrite each other's pages, lives and save.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MenuSceneTests
{
    /// <summary>
    /// Resting position of the lowest chunk when the map is scrolled fully down. Map positions are
    /// fractions of the screen height counted from the bottom, so this is a fifth of the way up.
    /// </summary>
    private const float Bottom = 0.2f;

    /// <summary>
    /// Looked up on each use, not stored, so it follows whichever instance is current.
    /// </summary>
    private static MapController Map => MapController.Instance!;

    /// <summary>
    /// Reads whichever chunk is lowest at that moment, so the value jumps when a chunk is loaded or
    /// dropped at the bottom edge. It suits tests that stay at the bottom; tests that scroll
    /// further hold on to one chunk instead.
    /// </summary>
    private static float Lowest => Map.LowestLoadedChunk!.Position;

    /// <summary>
    /// Goes to the map directly through the page controller, without the menu's button. It returns
    /// only when the page is displayed, no popup is open and the map has stopped moving, since a
    /// popup blocks scrolling and a running animation would shift the positions a test is about to
    /// measure.
    /// </summary>
    private static void OpenMap(MenuHarness menu)
    {
        UIController.HidePage<UIMainMenu>();
        UIController.ShowPage<UIAdventure>();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UIAdventure>()!.IsPageDisplayed && UIController.PopupWindows.Count == 0 && !Map.IsAnimating, 2f));
    }

    /// <summary>
    /// Takes a zero-based index: 25 means that the level labelled 26 is the current one. It only
    /// changes the save object, so call it before Map.Init and OpenMap.
    /// </summary>
    private static void SetReached(int level) => SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex = level;

    /// <summary>Drags the pointer from one height to another (pixels from the top) in equal steps, one per frame, releasing on the last.</summary>
    private static void Drag(MenuHarness menu, float fromY, float toY, int steps)
    {
        menu.Host.PressPointer(new Vector2(540f, fromY));
        menu.Host.RunFrames(1);
        // Only steps - 1 moves happen here, as the release makes the last one. From 700 to 1000 in
        // 6 steps the pointer visits 750, 800, 850, 900 and 950, then lets go at 1000 while still
        // moving, which is what gives the map a speed to glide on.
        for (var i = 1; i < steps; i++)
        {
            menu.Host.MovePointer(new Vector2(540f, fromY + (toY - fromY) * i / steps));
            menu.Host.RunFrames(1);
        }
        menu.Host.ReleasePointer(new Vector2(540f, toY));
        menu.Host.RunFrames(1);
    }

    [Fact]
    public void The_menus_buttons_lead_where_they_say()
    {
        using var menu = new MenuHarness();
        // The store and gift buttons are still sliding in when the menu reports open.
        menu.Host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
        menu.Click(MenuHarness.Menu.iapStoreButton!);
        var store = UIController.GetPage<UIStore>()!;
        // The store opens over the menu as an overlay, so the menu needs no reopening after the
        // close button and the gift button can be clicked straight away.
        Assert.True(store.IsPageDisplayed && store.IsOverlay);
        menu.Host.Advance(0.6f);
        menu.Click(store.closeButton!);
        Assert.True(menu.Host.RunUntil(() => !store.IsPageDisplayed, 1f));
        menu.Click(MenuHarness.Menu.giftCodeButton!);
        Assert.Equal(GiftCodeAccess.NOT_READY_MESSAGE, SystemMessage.ShownMessage);

        menu.Click(MenuHarness.Menu.adventureButton!);
        // Both conditions are needed: the map page has to be up and the menu page gone before the
        // map's back button is clicked.
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UIAdventure>()!.IsPageDisplayed && !MenuHarness.Menu.IsPageDisplayed, 2f));
        Assert.True(Map.IsShown);
        menu.Click(UIController.GetPage<UIAdventure>()!.backButton!);
        Assert.True(menu.Host.RunUntil(() => MenuHarness.Menu.IsPageDisplayed && !UIController.GetPage<UIAdventure>()!.IsPageDisplayed, 2f));
        // Leaving the map unloads its chunks, so none stay behind the menu.
        Assert.Empty(Map.LoadedChunks);

        menu.Click(MenuHarness.Menu.classicButton!);
        Assert.True(menu.Host.RunUntil(() => LevelController.IsLevelLoaded, 3f));
        Assert.Equal(Corvane.Game.LevelSystem.Data.GameMode.Classic, ActiveSession.Current.GameMode);
        // Starting Classic takes no life, so the count is still at its maximum.
        Assert.Equal(LivesSystem.MaxLivesCount, LivesSystem.Lives);
    }

    [Fact]
    public void The_map_opens_on_the_current_level_of_the_example_and_a_locked_level_says_what_opens_it_instead_of_starting()
    {
        using var menu = new MenuHarness();
        SetReached(25);
        // Templates of 10, 12 and 8 levels put the chunk starts at 0, 10 and 22. Index 25
        // therefore falls in chunk 2 as its fourth level (22, 23, 24, 25) and carries the label
        // 26.
        Map.Init(MapRulesTests.Templates(10, 12, 8));
        OpenMap(menu);

        // Single also proves that exactly one loaded level is in the Reached state.
        var current = Map.LoadedChunks.SelectMany(c => c.levels).Single(l => l.State == MapLevelState.Reached);
        var chunk = Map.LoadedChunks.Single(c => c.levels.Contains(current));
        Assert.Equal((2, 22, "26"), (chunk.ChunkId, chunk.StartLevelCount, current.levelNumber!.Content));
        // The map opens scrolled so that the current level sits at 0.4 of the screen height,
        // whatever its chunk's own position is.
        Assert.Equal(0.4f, chunk.Position + chunk.LevelHeight(current), 3);
        // Chunks are stacked without gaps, and only those over the screen exist.
        for (var i = 1; i < Map.LoadedChunks.Count; i++) Assert.Equal(Map.LoadedChunks[i - 1].Position + Map.LoadedChunks[i - 1].AdjustedHeight, Map.LoadedChunks[i].Position, 4);
        // The screen spans 0 to 1; a chunk must overlap that span, with 0.05 of slack at either
        // edge.
        Assert.All(Map.LoadedChunks, c => Assert.True(c.Position <= 1.05f && c.Position + c.AdjustedHeight >= -0.05f));

        // Index 27 is level 28, two past the current index 25, so levels 26 and 27 are the ones
        // still to be completed.
        var locked = chunk.levels.First(l => l.LevelId == 27);
        Assert.Equal(MapLevelState.Closed, locked.State);
        menu.Click(locked.button!);
        Assert.Equal("Complete levels 26 and 27 to unlock level 28.", Corvane.Modules.UI.Messages.SystemMessage.ShownMessage);
        // A level start would need time to change the scene, so a second passes before checking
        // that the menu is still active and no life has been locked.
        menu.Host.Advance(1f);
        Assert.Equal(GameConsts.SCENE_MENU, SceneManager.ActiveScene.Name);
        Assert.False(LivesSystem.IsLocked);
    }

    /// <summary>
    /// Both ids are zero-based while the message counts from one. With index 3 reached, index 4
    /// needs only level 4, index 5 needs levels 4 and 5, and index 9 needs six levels, which are
    /// written as the range 4 to 9.
    /// </summary>
    [Theory]
    [InlineData(4, 3, "Complete level 4 to unlock level 5.")]
    [InlineData(5, 3, "Complete levels 4 and 5 to unlock level 6.")]
    [InlineData(9, 3, "Complete levels 4 to 9 to unlock level 10.")]
    public void A_locked_level_names_the_levels_that_open_it(int levelId, int reachedId, string message) =>
        Assert.Equal(message, MapLevelBehavior.LockedMessage(levelId, reachedId));

    [Fact]
    public void A_drag_past_the_bottom_meets_resistance_and_springs_back()
    {
        using var menu = new MenuHarness();
        OpenMap(menu);
        Assert.Equal(0, Map.LowestLoadedChunk!.ChunkId);
        // Level 0 is in the lowest chunk, so the map opens at its lower limit. The bottom piece
        // checked next is active only if chunk 0 is really the one shown.
        Assert.True(Lowest <= Bottom + 1e-4f);
        Assert.True(Map.LowestLoadedChunk.bottom!.GameObject.ActiveSelf);

        // Pull the map up by half a screen: it gives at most 0.1 more.
        menu.Host.PressPointer(new Vector2(540f, 1300f));
        menu.Host.RunFrames(1);
        // The peak is kept over the whole drag, so an overshoot in the middle would be caught even
        // if the map had settled by the end.
        var highest = 0f;
        for (var y = 1280f; y >= 340f; y -= 20f)
        {
            menu.Host.MovePointer(new Vector2(540f, y));
            menu.Host.RunFrames(1);
            highest = MathF.Max(highest, Lowest);
        }
        // The lower bound proves that the map does give a little, the upper one that 960 pixels of
        // pull are held to 0.1 above the resting position.
        Assert.InRange(highest, Bottom + 0.02f, Bottom + 0.1f + 1e-4f);
        menu.Host.ReleasePointer();
        menu.Host.Advance(0.15f);
        // After 0.15 seconds the spring must still be on its way, between rest and peak; an
        // instant snap back would fail here. After 0.45 seconds in all it has to be at rest.
        Assert.InRange(Lowest, Bottom + 1e-3f, highest);
        menu.Host.Advance(0.3f);
        Assert.Equal(Bottom, Lowest, 3);
    }

    [Fact]
    public void A_fast_drag_glides_on_and_a_slow_one_stops_where_it_is_let_go()
    {
        using var menu = new MenuHarness();
        SetReached(25);
        // Initialised again with its own data so that the map is set up after the reached level
        // was changed.
        Map.Init(Map.Data);
        OpenMap(menu);

        // Followed through a chunk that stays loaded, as chunks come and go at the screen's edges.
        var chunk = Map.LoadedChunks.Single(c => c.ChunkId == 2);
        var start = chunk.Position;
        Drag(menu, 700f, 1000f, 6);
        var released = chunk.Position;
        // Pointer heights count from the top and chunk positions from the bottom, so dragging from
        // 700 to 1000 lowers the chunk's position.
        Assert.True(released < start - 0.1f, "the drag did not move the map down");
        menu.Host.Advance(1.2f);
        Assert.True(chunk.Position < released - 0.02f, $"no glide: {released} then {chunk.Position}");
        Assert.False(Map.IsAnimating);

        // Holding still before letting go leaves no flick to glide on.
        menu.Host.PressPointer(new Vector2(540f, 900f));
        menu.Host.RunFrames(1);
        menu.Host.MovePointer(new Vector2(540f, 850f));
        menu.Host.RunFrames(3);
        var held = chunk.Position;
        menu.Host.ReleasePointer();
        menu.Host.Advance(1f);
        // Compared with the position before the release, so any movement after letting go counts
        // as a glide.
        Assert.Equal(held, chunk.Position, 5);
    }

    [Fact]
    public void The_wheel_scrolls_the_map_and_an_open_popup_blocks_it()
    {
        using var menu = new MenuHarness();
        SetReached(25);
        Map.Init(Map.Data);
        OpenMap(menu);
        // The pointer is placed over the map before the wheel is turned.
        menu.Host.MovePointer(new Vector2(540f, 900f));
        var chunk = Map.LoadedChunks.Single(c => c.ChunkId == 2);
        var before = chunk.Position;
        menu.Host.Scroll(new Vector2(0f, 1f));
        menu.Host.RunFrames(2);
        // One notch up lowers the chunks by one wheel step, bringing higher levels into view.
        Assert.Equal(before - MapController.WHEEL_STEP, chunk.Position, 4);

        UIAddLivesPanel.Show(static _ => { });
        Assert.True(menu.Host.RunUntil(() => UIController.IsPopupOpened, 2f));
        var blocked = chunk.Position;
        // Drag and wheel are both tried under the popup, with half a second for any delayed glide
        // to show. The comparison has no tolerance, because the map must not move at all.
        Drag(menu, 600f, 1200f, 8);
        menu.Host.Scroll(new Vector2(0f, -2f));
        menu.Host.Advance(0.5f);
        Assert.Equal(blocked, chunk.Position);
    }

    [Fact]
    public void A_sound_switch_persists_across_a_restart()
    {
        using var menu = new MenuHarness();
        AudioController.Init(new AudioClips(), 0);
        // Starts from a mixed state, music on and sound off, so the universal switch has to decide
        // how to count it.
        AudioController.SetVolume(AudioType.Sound, 0f);
        UISettings.Open();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UISettings>()!.IsOpened && UIController.IsPopupOpened, 2f));
        var universal = UIController.GetPage<UISettings>()!.buttons.OfType<SettingsSoundToggleButton>().Single(b => b.universal);
        // Music at 1 and sound at 0 count as off; the click turns both on.
        Assert.False(universal.IsOn);
        menu.Click(universal.button!);
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Music) && AudioController.IsAudioTypeActive(AudioType.Sound));
        menu.Click(universal.button!);
        // The second click leaves both at 0, which differs from the starting 1 and 0. What is read
        // after the restart must therefore come from the switch and not from the setup.
        Assert.Equal((0f, 0f), (AudioController.GetVolume(AudioType.Music), AudioController.GetVolume(AudioType.Sound)));

        menu.Restart();
        // The audio controller is initialised again after the restart, and no volume is set this
        // time, so the zeros can only come from the save.
        AudioController.Init(new AudioClips(), 0);
        Assert.Equal((0f, 0f), (AudioController.GetVolume(AudioType.Music), AudioController.GetVolume(AudioType.Sound)));
        UISettings.Open();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UISettings>()!.IsOpened, 2f));
        Assert.False(UIController.GetPage<UISettings>()!.buttons.OfType<SettingsSoundToggleButton>().Single(b => b.universal).IsOn);
    }

    /// <summary>
    /// The Help row appears only for the https address; with the default constant or a mailto
    /// address it is hidden, leaving five rows instead of six.
    /// </summary>
    [Theory]
    [InlineData(UISettings.HELP_URL, new[] { "[Sound]", "[Music]", "[Effects]", "[Vibration]", "[Recent Games]" })]
    [InlineData("mailto:help@corvane-games.net", new[] { "[Sound]", "[Music]", "[Effects]", "[Vibration]", "[Recent Games]" })]
    [InlineData("https://corvane-games.net/help", new[] { "[Sound]", "[Music]", "[Effects]", "[Vibration]", "[Help]", "[Recent Games]" })]
    public void The_settings_in_the_menu_hide_what_does_not_apply_and_the_panel_fits_the_rest(string helpUrl, string[] rows)
    {
        using var menu = new MenuHarness();
        var opened = new List<string>();
        // Opened addresses go into the list instead of to the system's browser, so the test can
        // compare them.
        UrlOpener.SetLauncher(opened.Add);
        UIController.GetPage<UISettings>()!.helpUrl = helpUrl;
        UISettings.Open();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UISettings>()!.IsOpened, 2f));
        var settings = UIController.GetPage<UISettings>()!;
        var shown = settings.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.GameObject.Name).ToArray();
        Assert.Equal(rows, shown);
        // There is one gap fewer than there are rows: five rows take four spacings, six take five.
        // A hidden row must leave neither its height nor its gap behind.
        Assert.Equal(UISettings.HEADER_HEIGHT + rows.Length * UISettings.ROW_HEIGHT + (rows.Length - 1) * UISettings.ROW_SPACING + UISettings.BOTTOM_PADDING, settings.PanelHeight, 3);
        // The row that shows opens the configured page.
        foreach (var help in settings.buttons.OfType<SettingsLinkButton>().Where(b => b.GameObject.ActiveInHierarchy)) help.OnClick();
        Assert.Equal(rows.Contains("[Help]") ? new[] { helpUrl } : Array.Empty<string>(), opened);
        // Pressed through its event: the headless pointer position of rows in a resized panel lags a frame pass (see the report).
        settings.closeButton!.OnClick.Invoke();
        Assert.True(menu.Host.RunUntil(() => !settings.IsPageDisplayed && !UIController.IsPopupOpened, 2f));
    }

    [Fact]
    public void The_settings_in_a_level_and_their_key_bindings_are_centred_together_on_the_screen()
    {
        using var menu = new MenuHarness();
        MenuController.Instance!.OnClassicModeSelected();
        Assert.True(menu.Host.RunUntil(() => LevelController.IsLevelLoaded && !Corvane.Modules.UI.Overlays.Overlay.IsActive, 3f));
        UISettings.Open();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true, 2f));
        // Lets the opening animation finish, so the corners are measured at their final size and
        // place.
        menu.Host.Advance(UISettings.ANIMATION_DURATION);
        var settings = UIController.GetPage<UISettings>()!;
        Assert.Contains(settings.Rows, r => r.GameObject.Name == "[Leave Level]" && r.GameObject.ActiveSelf);

        // Window pixels, from the top: the panel's top edge and the key bindings' bottom edge.
        var top = Corners((Ludix.UI.RectTransform)settings.Rows[0].Parent!).Top;
        var bottom = Corners(settings.keyBindings!.RectTransform).Bottom;
        Assert.True(top >= 0f && bottom <= Ludix.Core.Screen.Height, $"the settings run from {top} to {bottom}, off the screen");
        // The margin above the panel must equal the margin under the key bindings to within one
        // pixel.
        Assert.Equal(top, Ludix.Core.Screen.Height - bottom, 1f);
    }

    [Fact]
    public void The_settings_show_the_games_version_in_a_small_line_between_the_title_and_the_first_row()
    {
        using var menu = new MenuHarness();
        UISettings.Open();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true, 2f));
        menu.Host.Advance(UISettings.ANIMATION_DURATION);
        var settings = UIController.GetPage<UISettings>()!;

        var line = settings.versionLine!;
        Assert.Equal("Version " + Ludix.Core.Application.Version, line.Content);
        Assert.True(line.GameObject.ActiveInHierarchy);
        var (lineTop, lineBottom) = Corners(line.RectTransform);
        var firstRow = Corners(settings.Rows[0]).Top;
        var panelTop = Corners((Ludix.UI.RectTransform)settings.Rows[0].Parent!).Top;
        // Window heights grow downwards, so the line's top must be the larger number to lie inside
        // the panel, and its bottom must not pass the first row's top.
        Assert.True(lineTop > panelTop && lineBottom <= firstRow, $"the version line runs from {lineTop} to {lineBottom}, the panel from {panelTop}, its first row from {firstRow}");
    }

    /// <summary>
    /// Returns the top and bottom edges in window pixels counted from the top, so Top is the
    /// smaller number for a rectangle on screen. Corner 2 supplies the upper edge and corner 0 the
    /// lower one.
    /// </summary>
    private static (float Top, float Bottom) Corners(Ludix.UI.RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (Ludix.Rendering.PlayArea.UIToWindow(new Vector2(corners[2].X, corners[2].Y)).Y, Ludix.Rendering.PlayArea.UIToWindow(new Vector2(corners[0].X, corners[0].Y)).Y);
    }

    /// <summary>
    /// With infinite lives there is nothing to lose, so the level is left without a question and
    /// the count stays the same; otherwise the question comes first and one life goes.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Leaving_a_level_through_settings_asks_spends_one_life_and_saves(bool infinite, bool asks)
    {
        using var menu = new MenuHarness();
        if (infinite) LivesSystem.EnableInfiniteMode(3600);
        // Read after infinite mode is switched on and before the level starts, so it is the count
        // that the end of the test has to compare with.
        var lives = LivesSystem.Lives;
        MenuController.Instance!.OnAdventureLevelClicked(0);
        Assert.True(menu.Host.RunUntil(() => LevelController.IsLevelLoaded && !Corvane.Modules.UI.Overlays.Overlay.IsActive, 3f));
        // Starting an adventure level locks a life even in infinite mode; leaving through the
        // settings has to release that lock.
        Assert.True(LivesSystem.IsLocked);

        UISettings.Open();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true && UIController.IsPopupOpened, 2f));
        Assert.True(UIGame.IsBoardInputBlocked, "the board takes drags under the settings");
        var leave = UIController.GetPage<UISettings>()!.buttons.OfType<SettingsMenuButton>().Single();
        Assert.True(leave.GameObject.ActiveInHierarchy);
        // A new game may have no save file yet; an empty array then stands for it, and any file
        // written on leaving counts as a change.
        var saved = File.Exists(menu.Folder.SavePath) ? File.ReadAllBytes(menu.Folder.SavePath) : Array.Empty<byte>();
        leave.button!.OnClick.Invoke();

        if (asks)
        {
            Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UILevelQuitPopUp>()?.IsOpened == true, 2f));
            // Asking alone must not leave the level: the game scene stays active until the confirm
            // button is pressed.
            Assert.Equal(GameConsts.SCENE_GAME, SceneManager.ActiveScene.Name);
            UIController.GetPage<UILevelQuitPopUp>()!.confirmButton!.OnClick.Invoke();
        }
        Assert.True(menu.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameConsts.SCENE_MENU && MenuHarness.Menu.IsPageDisplayed, 3f));
        Assert.Equal(infinite ? lives : lives - 1, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
        Assert.NotEqual(saved, File.ReadAllBytes(menu.Folder.SavePath));
    }

    /// <summary>
    /// Of the three games only the adventure with limited lives asks. Infinite lives also hold the
    /// lock but lose nothing, and Classic holds no lock at all.
    /// </summary>
    [Theory]
    [InlineData("adventure", true)]
    [InlineData("infinite lives", false)]
    [InlineData("classic", false)]
    public void The_game_pages_menu_button_asks_while_a_life_is_held_and_leaves_the_lock_for_the_next_start(string game, bool asks)
    {
        using var menu = new MenuHarness();
        if (game == "infinite lives") LivesSystem.EnableInfiniteMode(3600);
        var lives = LivesSystem.Lives;
        if (game == "classic") MenuController.Instance!.OnClassicModeSelected();
        else MenuController.Instance!.OnAdventureLevelClicked(0);
        Assert.True(menu.Host.RunUntil(() => LevelController.IsLevelLoaded && !Corvane.Modules.UI.Overlays.Overlay.IsActive && !UIGame.IsBoardInputBlocked, 5f));
        var held = LivesSystem.IsLocked;
        Assert.Equal(game != "classic", held);
        var menuButton = UIGame.Current!.menuButton!;

        if (asks)
        {
            menu.Click(menuButton);
            // Staying is tried first: the game must go on with its lives untouched, and the menu
            // button must be able to ask again afterwards.
            AnswerTheQuitQuestion(menu, leave: false);
            menu.Host.Advance(1f);
            Assert.Equal(GameConsts.SCENE_GAME, SceneManager.ActiveScene.Name);
            Assert.True(LevelController.IsGameActive);
            Assert.Equal(lives, LivesSystem.Lives);
        }
        menu.Click(menuButton);
        if (asks) AnswerTheQuitQuestion(menu, leave: true);
        else Assert.False(UIController.HasPage<UILevelQuitPopUp>() && UIController.GetPage<UILevelQuitPopUp>()!.IsPageDisplayed);
        Assert.True(menu.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameConsts.SCENE_MENU && MenuHarness.Menu.IsPageDisplayed, 3f));

        // Neither given back nor spent on the way out: the lock stays, and the next start settles it.
        Assert.Equal(lives, LivesSystem.Lives);
        Assert.Equal(held, LivesSystem.IsLocked);
        // Only the adventure with limited lives has a held life to settle; the restart then finds
        // the lock, takes one life and clears it.
        if (game != "adventure") return;
        menu.Restart();
        Assert.Equal(lives - 1, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
    }

    /// <summary>Waits for the level-quit question to open and grow in, then presses Leave or Stay.</summary>
    private static void AnswerTheQuitQuestion(MenuHarness menu, bool leave)
    {
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UILevelQuitPopUp>()?.IsOpened == true, 2f), "the level-quit question did not open");
        // The button is clicked at its place on the screen, so the popup has to reach full size
        // first.
        menu.Host.Advance(UIConfirmPopUp.ANIMATION_DURATION + 0.1f);
        var popup = UIController.GetPage<UILevelQuitPopUp>()!;
        menu.Click(leave ? popup.confirmButton! : popup.closeButton!);
    }

    [Fact]
    public void Staying_in_the_level_keeps_the_life_and_the_game()
    {
        using var menu = new MenuHarness();
        var lives = LivesSystem.Lives;
        MenuController.Instance!.OnAdventureLevelClicked(0);
        Assert.True(menu.Host.RunUntil(() => LevelController.IsLevelLoaded && !Corvane.Modules.UI.Overlays.Overlay.IsActive, 3f));
        // A "stay" answer given directly, with no question open, must change nothing; the same
        // handler is then reached through the real popup.
        SettingsMenuButton.OnQuitAnswered(false);
        UILevelQuitPopUp.Show(SettingsMenuButton.OnQuitAnswered);
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UILevelQuitPopUp>()!.IsOpened, 2f));
        menu.Click(UIController.GetPage<UILevelQuitPopUp>()!.closeButton!);
        // Gives a mistaken scene change time to happen before the checks. The lock must still be
        // held, because the level is still being played.
        menu.Host.Advance(1f);
        Assert.Equal(GameConsts.SCENE_GAME, SceneManager.ActiveScene.Name);
        Assert.Equal(lives, LivesSystem.Lives);
        Assert.True(LivesSystem.IsLocked);
    }
}
