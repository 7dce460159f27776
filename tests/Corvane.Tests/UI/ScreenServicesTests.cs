/*
 * Exercises the services that sit beside the page controller: the full-screen overlay, system
 * messages, object pools and safe-area frames. Each test opens a UIScene, which resets their
 * static state, calls the service directly and moves time on with Host.Advance. Callbacks are
 * gathered in lists or flags, so both their order and the moment they run can be checked. Only the
 * safe-area test needs scene.Init, as its frames are handed to the controller first.
 */
using Corvane.Modules.Pooling;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Corvane.Modules.UI.SafeArea;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ScreenServicesTests
{
    /// <summary>
    /// Valid only while an overlay exists and its panel is a DummyOverlayPanel with an image;
    /// otherwise the cast or the null access throws.
    /// </summary>
    private static float OverlayAlpha => ((DummyOverlayPanel)Overlay.Panel!).Image!.Color.A;

    [Fact]
    public void Every_overlay_show_completes_once_the_screen_is_covered_whatever_the_overlay_was_doing()
    {
        using var scene = new UIScene();
        var calls = new List<string>();

        Overlay.Show(0.3f, () => calls.Add("first"));
        scene.Host.Advance(0.1f);
        // Only 0.1 s of the 0.3 s fade has passed, so this call joins a running fade: neither
        // callback may run yet, and both run in call order once the screen is covered.
        Overlay.Show(0.3f, () => calls.Add("while fading in"));
        Assert.Empty(calls);
        scene.Host.Advance(0.3f);
        Assert.Equal(new[] { "first", "while fading in" }, calls);
        Assert.True(Overlay.IsOpaque);

        // The screen is covered already, so the callback runs inside the call, with no time
        // advanced.
        Overlay.Show(0.3f, () => calls.Add("while covered"));
        Assert.Equal("while covered", calls[^1]);

        Overlay.Hide(0.5f, () => calls.Add("hidden"));
        scene.Host.Advance(0.25f);
        // Halfway through the 0.5 s fade; the wide range leaves room for easing and frame steps.
        Assert.InRange(OverlayAlpha, 0.2f, 0.8f);
        Overlay.Show(0.3f, () => calls.Add("while fading out"));
        scene.Host.Advance(0.4f);
        Assert.Equal("while fading out", calls[^1]);
        Assert.True(Overlay.IsOpaque);
        Assert.Equal(1f, OverlayAlpha);

        Overlay.Hide(0.3f);
        scene.Host.Advance(0.5f);
        Assert.False(Overlay.IsActive);
        // This last hide passes no callback, yet "hidden" now follows "while fading out": the
        // callback of the hide that was interrupted is kept and runs when the overlay is really
        // gone.
        Assert.Equal("hidden", calls[^1]);
    }

    [Fact]
    public void A_hide_asked_for_while_covering_waits_for_the_cover_so_a_scene_change_is_never_lost()
    {
        using var scene = new UIScene();
        var loaded = false;
        Overlay.Show(0.3f, () => loaded = true);
        // The hide comes before any frame has run. It must not cancel the cover: covering ends at
        // 0.3 s and runs the callback, and only then does the fade out start, finished by 0.8 s in
        // all.
        Overlay.Hide(0.3f);
        scene.Host.Advance(0.4f);
        Assert.True(loaded);
        scene.Host.Advance(0.4f);
        Assert.False(Overlay.IsActive);

        // After the reset there is no overlay to fade, so Show calls back at once and whatever
        // waits for the cover still goes on.
        Overlay.ResetForColdStart();
        var withoutOverlay = false;
        Overlay.Show(0.3f, () => withoutOverlay = true);
        Assert.True(withoutOverlay);
    }

    [Fact]
    public void Toasts_asked_for_under_the_loading_panel_wait_and_then_show_one_after_another()
    {
        using var scene = new UIScene();
        SystemMessage.ShowLoadingPanel();
        SystemMessage.ChangeLoadingMessage("Signing in...");
        SystemMessage.ShowMessage("Purchase canceled.", SystemMessage.DEFAULT_DURATION);
        SystemMessage.ShowMessage("Purchase complete.", 1f);
        // Longer than either toast lasts, which shows that a queued toast's time starts when it is
        // shown and not when it is asked for.
        scene.Host.Advance(3f);
        Assert.False(SystemMessage.IsMessageShown);
        Assert.Equal(2, SystemMessage.QueuedCount);
        Assert.Equal("Signing in...", SystemMessage.LoadingMessage);

        SystemMessage.HideLoadingPanel();
        Assert.Equal("Purchase canceled.", SystemMessage.ShownMessage);
        scene.Host.Advance(2.4f);
        Assert.Equal(1f, SystemMessage.MessageAlpha);
        scene.Host.Advance(0.7f);
        Assert.Equal("Purchase complete.", SystemMessage.ShownMessage);
        scene.Host.Advance(1.6f);
        Assert.False(SystemMessage.IsMessageShown);
    }

    [Fact]
    public void A_new_toast_replaces_the_visible_one_and_restarts_its_time()
    {
        using var scene = new UIScene();
        SystemMessage.ShowMessage("one");
        scene.Host.Advance(2f);
        SystemMessage.ShowMessage("two");
        // Four seconds after "one" was shown, which is more than a default toast lasts, but only
        // two after "two"; full alpha proves the time was restarted.
        scene.Host.Advance(2f);
        Assert.Equal("two", SystemMessage.ShownMessage);
        Assert.Equal(1f, SystemMessage.MessageAlpha);
        scene.Host.Advance(1.1f);
        Assert.False(SystemMessage.IsMessageShown);

        SystemMessage.ResetForColdStart();
        SystemMessage.ShowMessage("lost?");
        Assert.Contains("[System Message]: ShowMessage() method has called, but module isn't initialized!", scene.Errors);
    }

    [Fact]
    public void A_capped_pool_reuses_returned_objects_and_answers_none_when_all_are_in_use()
    {
        using var scene = new UIScene();
        var built = 0;
        var pool = new Pool("Coins", new Template<GameObject>("Coin", parent => { built++; return new GameObject("Coin", parent); }), capSize: true, maxSize: 2);

        var a = pool.GetPooledObject();
        var b = pool.GetPooledObject();
        Assert.Null(pool.GetPooledObject());
        Assert.Equal(new[] { "Coins e0", "Coins e1" }, new[] { a!.Name, b!.Name });

        pool.ReturnToPool(a);
        // Both slots were in use, so the returned object is the only one to give out; it comes
        // back active and the template is not run a third time.
        Assert.Same(a, pool.GetPooledObject());
        Assert.True(a.ActiveSelf);
        Assert.Equal(2, built);

        // Destroyed without the pool knowing. The first coin is still in use and the cap is two,
        // so the next request can succeed only if the destroyed object stops counting; the pool
        // logs the loss as an error.
        GameObject.DestroyImmediate(b);
        Assert.NotNull(pool.GetPooledObject());
        Assert.Contains(scene.Errors, e => e.StartsWith("[Pool]: A pooled object (Coins) was destroyed externally."));
        Assert.Same(pool, PoolManager.GetPoolByName("Coins"));
    }

    [Fact]
    public void A_pool_without_a_name_or_template_or_with_a_taken_name_is_refused()
    {
        using var scene = new UIScene();
        var template = new Template<GameObject>("Coin", parent => new GameObject("Coin", parent));
        // Takes the name Coins, which the second refusal below depends on.
        Assert.True(new Pool("Coins", template).Init());

        // None of these pools had Init called; the first request sets the pool up, and a refusal
        // shows as a null object and a logged error.
        Assert.Null(new Pool("", template).GetPooledObject());
        Assert.Null(new Pool("Coins", template).GetPooledObject());
        Assert.Null(new Pool("Gems", null).GetPooledObject());

        Assert.Equal(new[]
        {
            "[Pool]: Pool initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.",
            "[Pool]: Pool initialization failed. A pool with the name 'Coins' already exists in the PoolManager. Please use a unique name for each pool to avoid conflicts.",
            "[Pool] Pool initialization failed. There's no attached prefab at pool: Gems.",
        }, scene.Errors);
    }

    /// <summary>
    /// Expected anchors are insets divided by the 1920 screen height: 96 / 1920 = 0.05 gives a top
    /// anchor of 0.95, and 48 / 1920 gives a bottom anchor of 0.025. With conformY off, the offset
    /// and both anchors ignore the insets.
    /// </summary>
    [Theory]
    // top inset, bottom inset, conformY, expected top offset, expected anchor max y
    [InlineData(0f, 0f, true, 0f, 1f)]
    [InlineData(96f, 48f, true, 96f, 0.95f)]
    [InlineData(96f, 48f, false, 0f, 1f)]
    public void Safe_area_frames_follow_the_screen_insets(float top, float bottom, bool conformY, float topOffset, float anchorMaxY)
    {
        using var scene = new UIScene();
        Screen.SetSafeAreaInsets(top, bottom);
        var frame = GameObject.CreateUI("Safe Frame", scene.Controller.Transform).RectTransform!;
        scene.Controller.notchSaveArea.safePanels.Add(frame);
        scene.Controller.notchSaveArea.conformY = conformY;
        scene.Init();

        Assert.Equal(topOffset, NotchSaveArea.TopOffset, 3);
        Assert.Equal(anchorMaxY, frame.AnchorMax.Y, 3);
        Assert.Equal(conformY ? bottom / 1920f : 0f, frame.AnchorMin.Y, 3);
        // UIScene's reset does not name Screen, so the test puts the insets back itself.
        Screen.SetSafeAreaInsets(0f, 0f);
    }
}
