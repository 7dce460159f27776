using Corvane.Game.Autoplay;
using Corvane.Game.LevelMap;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.Lives;
using Corvane.Game.Settings;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Corvane.Tests.Play;
using Corvane.Tests.Progress;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.UI;

namespace Corvane.Tests.Menu;

/// <summary>The whole game without the pointer: every page's focus order walked by Tab, and a session from the menu through a Classic game, the settings and the map.</summary>
[Collection(EngineCollection.Name)]
public sealed class KeyboardNavigationTests
{
    private static UIFocusNavigator Focus => UIController.Instance!.Focus;

    private static void Tap(HeadlessHost host, Key key) => KeyboardPlayTests.Tap(host, key);

    /// <summary>Tabs once round the top page's focus order (from wherever focus comes back to): each button is focused once, under the ring, and the order wraps.</summary>
    internal static IReadOnlyList<Button> WalkFocusOrder(HeadlessHost host)
    {
        var order = Focus.FocusOrder().ToArray();
        Assert.NotEmpty(order);
        Tap(host, Key.Tab);
        var start = Array.IndexOf(order, Focus.Focused);
        Assert.True(start >= 0, "Tab focused nothing of the page");
        for (var i = 1; i <= order.Length; i++)
        {
            Assert.True(Focus.IsRingVisible, "the focus ring is not drawn");
            Tap(host, Key.Tab);
            Assert.Same(order[(start + i) % order.Length], Focus.Focused);
        }
        return order;
    }

    /// <summary>Tabs to the button (it must be in the top page's focus order) and presses it with Enter.</summary>
    private static void PressByKeys(HeadlessHost host, Button target)
    {
        var order = Focus.FocusOrder();
        Assert.Contains(target, order);
        for (var guard = 0; guard <= order.Count && Focus.Focused != target; guard++) Tap(host, Key.Tab);
        Assert.Same(target, Focus.Focused);
        Tap(host, Key.Enter);
    }

    private static bool Opened<T>() where T : UIPage => UIController.GetPage<T>() is { IsPageDisplayed: true, IsHiding: false } page && UIController.TopPage == page && !Overlay.IsActive;

    [Fact]
    public void From_the_menu_a_Classic_game_to_its_end_the_settings_and_back_then_a_map_level_all_by_keys()
    {
        using var menu = new MenuHarness();
        var host = menu.Host;
        host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
        Assert.Null(Focus.Focused);
        var menuOrder = WalkFocusOrder(host);
        // Reading order: the top bar before the big buttons, Classic above Adventure.
        Assert.True(IndexOf(menuOrder, MenuHarness.Menu.classicButton!) < IndexOf(menuOrder, MenuHarness.Menu.adventureButton!));
        // Esc on the main menu has nowhere to go back to.
        Tap(host, Key.Escape);
        Assert.True(Opened<UIMainMenu>());

        PressByKeys(host, MenuHarness.Menu.classicButton!);
        Assert.True(host.RunUntil(() => LevelController.IsLevelLoaded && !Overlay.IsActive && !LevelController.IsAnimationPlaying, 5f), "Classic did not start");
        Assert.True(host.RunUntil(() => !UIGame.IsBoardInputBlocked, 3f));

        PlayToTheEnd(host);
        var result = UIController.TopPage as UIResultPage;
        Assert.NotNull(result);
        WalkFocusOrder(host);
        // The result page's button starts the next Classic game.
        PressByKeys(host, result!.actionButton!);
        Assert.True(host.RunUntil(() => Opened<UIGame>() && LevelController.IsGameActive && !LevelController.IsAnimationPlaying, 5f), "the result page did not start a new game");

        // Esc in the game opens the settings; its Menu button leaves the level (asking first when it costs a life).
        Tap(host, Key.Escape);
        Assert.True(host.RunUntil(() => Opened<UISettings>() && UIController.IsPopupOpened, 2f), "Esc did not open the settings");
        WalkFocusOrder(host);
        PressByKeys(host, UIController.GetPage<UISettings>()!.buttons.OfType<SettingsMenuButton>().Single().button!);
        host.RunFrames(20);
        if (UIController.TopPage is UILevelQuitPopUp quit)
        {
            Assert.True(host.RunUntil(() => UIController.IsPopupOpened, 2f));
            PressByKeys(host, quit.confirmButton!);
        }
        Assert.True(host.RunUntil(Opened<UIMainMenu>, 5f), $"the settings did not lead back to the menu: {UIController.TopPage}");

        // The settings in the menu: walked, closed with Esc, and the focus is back where it was.
        PressByKeys(host, MenuHarness.Menu.settingsButton!);
        Assert.True(host.RunUntil(() => Opened<UISettings>() && UIController.IsPopupOpened, 2f));
        WalkFocusOrder(host);
        Tap(host, Key.Escape);
        Assert.True(host.RunUntil(() => Opened<UIMainMenu>() && !UIController.IsPopupOpened, 2f));
        Assert.Same(MenuHarness.Menu.settingsButton, Focus.Focused);

        PressByKeys(host, MenuHarness.Menu.adventureButton!);
        Assert.True(host.RunUntil(() => Opened<UIAdventure>() && !MapController.Instance!.IsAnimating, 3f));
        var mapOrder = WalkFocusOrder(host);
        Assert.Contains(mapOrder, b => b.GetComponent<MapLevelBehavior>() != null);

        // Page Up and Page Down scroll the map.
        var lowest = MapController.Instance!.LowestLoadedChunk!.Position;
        Tap(host, Key.PageUp);
        host.RunUntil(() => !MapController.Instance.IsAnimating, 2f);
        Assert.NotEqual(lowest, MapController.Instance.LowestLoadedChunk!.Position);
        Tap(host, Key.PageDown);
        host.RunUntil(() => !MapController.Instance.IsAnimating, 2f);

        // Esc goes back to the menu, and the menu's Adventure button opens the map again.
        Tap(host, Key.Escape);
        Assert.True(host.RunUntil(Opened<UIMainMenu>, 2f));
        PressByKeys(host, MenuHarness.Menu.adventureButton!);
        Assert.True(host.RunUntil(() => Opened<UIAdventure>() && !MapController.Instance!.IsAnimating, 3f));

        var first = MapController.Instance!.GameObject.GetComponentsInChildren<MapLevelBehavior>().Single(l => l.LevelId == 0).button!;
        PressByKeys(host, first);
        Assert.True(host.RunUntil(() => LevelController.IsLevelLoaded && !Overlay.IsActive, 5f), "the focused level did not start");
    }

    [Fact]
    public void The_add_lives_panel_is_walked_by_Tab_and_closed_by_Esc()
    {
        using var menu = new MenuHarness();
        var answered = false;
        UIAddLivesPanel.Show(_ => answered = true);
        Assert.True(menu.Host.RunUntil(() => Opened<UIAddLivesPanel>() && UIController.IsPopupOpened, 2f));
        WalkFocusOrder(menu.Host);
        Tap(menu.Host, Key.Escape);
        Assert.True(menu.Host.RunUntil(() => answered && Opened<UIMainMenu>(), 2f));
    }

    [Fact]
    public void The_board_picker_and_its_purchase_question_are_walked_by_keys_and_Esc_spends_nothing()
    {
        using var menu = new MenuHarness();
        var host = menu.Host;
        Corvane.Modules.Currency.CurrencyController.Set(Corvane.Modules.Currency.CurrencyType.Coins, 1000);
        host.Advance(UIMainMenu.SLIDE_DURATION + 0.2f);
        PressByKeys(host, MenuHarness.Menu.boardsButton!);
        Assert.True(host.RunUntil(() => Opened<Corvane.Game.SkinStore.UISkinPicker>() && UIController.IsPopupOpened, 2f), "the Boards button did not open the picker");
        var picker = UIController.GetPage<Corvane.Game.SkinStore.UISkinPicker>()!;
        var order = WalkFocusOrder(host);
        Assert.Contains(picker.closeButton!, order);

        PressByKeys(host, picker.Rows.Single(r => r.skin!.ID == "pastel").buyButton!);
        Assert.True(host.RunUntil(() => Opened<Corvane.Game.SkinStore.UISkinPurchasePopUp>(), 2f), "buying by keys did not ask");
        // Until its show animation ends the question is not yet among the open popups that Esc closes.
        Assert.True(host.RunUntil(() => UIController.PopupWindows.Count == 2, 2f));
        WalkFocusOrder(host);
        Tap(host, Key.Escape);
        Assert.True(host.RunUntil(() => Opened<Corvane.Game.SkinStore.UISkinPicker>() && UIController.PopupWindows.Count == 1, 2f));
        Assert.Equal(1000, Corvane.Modules.Currency.CurrencyController.Get(Corvane.Modules.Currency.CurrencyType.Coins));
        Tap(host, Key.Escape);
        Assert.True(host.RunUntil(() => Opened<UIMainMenu>() && !UIController.IsPopupOpened, 2f));
        Assert.Same(MenuHarness.Menu.boardsButton, Focus.Focused);
    }

    private static int IndexOf(IReadOnlyList<Button> order, Button button)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == button) return i;
        }
        return -1;
    }

    /// <summary>Plays by keys (any fitting move, drawn from a seeded source so the game ends) until a result page is on top; declines the revive with Esc.</summary>
    private static void PlayToTheEnd(HeadlessHost host)
    {
        var planner = new AutoplayPlanner();
        var random = new System.Random(3);
        for (var moves = 0; moves < 400; moves++)
        {
            if (UIController.TopPage is UIResultPage && !Overlay.IsActive) return;
            if (UIController.TopPage is UIRevivePopup && UIController.IsPopupOpened)
            {
                WalkFocusOrder(host);
                Tap(host, Key.Escape);
                host.RunFrames(5);
                continue;
            }
            if (UIGame.IsBoardInputBlocked || LevelController.IsAnimationPlaying || !LevelController.IsGameActive || !planner.TryPlan(LevelController.Round, out var move, pickAny: true, random: random))
            {
                host.Advance(0.1f);
                continue;
            }
            KeyboardPlayTests.PlayByKeys(host, move.Slot, move.Position);
        }
        Assert.Fail("the Classic game did not end");
    }
}
