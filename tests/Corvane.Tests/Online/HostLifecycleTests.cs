/*
 * Checks how HostLifecycle passes pause, resume and quit on to the SDK, and how HostErrorOverlay
 * shows its message and buttons, on a headless engine without a game start. xUnit builds a new
 * instance of the class for each test, so the constructor sets up a host, two empty scenes and an
 * initialized SDK every time, and Dispose takes them down. The tests send engine events or pointer
 * presses and count the calls that reached the scripted bridge.
 */
using Corvane.Tests.LevelSystem;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Scenes;
using Ludix.UI;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

[Collection(EngineCollection.Name)]
public sealed class HostLifecycleTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// The factory hands out this one instance, so its counts cover the calls of the whole test.
    /// </summary>
    private readonly ScriptedBridge bridge = new();

    /// <summary>
    /// The order matters: statics are cleared before the engine is built, and the bridge factory is
    /// in place before Initialize. The dispatcher forgets its main thread because xUnit may run
    /// this test on another thread than the last one.
    /// </summary>
    public HostLifecycleTests()
    {
        GameStatics.Reset();
        host = new HeadlessHost();
        host.Engine.SetBuildList([new SceneDefinition("Empty", _ => { }), new SceneDefinition("Other", _ => { })]);
        SceneManager.LoadScene(0);
        host.RunFrames(1);
        NuvaroSdkLudix.ResetForColdStart();
        LudixMainThreadDispatcher.ForgetMainThread();
        NuvaroSdkLudix.BridgeFactory = () => bridge;
        Assert.True(NuvaroSdkLudix.Initialize("{}"));
    }

    /// <summary>
    /// The host goes first, while the SDK is still set up; then the statics are cleared, so that no
    /// later test gets this bridge.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        NuvaroSdkLudix.ResetForColdStart();
        NuvaroSdkLudix.BridgeFactory = null;
        LudixMainThreadDispatcher.ForgetMainThread();
        GameStatics.Reset();
    }

    [Fact]
    public void A_pause_is_forwarded_once_until_its_resume_and_quitting_reports_the_destroy_once()
    {
        var lifecycle = HostLifecycle.EnsureExists();
        host.RunFrames(1);
        Assert.Same(lifecycle, HostLifecycle.EnsureExists());

        // The second pause in a row is swallowed. Only the resume makes the next pause count,
        // hence 1 before it and 2 after.
        host.Engine.SendApplicationPause(true);
        host.Engine.SendApplicationPause(true);
        Assert.Equal(1, bridge.Count("onHostPause"));
        host.Engine.SendApplicationPause(false);
        Assert.Equal(1, bridge.Count("onHostResume"));
        host.Engine.SendApplicationPause(true);
        Assert.Equal(2, bridge.Count("onHostPause"));

        // Quitting after a pause sends no second pause, but the destroy; the object's end does not repeat it.
        host.Quit();
        GameObject.Destroy(lifecycle.GameObject);
        host.RunFrames(1);
        Assert.Equal(2, bridge.Count("onHostPause"));
        Assert.Equal(1, bridge.Count("onHostDestroy"));
        Assert.Null(HostLifecycle.Instance);
    }

    [Fact]
    public void A_second_lifecycle_in_a_new_scene_removes_itself_without_telling_the_sdk_and_the_first_keeps_working()
    {
        var first = HostLifecycle.EnsureExists();
        host.RunFrames(1);
        SceneManager.LoadScene(1);
        host.RunFrames(1);
        // Added by hand, because EnsureExists would return the first one and never make a
        // duplicate.
        var second = new GameObject(HostLifecycle.OBJECT_NAME).AddComponent<HostLifecycle>();
        host.RunFrames(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, HostLifecycle.Instance);
        Assert.Equal(0, bridge.Count("onHostDestroy"));
        // One pause gives one call: the first lifecycle survived the scene change and the removed
        // one no longer listens.
        host.Engine.SendApplicationPause(true);
        Assert.Equal(1, bridge.Count("onHostPause"));
    }

    [Fact]
    public void The_overlay_replaces_its_text_and_action_when_shown_again_and_offers_retry_only_with_an_action()
    {
        // The button presses further down need an event system, which the bare scene lacks.
        EventSystem.EnsureExists();
        HostErrorOverlay.Show(null, null);
        host.RunFrames(1);
        Assert.Equal(HostCopy.InitFailed, HostErrorOverlay.ShownMessage);
        Assert.False(HostErrorOverlay.RetryOffered);
        Assert.True(HostErrorOverlay.Instance!.quitButton!.GameObject.ActiveInHierarchy);

        var retries = new List<string>();
        // Each action records its own name, so the list shows which one ran and how often: only
        // "second", once.
        HostErrorOverlay.Show("first", () => retries.Add("first"));
        HostErrorOverlay.Show("second", () => retries.Add("second"));
        host.RunFrames(1);
        Assert.Equal("second", HostErrorOverlay.ShownMessage);
        Assert.True(HostErrorOverlay.RetryOffered);

        Press(HostErrorOverlay.Instance.retryButton!);
        Assert.Equal(["second"], retries);
        Assert.False(HostErrorOverlay.IsShown);
        // The overlay is hidden after the retry, not destroyed, and repeated calls to Show have
        // not piled up further objects.
        Assert.Single(SceneManager.SurvivorScene.RootObjects, o => o.Name == HostErrorOverlay.OBJECT_NAME);

        HostErrorOverlay.Show("again", null);
        Press(HostErrorOverlay.Instance.quitButton!);
        Assert.True(host.Engine.IsQuitRequested);
    }

    /// <summary>
    /// Press and release fall in different frames, so that the engine sees the button go down
    /// before it comes up.
    /// </summary>
    private void Press(Button button)
    {
        var at = Corvane.Game.UI.UIKit.ScreenCenter(button.GameObject.RectTransform);
        host.PressPointer(at);
        host.RunFrames(2);
        host.ReleasePointer(at);
        host.RunFrames(1);
    }
}
