/*
 * Plays the game through the keyboard on a headless host and checks how the board, dock, floating
 * figure, focus and pages answer. A move goes from Tap, which makes one key press, through
 * LiftAndWalk, which lifts a slot's figure and steps it to a cell, to PlayByKeys, which places it
 * and lets Settle wait out the animations. Rows turns the board into text so that two boards can
 * be compared. The game's state is static, so each test builds a PlayScene first, and the helpers
 * act on the scene that is live.
 */
using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Ludix.Hosting;
using Ludix.UI;
using Ludix.InputSystem;
using Ludix.Mathematics;

namespace Corvane.Tests.Play;

/// <summary>
/// Two scenes cannot live at once over static state; sharing one xUnit collection with
/// PlayFlowTests keeps the two classes from running in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Indexed by slot, which counts from 0 while the keys count from 1: slot 2 is lifted by
    /// Digit3.
    /// </summary>
    private static readonly Key[] slotKeys = { Key.Digit1, Key.Digit2, Key.Digit3 };

    /// <summary>Presses and lets go of a key, a frame each.</summary>
    internal static void Tap(HeadlessHost host, Key key)
    {
        host.HoldKey(key);
        host.RunFrames(1);
        // The released frame separates two taps of the same key, which would otherwise look like
        // one long hold.
        host.ReleaseKey(key);
        host.RunFrames(1);
    }

    /// <summary>Lifts the slot's figure by its number key and walks it with the arrows onto the cell.</summary>
    internal static void LiftAndWalk(HeadlessHost host, int slot, Vector2Int cell)
    {
        Tap(host, slotKeys[slot]);
        var floating = FloatingFigureBehavior.Instance!;
        // The slot needs a figure that fits somewhere on the board, since the digit of one that
        // fits nowhere only shakes it in its slot.
        Assert.True(floating.IsKeyDriven, $"slot {slot} was not lifted");
        // The bound ends the walk when the cell cannot be reached, and the check after the loop
        // then reports where the figure stopped. Crossing an 8 by 8 board takes at most 14 taps.
        for (var guard = 0; guard < 32 && floating.KeyCell != cell; guard++)
        {
            var at = floating.KeyCell;
            // Columns are settled before rows, one cell a tap. From (2, 3) to (4, 1) the keys are
            // Right, Right, Down, Down, because Up raises Y.
            Tap(host, at.X < cell.X ? Key.Right : at.X > cell.X ? Key.Left : at.Y < cell.Y ? Key.Up : Key.Down);
        }
        Assert.Equal(cell, floating.KeyCell);
    }

    /// <summary>Plays one move by keys and waits for the board's animations.</summary>
    internal static void PlayByKeys(HeadlessHost host, int slot, Vector2Int cell)
    {
        LiftAndWalk(host, slot, cell);
        Tap(host, Key.Enter);
        Settle(host);
    }

    private static void Settle(HeadlessHost host)
    {
        // Two frames let the drop take effect first; a check made too early could find no
        // animation playing yet and pass at once.
        host.RunFrames(2);
        Assert.True(host.RunUntil(() => !LevelController.IsAnimationPlaying, 5f));
        // Both hands play at the same pace: the combo's quiet time ends before the next move either way.
        host.Advance(0.5f);
    }

    [Fact]
    public void A_game_played_by_keys_reaches_the_same_board_and_score_as_the_same_moves_by_pointer()
    {
        // Both runs use the same seed, so a slot planned in the first run holds the same figure in
        // the second.
        const int seed = 11;
        var moves = new List<AutoplayMove>();
        string[] pointerBoard;
        long pointerScore;
        // This scene must be disposed before the second is built, and the rows and score are
        // copied out inside the block because Dispose resets the statics they come from.
        using (var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), seed))
        {
            var planner = new AutoplayPlanner();
            for (var i = 0; i < 18; i++)
            {
                // Each move is planned from the round as the last drop left it. Eighteen moves use
                // up six hands of three, so the runs must also agree on the deals in between.
                Assert.True(planner.TryPlan(LevelController.Round, out var move));
                moves.Add(move);
                scene.DragAndDrop(move.Slot, move.Position.X, move.Position.Y);
                Settle(scene.Host);
            }
            pointerBoard = Rows();
            pointerScore = Score.Value;
            Assert.True(pointerScore > 0);
        }

        using (var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0), seed))
        {
            for (var i = 0; i < moves.Count; i++)
            {
                Assert.True(PlayScene.Dock.Elements[moves[i].Slot].IsActive, $"move {i}: slot {moves[i].Slot} is empty");
                PlayByKeys(scene.Host, moves[i].Slot, moves[i].Position);
                Assert.False(PlayScene.Floating.IsSelected, $"move {i} was not placed");
            }
            Assert.Equal(pointerBoard, Rows());
            Assert.Equal(pointerScore, Score.Value);
            Assert.Empty(scene.Errors);
        }
    }

    /// <summary>
    /// The filled row is fifth from the top, so y = 8 - 1 - 4 = 3, with blocks at x 4 to 7. A pair
    /// aimed at (2, 3) covers free cells, while at (4, 3) it covers two blocks.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(4, 3, false)]
    public void A_figure_held_by_keys_floats_above_its_cells_with_a_shadow_and_never_sits_on_them_as_if_placed(int x, int y, bool fits)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        PlayScene.Fill("........", "........", "........", "........", "....XXXX", "........", "........", "........");
        PlayScene.Deal(PlayScene.Figure("XX"), PlayScene.Figure("X"), PlayScene.Figure("X"));

        LiftAndWalk(scene.Host, 0, new Vector2Int(x, y));
        scene.Host.Advance(0.3f);

        var visuals = PlayScene.Floating.FigureVisuals;
        var cells = visuals.Elements.Where(e => e.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, cells.Count);
        foreach (var cell in cells)
        {
            // The block's Position is its offset inside the figure, so with the figure at (2, 3)
            // the offset (1, 0) means board cell (3, 3).
            var under = PlayScene.Board.LevelMatrix[x + cell.Position.X, y + cell.Position.Y].Transform.Position;
            var drawn = cell.Transform.Position;
            // Raised off the board: clearly above the cell it aims at, in line with it across.
            Assert.InRange(drawn.Y - under.Y, 0.3f * visuals.ElementSize, 0.7f * visuals.ElementSize);
            Assert.Equal(under.X, drawn.X, 2);
            Assert.True(cell.shadowRenderer is { Enabled: true }, "a held figure casts no shadow");
            // Its fit shows on the board as a drag's does; a misfit shows none and stays see-through.
            Assert.Equal(fits, PlayScene.Board.LevelMatrix[x + cell.Position.X, y + cell.Position.Y].IsPreviewActive);
            Assert.Equal(fits ? 1f : FloatingFigureBehavior.MISFIT_COLOR.A, cell.spriteRenderer!.Color.A, 3);
        }

        // The pointer's own drag has no shadow.
        Tap(scene.Host, Key.Escape);
        // Esc has put the pair back, and slot 1's figure is dragged through the same visuals, so a
        // shadow left on from the key hold would show up here.
        scene.Host.PressPointer(PlayScene.SlotScreen(1));
        scene.Host.RunFrames(3);
        Assert.All(visuals.Elements.Where(e => e.GameObject.ActiveSelf), e => Assert.False(e.shadowRenderer is { Enabled: true }));
        scene.Release();
    }

    [Fact]
    public void Tab_walks_the_slots_then_the_top_buttons_and_back_and_Enter_presses_the_focused_button()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        PlayScene.Deal(PlayScene.Figure("XX"), PlayScene.Figure("X"), PlayScene.Figure("X"));
        var keys = PlayScene.Dock.GetComponent<DockKeyboardInput>()!;
        var focus = UIController.Instance!.Focus;
        var page = PlayScene.Game;
        // This scene is built without the menu, so the settings are the one top button; the game's build adds MENU first.
        var top = page.TopButtons().Select(b => b.GameObject.Name).ToArray();
        Assert.Contains(page.settingsButton!.GameObject.Name, top);
        // With settings as the one top button the walk is slot 0, slot 1, slot 2, settings, slot
        // 0, slot 1; the last two show that Tab wraps around and lifts again.
        var expected = new[] { "slot 0", "slot 1", "slot 2" }.Concat(top).Concat(new[] { "slot 0", "slot 1" }).ToArray();
        var walked = new List<string>();
        for (var i = 0; i < expected.Length; i++)
        {
            Tap(scene.Host, Key.Tab);
            // LiftedSlot is -1 while the keys hold nothing, and only then does the focused widget
            // name the stop.
            walked.Add(keys.LiftedSlot >= 0 ? "slot " + keys.LiftedSlot : focus.Focused?.GameObject.Name ?? "nothing");
        }

        Assert.Equal(expected, walked);
        // On a top button the arrows and Enter are the page's: Enter on the settings opens them.
        for (var guard = 0; guard < 8 && !(page.FocusesTopButtons && focus.Focused == page.settingsButton); guard++) Tap(scene.Host, Key.Tab);
        // The walk above ended with slot 1 lifted. Reaching the button must have put that figure
        // back, so that Enter goes to the button.
        Assert.False(PlayScene.Floating.IsSelected);
        Tap(scene.Host, Key.Enter);
        Assert.True(scene.Host.RunUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true, 2f), "Enter on the focused settings button did not open them");
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_misfit_shakes_and_stays_lifted_Esc_puts_it_back_then_opens_the_settings_and_never_leaves_the_level()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        PlayScene.Fill("........", "........", "........", "........", "....XXXX", "........", "........", "........");
        PlayScene.Deal(PlayScene.Figure("XX"), PlayScene.Figure("X"), PlayScene.Figure("X"));

        LiftAndWalk(scene.Host, 0, new Vector2Int(2, 3));
        Assert.True(PlayScene.Floating.IsSnapped);
        Assert.True(PlayScene.Board.LevelMatrix[3, 3].IsPreviewActive);
        Assert.False(PlayScene.Dock.Elements[0].IsActive);

        // The two steps lead through (3, 3), where the pair half covers a block, to (4, 3): a held
        // figure may cross cells where it does not fit, losing its snap and preview there.
        Tap(scene.Host, Key.Right);
        Tap(scene.Host, Key.Right);
        Assert.Equal(new Vector2Int(4, 3), PlayScene.Floating.KeyCell);
        Assert.False(PlayScene.Floating.IsSnapped);
        Assert.False(PlayScene.Board.LevelMatrix[3, 3].IsPreviewActive);
        var before = Rows();
        Tap(scene.Host, Key.Space);
        Assert.True(PlayScene.Floating.IsSelected);
        Assert.True(PlayScene.Floating.IsShaking);
        Assert.Equal(before, Rows());
        Assert.Equal(0, Score.Value);

        // The pointer's release does not drop a figure the keys hold.
        scene.Host.PressPointer(PlayScene.SlotScreen(2));
        scene.Host.RunFrames(2);
        scene.Release();
        Assert.True(PlayScene.Floating.IsKeyDriven);

        // Each Esc does one thing: the first only returns the held figure, and with nothing held
        // the next opens the settings.
        Tap(scene.Host, Key.Escape);
        Assert.False(PlayScene.Floating.IsSelected);
        Assert.True(PlayScene.Dock.Elements[0].IsActive);
        Assert.False(UIController.IsPopupOpened);

        Tap(scene.Host, Key.Escape);
        Assert.True(scene.Host.RunUntil(() => UIController.GetPage<UISettings>()?.IsOpened == true && UIController.IsPopupOpened, 2f), "Esc did not open the settings");
        // The board's keys wait while the settings cover it; the arrows walk the settings instead.
        Tap(scene.Host, Key.Digit1);
        Assert.False(PlayScene.Floating.IsSelected);
        var focus = UIController.Instance!.Focus;
        Tap(scene.Host, Key.Down);
        var first = focus.Focused;
        Tap(scene.Host, Key.Down);
        Assert.NotNull(first);
        Assert.NotNull(focus.Focused);
        Assert.NotSame(first, focus.Focused);
        // Screen Y grows downward, unlike the board's, so a widget further down has the larger
        // value.
        Assert.True(UIKit.ScreenCenter(focus.Focused!.GameObject.RectTransform!).Y > UIKit.ScreenCenter(first!.GameObject.RectTransform!).Y, $"Down went from {first.GameObject.Name} to {focus.Focused.GameObject.Name}");
        Tap(scene.Host, Key.Escape);
        Assert.True(scene.Host.RunUntil(() => !UIController.IsPopupOpened, 2f));
        Assert.True(LevelController.IsLevelLoaded);
        Assert.True(LevelController.IsGameActive);

        // Tab walks the active slots: 0, then 1 (the held one goes back).
        Tap(scene.Host, Key.Tab);
        Assert.Equal(0, PlayScene.Dock.GetComponent<DockKeyboardInput>()!.LiftedSlot);
        Tap(scene.Host, Key.Tab);
        Assert.Equal(1, PlayScene.Dock.GetComponent<DockKeyboardInput>()!.LiftedSlot);
        Assert.True(PlayScene.Dock.Elements[0].IsActive);
        Assert.False(PlayScene.Dock.Elements[1].IsActive);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_figure_that_fits_nowhere_shakes_in_its_slot_instead_of_lifting_and_the_end_of_moves_brings_the_revive_offer()
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        // Single holes on the diagonals, two to every row and column: no pair fits, and a single block fills one
        // without completing a line.
        PlayScene.Fill("X.XXX.XX", "XX.XXX.X", "XXX.XXX.", ".XXX.XXX", "X.XXX.XX", "XX.XXX.X", "XXX.XXX.", ".XXX.XXX");
        // After the single goes into (0, 0), row 0 still misses (4, 0) and column 0 misses (0, 4),
        // so nothing clears and the two pairs have nowhere to go.
        PlayScene.Deal(PlayScene.Figure("X"), PlayScene.Figure("XX"), PlayScene.Figure("XX"));
        var keys = PlayScene.Dock.GetComponent<DockKeyboardInput>()!;

        // A misfit pressed while a figure is held shakes and leaves the held one in the keys.
        Tap(scene.Host, Key.Digit1);
        Tap(scene.Host, Key.Digit2);
        Assert.Equal(0, keys.LiftedSlot);
        Assert.True(PlayScene.Dock.Elements[1].IsActive);
        Assert.True(PlayScene.Dock.Elements[1].IsShaking);
        // Tab past the only figure that fits goes on to the page's buttons, the held figure back in its slot.
        Tap(scene.Host, Key.Tab);
        Assert.Equal(-1, keys.LiftedSlot);
        Assert.True(PlayScene.Dock.Elements[0].IsActive);
        Assert.Same(PlayScene.Game.TopButtons()[0], UIController.Instance!.Focus.Focused);

        PlayByKeysWithoutWaiting(scene.Host, 0, new Vector2Int(0, 0));
        Assert.NotNull(LevelController.LevelFailTweenCase);
        Assert.True(PlayScene.Game.IsNoSpaceLabelShown);

        // The three taps take six frames, 0.1 s at 60 frames a second, so the countdown is still
        // running. A key that lifts nothing must not pause it, whereas a pick by pointer does.
        foreach (var key in new[] { Key.Digit2, Key.Digit3, Key.Tab })
        {
            Tap(scene.Host, key);
            Assert.False(PlayScene.Floating.IsSelected, $"{key} lifted a figure that fits nowhere");
            Assert.True(PlayScene.Dock.Elements[1].IsActive && PlayScene.Dock.Elements[2].IsActive);
            Assert.False(LevelController.LevelFailTweenCase!.IsPaused);
        }
        Assert.True(PlayScene.Dock.Elements[2].IsShaking);
        Assert.True(scene.Host.RunUntil(() => PlayScene.Revive.IsOpened, LevelController.NO_MOVES_DELAY + 0.5f), "the revive offer did not come");
        Assert.False(PlayScene.Game.IsNoSpaceLabelShown);
        Assert.Empty(scene.Errors);
    }

    /// <summary>Lifts, walks and places by keys, then lets the placement's frames run without waiting out its animations.</summary>
    private static void PlayByKeysWithoutWaiting(HeadlessHost host, int slot, Vector2Int cell)
    {
        // Settle is left out because it spends at least half a second, and the caller needs the
        // no-moves countdown still running.
        LiftAndWalk(host, slot, cell);
        Tap(host, Key.Enter);
        host.RunFrames(2);
        Assert.False(PlayScene.Floating.IsSelected, "the figure was not placed");
    }

    public static TheoryData<string> GamePages => new() { "revive", "quit", "target", "complete", "game over" };

    [Theory]
    [MemberData(nameof(GamePages))]
    public void Every_page_of_the_game_is_walked_by_Tab_and_Esc_closes_a_popup_but_never_a_result_page(string which)
    {
        using var scene = new PlayScene(new ActiveSession(GameMode.Classic, 0));
        switch (which)
        {
            case "revive": PlayScene.Revive.Show(5f, static _ => { }); break;
            case "quit": UIController.ShowPage(ScenePages.GetOrCreate<UILevelQuitPopUp>(UILevelQuitPopUp.PAGE_NAME, UILevelQuitPopUp.SORTING_ORDER)); break;
            case "target": PlayScene.Page<UITargetRequirementsPopup>().Show(new AdventureModeLevelData { requirementScore = 100 }); break;
            case "complete": PlayScene.Page<UIComplete>().Show(); break;
            default: PlayScene.Page<UIGameOver>().Show(); break;
        }
        scene.Host.RunFrames(2);
        var page = UIController.TopPage!;
        Assert.IsNotType<UIGame>(page);
        // A result page only has to be on top, while a popup must also have raised the popup flag.
        Assert.True(scene.Host.RunUntil(() => UIController.TopPage == page && (page is not IPopupWindow || UIController.IsPopupOpened), 3f), $"{which} did not open");
        scene.Host.Advance(1f);

        // A page with nothing to focus is accepted only if it is a popup, since Esc can close
        // that; a result page without a button would leave a keyboard player stuck.
        if (UIController.Instance!.Focus.FocusOrder().Count > 0) Menu.KeyboardNavigationTests.WalkFocusOrder(scene.Host);
        else Assert.IsAssignableFrom<IPopupWindow>(page);

        Tap(scene.Host, Key.Escape);
        scene.Host.Advance(1f);
        if (page is IPopupWindow) Assert.NotSame(page, UIController.TopPage);
        else Assert.Same(page, UIController.TopPage);
        Assert.True(LevelController.IsLevelLoaded);
    }

    /// <summary>
    /// Board row 0 is at the bottom, so row y goes to index Height - 1 - y (y = 3 of 8 lands at 4),
    /// the top-first layout that PlayScene.Fill takes. Only occupancy is kept, so boards that
    /// differ just in colour compare equal.
    /// </summary>
    internal static string[] Rows()
    {
        var board = PlayScene.Board;
        var rows = new string[board.Height];
        for (var y = 0; y < board.Height; y++)
        {
            var chars = new char[board.Width];
            for (var x = 0; x < board.Width; x++) chars[x] = board.LevelMatrix[x, y].IsOccupied ? 'X' : '.';
            rows[board.Height - 1 - y] = new string(chars);
        }
        return rows;
    }
}
