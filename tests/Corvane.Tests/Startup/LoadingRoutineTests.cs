/*
 * Follows the loading routine from its first message to the menu, and through the failures that
 * keep it on the loading screen. StartupScene builds the scene with settings changed per test,
 * runs the frames, and records each state of the bar and message along with the log. The tests
 * cover the platform's start, the modules, the SDK tasks, the remote configuration, the scene load
 * with its minimum time, and manual release. Scripted tasks and the two helper components at the
 * end supply the delays, exceptions and frame numbers that the checks need.
 */
using Corvane.Game.Controllers;
using Corvane.Modules;
using Corvane.Modules.Initialization;
using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI.Messages;
using Corvane.Tests.Save;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Scenes;

namespace Corvane.Tests.Startup;

[Collection(EngineCollection.Name)]
public sealed class LoadingRoutineTests
{
    [Fact]
    public void Without_check_or_handler_the_routine_shows_its_messages_in_order_and_lands_in_the_menu()
    {
        using var startup = new StartupScene();
        startup.Start();
        Assert.True(startup.RunToMenu(), "the menu never became interactive");

        var states = startup.States;
        Assert.Equal((0f, GameLoading.MESSAGE_CHECKING_CONNECTION), (states[0].State, states[0].Message));
        // "Loading.." at 10 % replaces the check's message in the same frame, and the modules have started by then.
        Assert.Equal((0.1f, GameLoading.MESSAGE_LOADING), (states[1].State, states[1].Message));
        Assert.Equal(states[0].Frame, states[1].Frame);
        // Drops the two opening states and the closing one: of ten states, indexes 2 to 8 remain.
        var sceneLoad = states.Skip(2).Take(states.Count - 3).ToList();
        Assert.NotEmpty(sceneLoad);
        Assert.All(sceneLoad, s => Assert.Equal(GameLoading.MESSAGE_LOADING, s.Message));
        Assert.All(sceneLoad, s => Assert.InRange(s.State, 0.2f, 0.9f));
        // Comparing with the sorted copy shows that the bar never moves back; equal neighbours are
        // allowed.
        Assert.Equal(sceneLoad.Select(s => s.State).OrderBy(s => s), sceneLoad.Select(s => s.State));
        Assert.Equal((1f, GameLoading.MESSAGE_COMPLETED), (states[^1].State, states[^1].Message));

        Assert.True(SaveController.IsSaveLoaded);
        Assert.Equal(GameConsts.SCENE_MENU, SceneManager.ActiveScene.Name);
        // The loading object is gone once the menu is up, so code that runs later must not count
        // on Instance.
        Assert.Null(GameLoading.Instance);
        Assert.Null(GameObject.Find(LoadingScene.GAME_LOADING_NAME));
        Assert.Contains("[Loading]: ATT is disabled, skipping task.", startup.Log.Messages(LogLevel.Info));
        Assert.Contains("[Loading]: UMP is disabled, skipping task.", startup.Log.Messages(LogLevel.Info));
        Assert.Empty(startup.Errors);
    }

    /// <summary>
    /// The bar shows 0.2 + 0.7 * progress, so 0.5 gives 55 %. Progress outside 0 to 1 is held at
    /// the ends.
    /// </summary>
    [Theory]
    [InlineData(-1f, "20%")]
    [InlineData(0f, "20%")]
    [InlineData(0.5f, "55%")]
    [InlineData(1f, "90%")]
    [InlineData(1.7f, "90%")]
    public void Scene_load_progress_maps_onto_the_bar_between_20_and_90_percent(float progress, string shown)
    {
        Assert.Equal(shown, LoadingGraphics.FormatPercentage(GameLoading.SceneLoadState(progress)));
    }

    [Fact]
    public void The_screen_stays_until_the_minimum_time_after_the_scene_load_started_even_when_the_load_is_quicker()
    {
        using var startup = new StartupScene(s => s.addRemoteConfigHandler = LoadingSceneSettings.DebugRemoteConfig("{\"lives\":{\"maxCount\":7}}"));
        startup.Start();
        Assert.True(startup.RunToMenu());

        var data = startup.States.Single(s => s.Message == GameLoading.MESSAGE_LOADING_DATA);
        // The 10 % state carries the same message, so the bar's value is needed to find where the
        // scene load begins.
        var firstSceneLoad = startup.States.First(s => s.State >= 0.2f && s.Message == GameLoading.MESSAGE_LOADING);
        var completed = startup.States.Single(s => s.Message == GameLoading.MESSAGE_COMPLETED);
        // The configuration takes its half second, then the load runs at least the minimum and not a frame more than needed.
        Assert.InRange(firstSceneLoad.Time - data.Time, RemoteConfigDebugHandler.LOAD_DELAY, RemoteConfigDebugHandler.LOAD_DELAY + 0.2f);
        // The margin is two sixtieths of a second either way.
        Assert.InRange(completed.Time - firstSceneLoad.Time, GameLoading.MINIMUM_LOADING_TIME - 2f / 60f, GameLoading.MINIMUM_LOADING_TIME + 2f / 60f);
        // The menu scene itself was ready long before: the bar sat at 90 % while the time ran out.
        Assert.True(startup.States.Count(s => s.State == 0.9f) > 60);
        // The value from the debug text has to come through to the game's own config object.
        Assert.Equal(7, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(LivesRemoteConfigData.KEY)!.maxCount);
        Assert.Empty(startup.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tasks_run_one_after_another_and_a_failed_one_keeps_the_menu_from_loading(bool firstThrows)
    {
        ScriptedTaskBehavior? first = null, second = null;
        // The scripted tasks are added after the two consent steps and run in that order, which is
        // why four tasks are expected below.
        using var startup = new StartupScene(s => s.addSdkBehaviors = host =>
        {
            LoadingSceneSettings.AddConsentSteps(host);
            first = host.AddComponent<ScriptedTaskBehavior>();
            first.throwOnActivation = firstThrows;
            second = host.AddComponent<ScriptedTaskBehavior>();
        });
        startup.Start();
        startup.Host.RunFrames(10);

        Assert.Equal(4, GameLoading.LoadingTasks.Count);
        // Activated once in both cases: a task that throws is not tried again.
        Assert.Equal(1, first!.ScriptedTask!.Activations);
        if (!firstThrows)
        {
            // The second waits for the first to report, however long that takes.
            startup.Host.RunFrames(30);
            Assert.False(second!.ScriptedTask!.IsActive);
            first.ScriptedTask.CompleteTask(CompleteStatus.Failed);
            startup.Host.RunFrames(2);
        }
        // Both cases meet here. With a throwing task the loading has set Failed by itself;
        // otherwise the test reported it. Either way the second task gets its turn.
        Assert.Equal(CompleteStatus.Failed, first.ScriptedTask.Status);
        Assert.True(second!.ScriptedTask!.IsActive);
        second.ScriptedTask.CompleteTask(CompleteStatus.Completed);

        // Long enough for the menu to come if it were going to; the failed first task holds it
        // back although the second completed.
        startup.Host.Advance(5f);
        Assert.Equal(LoadingScene.NAME, SceneManager.ActiveScene.Name);
        Assert.NotNull(StartupScene.Graphics);
        Assert.False(GameLoading.Instance!.IsLoadingRoutineRunning);
        // Completed means that the tasks have all reported, not that they succeeded.
        Assert.True(GameLoading.Instance.initializer!.sdkInitializer!.isCompleted);
        if (firstThrows) Assert.Contains(startup.Errors, e => e.StartsWith("[Loading]: ScriptedTask failed to start: InvalidOperationException", StringComparison.Ordinal));
        else Assert.Empty(startup.Errors);
    }

    [Fact]
    public void A_finished_task_ignores_a_second_completion()
    {
        // The task is never activated: completing it works without that, and the first status
        // stays.
        var task = new ScriptedTask(false);
        var raised = new List<CompleteStatus>();
        task.OnTaskCompleted += raised.Add;
        task.CompleteTask(CompleteStatus.Completed);
        task.CompleteTask(CompleteStatus.Failed);
        Assert.Equal(new[] { CompleteStatus.Completed }, raised);
        Assert.Equal(CompleteStatus.Completed, task.Status);
    }

    [Fact]
    public void Sdk_behaviours_hear_the_consent_once_when_every_task_behaviour_has_finished()
    {
        CountingSdkBehavior? behavior = null;
        using var startup = new StartupScene(s => s.addSdkBehaviors = host => behavior = host.AddComponent<CountingSdkBehavior>());
        startup.Start();
        // A few frames are enough for the consent to arrive; the count is checked again at the
        // menu to catch a second call later in the loading.
        startup.Host.RunFrames(4);
        Assert.Equal(1, behavior!.Inits);
        Assert.Equal(1, behavior.Consents);
        Assert.True(startup.RunToMenu());
        Assert.Equal(1, behavior.Consents);
    }

    [Theory]
    [InlineData(true, true, "[Loading] ATT package has not been imported. Skipping task.", "[Loading]: UMP SDK is missing, skipping task.")]
    [InlineData(false, false, "[Loading]: ATT is disabled, skipping task.", "[Loading]: UMP is disabled, skipping task.")]
    public void The_consent_placeholders_finish_as_skipped_with_their_log_lines(bool att, bool ump, string attLine, string umpLine)
    {
        using var startup = new StartupScene(s => s.addSdkBehaviors = host =>
        {
            host.AddComponent<ATTTaskBehavior>().isATTEnabled = att;
            host.AddComponent<UMPTaskBehavior>().isUMPEnabled = ump;
        });
        startup.Start();
        Assert.True(startup.RunToMenu());
        // Skipped does not hold the menu back, unlike Failed.
        Assert.All(GameLoading.LoadingTasks, t => Assert.Equal(CompleteStatus.Skipped, t.Status));
        var info = startup.Log.Messages(LogLevel.Info).ToList();
        // IndexOf gives -1 for a missing line, which would pass as "earlier", so the first line's
        // presence is checked too.
        Assert.True(info.IndexOf(attLine) >= 0 && info.IndexOf(attLine) < info.IndexOf(umpLine), "the two steps did not log in order");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_draws_while_the_platform_starts_and_the_loading_goes_on_only_once_it_is_there(bool platformFails)
    {
        // With this option, code waiting on the task does not run inside SetResult on the test's
        // own thread.
        var platform = new TaskCompletionSource<Action<GameLoading>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var finishes = 0;
        using var startup = new StartupScene(s =>
        {
            // Left as it is, the check would probe an empty address and stop on "Connection error".
            s.checkNetworkConnection = true;
            s.platformStart = platform.Task;
        });
        startup.Start();
        // Three seconds without the platform: the screen is up and the routine runs, but neither
        // the save nor the check may have moved on.
        startup.Host.Advance(3f);

        Assert.Equal(GameLoading.MESSAGE_CHECKING_CONNECTION, startup.Message);
        Assert.True(startup.BarShown);
        Assert.True(GameLoading.Instance!.IsLoadingRoutineRunning);
        Assert.False(SaveController.IsSaveLoaded);
        Assert.Equal(LoadingScene.NAME, SceneManager.ActiveScene.Name);

        // Frames run on the test's thread, so the action handed over by the platform must be
        // called on this one.
        var mainThread = Environment.CurrentManagedThreadId;
        if (platformFails) platform.SetException(new IOException("the services' folder is a file"));
        else
        {
            platform.SetResult(loading =>
            {
                Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
                finishes++;
                // The action runs before the check and the configuration step, so it can still
                // turn the first off and add the handler for the second.
                loading.checkNetworkConnection = false;
                loading.initializer!.GameObject.AddComponent<RemoteConfigDebugHandler>().debugConfig = "{\"lives\":{\"maxCount\":8}}";
            });
        }
        // The task completes on another thread; the loading notices it on a later frame.
        SpinWait.SpinUntil(() => platform.Task.IsCompleted);

        if (platformFails)
        {
            startup.Host.Advance(3f);
            Assert.Contains(startup.Errors, e => e.StartsWith("[Loading]: IOException: the services' folder is a file", StringComparison.Ordinal));
            Assert.Equal(GameLoading.MESSAGE_START_FAILED, startup.Message);
            // No Retry is offered here, in contrast to a connection error.
            Assert.False(startup.RetryShown);
            Assert.False(SaveController.IsSaveLoaded);
            Assert.Equal(LoadingScene.NAME, SceneManager.ActiveScene.Name);
            return;
        }
        Assert.True(startup.RunToMenu(), "the menu never came");
        Assert.Equal(1, finishes);
        // The handler the platform's set-up added is the one the loading used.
        Assert.Contains(startup.States, s => s.Message == GameLoading.MESSAGE_LOADING_DATA);
        Assert.Equal(8, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(LivesRemoteConfigData.KEY)!.maxCount);
        Assert.Empty(startup.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Modules_run_in_order_and_one_past_the_frame_s_budget_lets_the_screen_draw_before_the_next(bool firstIsCostly, bool secondThrows)
    {
        var started = new List<(string Name, int Frame)>();
        // Five milliseconds over the slice pushes the next module to a later frame; at zero cost
        // the first two must share one.
        var first = new RecordingModule("first", started) { costMilliseconds = firstIsCostly ? GameLoading.MODULE_SLICE_MILLISECONDS + 5 : 0 };
        var second = new RecordingModule("second", started) { throws = secondThrows };
        var third = new RecordingModule("third", started);
        // The recording modules go after the standard ones, and the null between them checks that
        // an empty slot is passed over.
        using var startup = new StartupScene(s => s.initSettings.modules = s.initSettings.modules.Concat(new InitModule?[] { first, null, second, third }).ToArray());
        var drawn = new List<int>();
        startup.Start();
        // The graphics exist only after Start, so the recorder is added then and shares its list
        // with the test.
        StartupScene.Graphics!.GameObject.AddComponent<FrameRecorder>().frames = drawn;
        startup.Host.Advance(3f);

        // A module that throws is still in the list, because it notes its start first; the one
        // after it never begins.
        Assert.Equal(secondThrows ? new[] { "first", "second" } : new[] { "first", "second", "third" }, started.Select(s => s.Name));
        if (firstIsCostly)
        {
            // The screen ran a frame between the costly module and the next.
            Assert.True(started[1].Frame > started[0].Frame, "the next module ran in the costly one's frame");
            // Accepts a frame after the costly module's, up to and including the next one's. With
            // starts in frames 10 and 11, a draw in frame 11 counts.
            Assert.Contains(drawn, f => f > started[0].Frame && f < started[1].Frame + 1);
        }
        else Assert.Equal(started[0].Frame, started[1].Frame);
        if (secondThrows)
        {
            Assert.Contains(startup.Errors, e => e.StartsWith("[Loading]: The module \"second\" failed to start: InvalidOperationException", StringComparison.Ordinal));
            Assert.Equal(GameLoading.MESSAGE_START_FAILED, startup.Message);
            Assert.False(startup.RetryShown);
            Assert.Equal(LoadingScene.NAME, SceneManager.ActiveScene.Name);
        }
        else
        {
            Assert.True(startup.RunToMenu(), "the menu never came");
            Assert.Empty(startup.Errors);
        }
    }

    [Fact]
    public void A_build_without_the_next_scene_says_so_on_the_loading_screen()
    {
        using var startup = new StartupScene(withMenu: false);
        // Together with the missing menu, this leaves no scene for the loading to go on to.
        GameLoading.LoadingSceneBuildIndex = 5;
        startup.Start();
        startup.Host.Advance(3f);

        Assert.Contains(GameLoading.ERROR_FIRST_SCENE_MISSING, startup.Errors);
        Assert.Equal(GameLoading.MESSAGE_START_FAILED, startup.Message);
        Assert.False(startup.BarShown);
        Assert.False(startup.RetryShown);
        Assert.False(GameLoading.Instance!.IsLoadingRoutineRunning);
        Assert.DoesNotContain(startup.Errors, e => e.StartsWith("Routine of", StringComparison.Ordinal));
    }

    [Fact]
    public void A_module_that_fails_to_start_names_itself_and_stops_the_loading_on_screen()
    {
        // The count of -1 makes the tween module throw; the save module and the empty slot before
        // it show that the error names the right one.
        using var startup = new StartupScene(s => s.initSettings.modules = new InitModule?[] { new SaveInitModule { autoSaveDelay = 0f }, null, new TweenInitModule { tweensUpdateCount = -1 } });
        startup.Start();
        startup.Host.Advance(3f);

        Assert.Contains(startup.Errors, e => e.StartsWith("[Loading]: The module \"Tween\" failed to start: ArgumentException:", StringComparison.Ordinal));
        Assert.Equal(GameLoading.MESSAGE_START_FAILED, startup.Message);
        Assert.False(startup.RetryShown);
        Assert.Equal(LoadingScene.NAME, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Manual_control_holds_the_finished_screen_until_released_and_reports_a_forgotten_release()
    {
        using var startup = new StartupScene(s => s.useManualControl = true);
        startup.Start();
        // Long enough to reach the completed message, yet short of the warning about a missing
        // release.
        startup.Host.Advance(4f);
        Assert.Equal(GameLoading.MESSAGE_COMPLETED, startup.States[^1].Message);
        Assert.False(MenuController.IsInteractive);
        Assert.DoesNotContain(GameLoading.ERROR_MANUAL_CONTROL, startup.Errors);

        startup.Host.Advance(GameLoading.MANUAL_CONTROL_WARNING_DELAY);
        Assert.Contains(GameLoading.ERROR_MANUAL_CONTROL, startup.Errors);

        // The release still works after the warning, so the warning does not end the loading.
        GameLoading.MarkAsReadyToHide();
        Assert.True(startup.RunToMenu(2f));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_once_in_a_toast_and_the_start_goes_on()
    {
        using var scene = new StartupScene();
        try
        {
            // Has to come before Start, since the loading opens the save on its way.
            SaveFolder.MakeReadOnly();
            scene.Start();
            var toasts = 0;
            Assert.True(scene.Host.RunUntil(() =>
            {
                // Counts the checks during which the toast is up, not the toasts, so only zero or
                // more than zero has a meaning.
                if (SystemMessage.ShownMessage == Initializer.SAVE_UNAVAILABLE_MESSAGE) toasts++;
                // Waits until the toast has been seen and has gone again; the five seconds below
                // then show whether it returns.
                return MenuController.IsInteractive && toasts > 0 && !SystemMessage.IsMessageShown;
            }, 15f), "the menu or the toast did not come");

            Assert.True(SaveController.IsSaveUnavailable);
            scene.Host.Advance(5f);
            Assert.False(SystemMessage.IsMessageShown, "the toast came back");
        }
        finally
        {
            // Undoes the read-only set-up, which would otherwise make saves fail in later tests.
            SaveFolder.ResetStoreIo();
        }
    }
}

/// <summary>A module that notes the frame it started in, taking as long as asked or throwing.</summary>
internal sealed class RecordingModule(string name, List<(string Name, int Frame)> started) : InitModule
{
    /// <summary>
    /// At zero the wait in CreateComponent ends at once.
    /// </summary>
    public double costMilliseconds;

    public bool throws;

    public override string ModuleName => name;

    public override void CreateComponent()
    {
        // Noted before the throw and the wait, so a failing module is listed and the frame is the
        // one it began in.
        started.Add((name, Ludix.Timing.Time.FrameCount));
        if (throws) throw new InvalidOperationException("scripted failure");
        // Turns milliseconds into Stopwatch ticks: at 10,000,000 ticks a second, 15 ms are
        // 150,000. The loop keeps the thread busy, so the cost falls within the frame as real work
        // would.
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(costMilliseconds * System.Diagnostics.Stopwatch.Frequency / 1000);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(100);
    }
}

/// <summary>Notes every frame its object updates in.</summary>
internal sealed class FrameRecorder : Component
{
    /// <summary>
    /// The test puts its own list here to read the frames after the run.
    /// </summary>
    public List<int> frames = new();

    protected override void Update() => frames.Add(Ludix.Timing.Time.FrameCount);
}
