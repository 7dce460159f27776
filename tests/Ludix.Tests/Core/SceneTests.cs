/*
 * Tests scene loading by index, by name and asynchronously. HostWithScenes registers two scenes
 * whose build callbacks note their name in a list, so each test can tell which scenes were built,
 * in what order and how often.
 */
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Scenes;
namespace Ludix.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class SceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. "Loading" has index 0 and "Menu"
    /// index 1, and a scene's name is added to the list only when its callback runs.
    /// </summary>
    private static HeadlessHost HostWithScenes(List<string> built)
    {
        var host = new HeadlessHost();
        host.Engine.SetBuildList(new[]
        {
            new SceneDefinition("Loading", s => { built.Add(s.Name); new GameObject("LoadingThing").AddComponent<Probe>(); }),
            new SceneDefinition("Menu", s => { built.Add(s.Name); new GameObject("MenuThing").AddComponent<Probe>(); }),
        });
        return host;
    }

    [Fact]
    public void Loading_replaces_scene_objects_but_keeps_survivors_with_their_components()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        SceneManager.LoadScene(0);
        host.RunFrames(1);
        var survivor = new GameObject("Root");
        var kept = survivor.AddComponent<Probe>();
        _ = new GameObject("Child", survivor.Transform);
        // Only the root is marked, yet "Child" is expected to survive too: the protection covers
        // the objects below it.
        GameObject.DontDestroyOnLoad(survivor);
        // Taken before the next load, as the test needs the reference to see that the object was
        // destroyed.
        var doomed = GameObject.Find("LoadingThing")!;

        SceneManager.LoadScene("Menu");
        host.RunFrames(2);

        Assert.Equal(new[] { "Loading", "Menu" }, built);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.True(doomed.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        // The same instance, not a rebuilt copy, must remain on the survivor.
        Assert.Same(kept, survivor.GetComponent<Probe>());
        Assert.NotNull(GameObject.Find("Child"));
        Assert.NotNull(GameObject.Find("MenuThing"));
        Assert.DoesNotContain("OnDestroy", kept.Calls);
    }

    [Fact]
    public void Async_load_reports_rising_progress_and_completes_once()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        var operation = SceneManager.LoadSceneAsync("Menu");
        var completed = 0;
        operation.Completed += _ => completed++;
        var progress = new List<float> { operation.Progress };
        // The limit of 10 samples ends the loop if the load never completes, so the test fails
        // below and does not hang.
        while (!operation.IsDone && progress.Count < 10)
        {
            host.RunFrames(1);
            progress.Add(operation.Progress);
        }

        Assert.True(operation.IsDone);
        Assert.Equal(1, completed);
        Assert.Equal(1f, progress[^1]);
        // The first sample is taken before any frame, so three samples mean at least two frames.
        Assert.True(progress.Count >= 3, "an asynchronous load spans frames");
        // Equal to its own sorted copy means that progress never falls; repeated values are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(new[] { "Menu" }, built);
    }

    [Fact]
    public void Unknown_scene_names_and_indexes_are_rejected_with_a_clear_error()
    {
        using var host = HostWithScenes(new List<string>());
        var byName = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("'Nowhere'", byName.Message);
        // Only indexes 0 and 1 are registered.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }
}
