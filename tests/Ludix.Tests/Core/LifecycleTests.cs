/*
 * Pins down when the engine calls a component's lifecycle methods and when objects stop being
 * visible or alive. Each test creates a HeadlessHost first, builds objects that attach themselves
 * to the running engine without being handed it, steps frames by hand and compares what a Probe
 * recorded.
 */
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
namespace Ludix.Tests.Core;

/// <summary>
/// The tests work on static state such as GameObject, Application and Log, and xunit does not run
/// tests of one collection in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LifecycleTests
{
    [Fact]
    public void Component_goes_through_awake_enable_start_then_updates_and_is_destroyed_at_end_of_frame()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("A").AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, probe.Calls);
        Assert.Equal(2, probe.Updates);

        GameObject.Destroy(probe.GameObject);
        // Destroy only marks the object. It still gets its Update in the coming frame, which is
        // why Updates ends at 3 and not 2.
        Assert.False(probe.GameObject.IsDestroyed);
        host.RunFrames(1);
        Assert.True(probe.GameObject.IsDestroyed);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, probe.Calls);
        Assert.Equal(3, probe.Updates);
    }

    [Fact]
    public void Inactive_object_defers_awake_and_deactivating_a_parent_disables_children()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        // The parent must be inactive before the component is added, or Awake would run at once.
        parent.SetActive(false);
        var probe = child.AddComponent<Probe>();
        Assert.Empty(probe.Calls);

        host.RunFrames(1);
        Assert.Equal(0, probe.Updates);

        parent.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, probe.Calls);
        // Start and the first Update share a frame, so one frame after activation gives a count of
        // 1.
        Assert.Equal(1, probe.Updates);

        parent.SetActive(false);
        // OnDisable runs within SetActive, with no frame in between.
        Assert.Equal("OnDisable", probe.Calls[^1]);
        host.RunFrames(1);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Application_messages_reach_live_components_only()
    {
        using var host = new HeadlessHost();
        var live = new GameObject("Live").AddComponent<Probe>();
        var sleeping = new GameObject("Sleeping");
        var asleep = sleeping.AddComponent<Probe>();
        sleeping.SetActive(false);
        // Drops Awake, OnEnable and OnDisable, so that anything found in the list later is an
        // application message.
        asleep.Calls.Clear();

        host.Engine.SendApplicationFocus(false);
        host.Engine.SendApplicationPause(true);
        host.Quit();

        // Skips Awake and OnEnable. No frame was run, so Start is not in the list.
        Assert.Equal(new[] { "Focus:False", "Pause:True", "Quit" }, live.Calls.Skip(2));
        Assert.Empty(asleep.Calls);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Find_sees_active_objects_by_name_and_destroy_by_name_removes_them()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        _ = new GameObject("Deep", new GameObject("Middle", root.Transform).Transform);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);

        Assert.NotNull(GameObject.Find("Deep"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Missing"));

        GameObject.Destroy(GameObject.Find("Middle"));
        // Find stops returning a destroyed object at once, although its removal, and that of its
        // child "Deep", is checked only after the frame.
        Assert.Null(GameObject.Find("Middle"));
        host.RunFrames(1);
        Assert.Null(GameObject.Find("Deep"));
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_does_not_stop_the_others()
    {
        using var host = new HeadlessHost();
        // Keeps the expected errors off the console; the capture below still receives them.
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        new GameObject("Bad").AddComponent<Thrower>();
        var good = new GameObject("Good").AddComponent<Probe>();

        host.RunFrames(3);

        Assert.Equal(3, good.Updates);
        // One error per frame for three frames: a component that throws is not switched off and is
        // called again in the next frame.
        Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m.Contains("Thrower on 'Bad' threw InvalidOperationException")));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
