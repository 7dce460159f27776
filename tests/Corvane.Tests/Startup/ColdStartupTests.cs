using Corvane.Game.Controllers;
using Corvane.Modules.Save;
using Corvane.Tests.Play;
using Ludix.Diagnostics;
using Ludix.Scenes;

namespace Corvane.Tests.Startup;

[Collection(EngineCollection.Name)]
public sealed class ColdStartupTests
{
    [Fact]
    public void A_second_start_in_the_same_process_after_the_cold_start_resets_builds_the_same_objects_and_reads_the_save_again()
    {
        // Reading every static runs the type initializers not run yet, and one of them may reach the session: they run
        // here, before the start-up's own cold start, so that the summary below compares state and not first reads.
        StaticFingerprint.Take();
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
        var reset = StaticFingerprint.Take();
        var left = fresh.Keys.Where(key => fresh.GetValueOrDefault(key) != reset.GetValueOrDefault(key)).Select(key => $"{key}: fresh {fresh[key]}, after the reset {reset.GetValueOrDefault(key)}").ToList();
        Assert.True(left.Count == 0, "statics the cold start left behind:\n" + string.Join("\n", left));

        startup.Start();
        Assert.True(startup.RunToMenu());
        Assert.Equal(first, Snapshot(startup));
        Assert.Equal(41, SaveController.GetSaveObject<SimpleIntSave>("startup check")!.Value);
        Assert.Equal(2, startup.Log.Messages(LogLevel.Info).Count(m => m == "[Save Controller]: Save is loaded!"));
        Assert.Equal(2, startup.Log.Messages(LogLevel.Info).Count(m => m == Modules.RemoteConfig.RemoteConfigController.MESSAGE_INITIALIZED));
        Assert.Empty(startup.Errors);
    }

    private static string Snapshot(StartupScene startup)
    {
        var survivors = SceneManager.SurvivorScene.RootObjects.Select(o => o.Name + "(" + string.Join(",", o.Components.Select(c => c.GetType().Name)) + ")").Order();
        return $"survivors: {string.Join(" ", survivors)}; scene: {SceneManager.ActiveScene.Name} with {SceneManager.ActiveScene.RootObjects.Count} roots; live components: {startup.Host.Engine.LiveComponentCount}; routines: {startup.Host.Engine.RunningRoutineCount}";
    }
}
