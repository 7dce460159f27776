/*
 * Drives the static UIController through whole page lives: showing, hiding, caching, pausing
 * popups, the Escape key and use before set-up. Pages are added to a UIScene first, then
 * scene.Init registers them, and Host.Advance runs their 0.3 s animations. When an animation ends,
 * the page itself reports to OnPageOpened or OnPageClosed, so steps of 0.5 s leave a page settled,
 * while checks made without advancing see it in between. Logged errors and warnings are part of
 * the expected result.
 */
using Corvane.Modules.Timing;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Timing;

namespace Corvane.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which they need because
/// the controller, time scale and pools are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UIControllerTests
{
    [Fact]
    public void Pages_show_and_hide_by_type_with_their_events_and_callbacks_in_order()
    {
        using var scene = new UIScene();
        var menu = scene.AddPage<MenuPage>();
        var settings = scene.AddPage<SettingsPopup>();
        scene.Init();
        var events = new List<string>();
        UIController.PageOpened += (page, type) => events.Add("opened " + type.Name);
        UIController.PageClosed += (page, type) => events.Add("closed " + type.Name);
        UIController.PopupOpened += (popup, state) => events.Add("popup " + state);
        UIController.PopupClosed += (popup, state) => events.Add("popup " + state);
        Assert.False(menu.Canvas!.Enabled);

        UIController.ShowPage<MenuPage>();
        // Showing a page that is already displayed does nothing: Shows stays at 1 and "opened
        // MenuPage" appears once in the events.
        UIController.ShowPage<MenuPage>();
        Assert.True(menu.IsPageDisplayed);
        Assert.True(menu.Canvas!.Enabled);
        UIController.ShowPage<SettingsPopup>();
        // The page counts as displayed from the call on, but a popup counts as open only after its
        // show animation has finished and reported back.
        Assert.False(UIController.IsPopupOpened);
        scene.Host.Advance(0.5f);
        Assert.True(UIController.IsPopupOpened);

        var closed = false;
        UIController.HidePage<SettingsPopup>(() => closed = true);
        // During the hide animation the page is still displayed, but its raycaster is already off,
        // so it takes no more pointer input.
        Assert.True(settings.IsPageDisplayed);
        Assert.False(settings.GraphicRaycaster!.Enabled);
        scene.Host.Advance(0.5f);

        Assert.True(closed);
        Assert.False(settings.IsPageDisplayed);
        Assert.False(UIController.IsPopupOpened);
        Assert.Equal(1, menu.Shows);
        // The order matters to listeners: the page event comes before the popup event, both on
        // opening and on closing.
        Assert.Equal(new[] { "opened MenuPage", "opened SettingsPopup", "popup True", "closed SettingsPopup", "popup False" }, events);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Hiding_two_pages_before_either_closed_runs_both_callbacks_and_a_page_not_shown_calls_back_at_once()
    {
        using var scene = new UIScene();
        scene.AddPage<MenuPage>();
        scene.AddPage<SettingsPopup>();
        scene.Init();
        UIController.ShowPage<MenuPage>();
        UIController.ShowPage<SettingsPopup>();
        scene.Host.Advance(0.5f);
        var calls = new List<string>();

        // QuitPopup was never added, so there is no animation to wait for; the callback runs at
        // once and an error is logged.
        UIController.HidePage<QuitPopup>(() => calls.Add("unknown"));
        UIController.HidePage<MenuPage>(() => calls.Add("menu"));
        UIController.HidePage<SettingsPopup>(() => calls.Add("settings"));
        // The popup is already closing, so this call only adds its callback to the waiting ones;
        // Hides stays at 1 and both callbacks run in the order given.
        UIController.HidePage<SettingsPopup>(() => calls.Add("settings again"));
        Assert.Equal(new[] { "unknown" }, calls);
        scene.Host.Advance(0.5f);
        UIController.HidePage<MenuPage>(() => calls.Add("menu closed already"));

        Assert.Equal(new[] { "unknown", "menu", "settings", "settings again", "menu closed already" }, calls);
        Assert.Equal(1, UIController.GetPage<SettingsPopup>()!.Hides);
        Assert.Contains("[UIController]: Page type QuitPopup was not found in the registered pages!", scene.Errors);
    }

    [Fact]
    public void A_cached_page_is_built_once_on_first_use_unless_it_destroys_itself_when_closed()
    {
        using var scene = new UIScene();
        // The counter is static and outlives a test, so it has to start from zero here.
        RewardsPopup.Built = 0;
        scene.Controller.cachedPages = new CachedPages(PageData.For(UIPage.TemplateOf<RewardsPopup>("Rewards"), autoDestroy: false));
        scene.Init();
        // Registering a template builds nothing. HasPage only looks, whereas GetPage below builds
        // the page and runs its Init.
        Assert.False(UIController.HasPage<RewardsPopup>());

        var first = UIController.GetPage<RewardsPopup>();
        Assert.NotNull(first);
        Assert.True(first.IsCached);
        Assert.Equal(1, first.Inits);
        UIController.ShowPage<RewardsPopup>();
        scene.Host.Advance(0.5f);
        UIController.HidePage<RewardsPopup>();
        scene.Host.Advance(0.5f);
        UIController.ShowPage<RewardsPopup>();
        Assert.Same(first, UIController.GetPage<RewardsPopup>());
        Assert.Equal(1, RewardsPopup.Built);

        // With autoDestroy every showing is a fresh instance.
        scene.Controller.cachedPages.pages[0].autoDestroy = true;
        // The second showing is still fading in when the flag changes; this lets it open fully
        // before it is hidden.
        scene.Host.Advance(0.5f);
        UIController.HidePage<RewardsPopup>();
        scene.Host.Advance(0.5f);
        // One extra frame gives the destruction time to take effect before IsDestroyed is read.
        scene.Host.RunFrames(1);
        Assert.True(first.IsDestroyed);
        Assert.False(UIController.HasPage<RewardsPopup>());
        UIController.ShowPage<RewardsPopup>();
        Assert.NotSame(first, UIController.GetPage<RewardsPopup>());
        Assert.Equal(2, RewardsPopup.Built);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Unknown_cached_or_missing_templates_are_logged_and_answer_nothing()
    {
        using var scene = new UIScene();
        // The type is registered without a template, so this page gets its own warning, distinct
        // from the one for QuitPopup, which isn't registered at all.
        scene.Controller.cachedPages = new CachedPages(new PageData(typeof(RewardsPopup), null));
        scene.Init();

        UIController.ShowPage<RewardsPopup>();
        UIController.ShowPage<QuitPopup>();
        Assert.Null(UIController.GetPage<QuitPopup>());

        Assert.Contains("[UIController]: Cached page RewardsPopup has been registered, but the linked prefab reference is missing!", scene.Warnings);
        Assert.Contains("[UIController]: Cached page QuitPopup was not found. Make sure the UIController is initialized and the page prefab is properly linked!", scene.Warnings);
        Assert.Contains("[UIController]: Page QuitPopup not found in the scene and not linked as a cached page. Ensure it\uFFFDs instantiated or registered before showing.", scene.Errors);
    }

    [Fact]
    public void Pausing_popups_stack_with_other_pause_owners_and_close_on_real_time()
    {
        using var scene = new UIScene();
        scene.AddPage<LivesPopup>();
        scene.AddPage<QuitPopup>();
        scene.Init();
        // Any object can own a pause; the same reference has to be given to Release.
        var connectivity = new object();

        UIController.ShowPage<LivesPopup>();
        scene.Host.Advance(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        GamePause.Request(connectivity);
        UIController.ShowPage<QuitPopup>();
        scene.Host.Advance(0.5f);
        Assert.Equal(2, UIController.PausePopups.Count);

        UIController.HidePage<LivesPopup>();
        scene.Host.Advance(0.5f);
        // One of three holders is gone, and QuitPopup and the connectivity object still keep the
        // time scale at zero. LivesPopup could close in this state only because its animation runs
        // on real time.
        Assert.Equal(0f, Time.TimeScale);
        UIController.HidePage<QuitPopup>();
        scene.Host.Advance(0.5f);
        Assert.False(UIController.IsPausePopupOpened);
        // The popups closed while the game was paused; the connectivity popup still holds its pause.
        Assert.Equal(0f, Time.TimeScale);
        GamePause.Release(connectivity);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Esc_closes_the_popup_opened_last_and_only_that_one()
    {
        using var scene = new UIScene();
        scene.AddPage<MenuPage>();
        var settings = scene.AddPage<SettingsPopup>();
        var lives = scene.AddPage<LivesPopup>();
        scene.Init();
        UIController.ShowPage<MenuPage>();
        UIController.ShowPage<SettingsPopup>();
        // Settings opens fully before Lives is shown, so which popup was opened last is beyond
        // doubt.
        scene.Host.Advance(0.5f);
        UIController.ShowPage<LivesPopup>();
        scene.Host.Advance(0.5f);

        scene.Host.HoldKey(Key.Escape);
        // One frame with the key down followed by a release makes a single press, which may close
        // one popup only.
        scene.Host.RunFrames(1);
        scene.Host.ReleaseKey(Key.Escape);
        scene.Host.Advance(0.5f);

        Assert.False(lives.IsPageDisplayed);
        Assert.True(settings.IsPageDisplayed);
        // LivesPopup was the only pause holder, so its closing lets time run again; SettingsPopup
        // does not pause.
        Assert.Equal(1f, Time.TimeScale);
        scene.Host.HoldKey(Key.Escape);
        scene.Host.RunFrames(1);
        scene.Host.ReleaseKey(Key.Escape);
        scene.Host.Advance(0.5f);
        Assert.False(settings.IsPageDisplayed);
        // Escape passes over MenuPage because it is a page and not a popup.
        Assert.True(UIController.GetPage<MenuPage>()!.IsPageDisplayed);
    }

    [Fact]
    public void Without_a_controller_every_call_is_logged_and_a_hide_still_calls_back()
    {
        using var scene = new UIScene();
        var called = 0;
        // The scene holds a controller, but scene.Init was not called. Each of the three calls
        // logs the same error, hence the count of 3.
        UIController.ShowPage<MenuPage>();
        UIController.HidePage<MenuPage>(() => called++);
        Assert.False(UIController.HasPage<MenuPage>());
        Assert.Equal(1, called);
        Assert.Equal(3, scene.Errors.Count(e => e == UIController.NOT_INITIALIZED_ERROR));
    }

    /// <summary>
    /// The cases give width / height of 0.45, 0.5625 and 0.75. The middle one is exactly 9:16 and
    /// is not a tablet, so the comparison has to stay strict.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1536, 2048, true)]
    public void A_screen_wider_than_nine_by_sixteen_is_a_tablet(int width, int height, bool tablet)
    {
        using var scene = new UIScene();
        Screen.SetSize(width, height);
        scene.Init();
        Assert.Equal(tablet, UIController.IsTablet);
        Assert.Equal(tablet ? 1f : 0f, UIController.CanvasScaler!.MatchWidthOrHeight);
    }
}
