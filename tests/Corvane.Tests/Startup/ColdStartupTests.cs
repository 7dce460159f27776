using Corvane.Modules.Session;
using Corvane.Game.Controllers;
using Corvane.Modules.Save;
using Corvane.Tests.Play;
using Ludix.Diagnostics;
using Ludix.Scenes;

namespace Corvane.Tests.Startup;

[Collection(EngineCollection.Name)]
public sealed class ColdStartupTests
{
    private const string SESSION_SLOT = "Corvane.Modules.Session.GameSession.current";

    [Fact]
    public void A_second_start_in_the_same_process_after_the_cold_start_resets_builds_the_same_objects_and_reads_the_save_again()
    {
        using var startup = new StartupScene(s => s.addRemoteConfigHandler = LoadingSceneSettings.DebugRemoteConfig("{\"lives\":{\"maxCount\":6}}"));
        // The statics as the cold-start list leaves them, before this start-up ran.
        var fresh = StaticFingerprint.Take();
        startup.Start();
        Assert.True(startup.RunToMenu());
        var first = Snapshot(startup);
        SaveController.GetSaveObject<SimpleIntSave>("startup check")!.Value = 41;
        SaveController.MarkAsSaveIsRequired();
        Assert.True(SaveController.Save(forceSave: true));

        startup.StopInProcess();
        // The cold start ends the session, checked at once. The summaries below leave the session's slot out: work an
        // earlier test left on a worker may still reach for a session while the summaries walk every type, and whether
        // it has is no state of this start-up.
        Assert.False(GameSession.HasCurrent);
        var reset = StaticFingerprint.Take();
        var left = fresh.Keys.Where(key => key != SESSION_SLOT && fresh.GetValueOrDefault(key) != reset.GetValueOrDefault(key)).Select(key => $"{key}: fresh {fresh[key]}, after the reset {reset.GetValueOrDefault(key)}").ToList();
        Assert.True(left.Count == 0, "statics the cold start left behind:\n" + string.Join("\n", left));

        startup.Start();
        Assert.True(startup.RunToMenu());
        Assert.Equal(first, Snapshot(startup));
        Assert.Equal(41, SaveController.GetSaveObject<SimpleIntSave>("startup check")!.Value);
        Assert.Equal(2, startup.Log.Messages(LogLevel.Info).Count(m => m == "[Save Controller]: Save is loaded!"));
        Assert.Equal(2, startup.Log.Messages(LogLevel.Info).Count(m => m == Modules.RemoteConfig.RemoteConfigController.MESSAGE_INITIALIZED));
        Assert.Empty(startup.Errors);
    }

    /// <summary>
    /// Reduces the running game to a string that can be compared across starts. Survivors are
    /// sorted, so their creation order does not matter, while the component and routine counts
    /// expose duplicates that the names alone would miss.
    /// </summary>
    private static string Snapshot(StartupScene startup)
    {
        var survivors = SceneManager.SurvivorScene.RootObjects.Select(o => o.Name + "(" + string.Join(",", o.Components.Select(c => c.GetType().Name)) + ")").Order();
        return $"survivors: {string.Join(" ", survivors)}; scene: {SceneManager.ActiveScene.Name} with {SceneManager.ActiveScene.RootObjects.Count} roots; live components: {startup.Host.Engine.LiveComponentCount}; routines: {startup.Host.Engine.RunningRoutineCount}";
    }
}
