using System.Collections;
using System.Diagnostics;
using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Routines;
using Ludix.Scenes;
using Ludix.Timing;

namespace Corvane.Modules.Initialization;

/// <summary>
/// Drives the start: the connection check, the remote configuration, the init modules, the SDK behaviours and their
/// loading tasks one after another, then the next scene of the build behind the loading screen, which fades out once
/// everything is done and <see cref="MINIMUM_LOADING_TIME"/> has passed. A missing connection or configuration stops
/// the routine with a Retry button; a failed task, a failed module or a missing scene stops it for good.
/// </summary>
public sealed class GameLoading : Component
{
    public const float MINIMUM_LOADING_TIME = 2.0f;

    /// <summary>Seconds after the load before a manually controlled screen that was never released is reported.</summary>
    public const float MANUAL_CONTROL_WARNING_DELAY = 10f;

    public const string MESSAGE_LOADING = "Loading..";
    public const string MESSAGE_CHECKING_CONNECTION = "Checking connection..";
    public const string MESSAGE_LOADING_DATA = "Loading Data..";
    public const string MESSAGE_COMPLETED = "Completed";
    public const string MESSAGE_CONNECTION_ERROR = "Connection error";
    public const string MESSAGE_FAILED_TO_LOAD_DATA = "Failed to load data";

    /// <summary>Shown when the game cannot go on (a module failed to start, the next scene is missing); Retry would not help.</summary>
    public const string MESSAGE_START_FAILED = "The game could not start. Please reinstall it.";

    /// <summary>Milliseconds of module start-up run in one frame before the next module waits for the next frame.</summary>
    public const double MODULE_SLICE_MILLISECONDS = 12.0;

    /// <summary>Real seconds a retried connection check shows itself at least, so that a quick failure still shows the retry ran.</summary>
    public const float RETRY_FEEDBACK_TIME = 1f;

    /// <summary>The line under the message while a retried connection check runs.</summary>
    public const string MESSAGE_TRYING_AGAIN = "Trying again…";

    public const string ERROR_FIRST_SCENE_MISSING = "[Loading]: First scene is missing!";
    public const string ERROR_MANUAL_CONTROL = "[Loading]: Seems like you forget to call MarkAsReadyToHide method to finish the loading process.";

    private static LoadingRun Run => GameSession.Current.Get<LoadingRun>();

    public Initializer? initializer;

    public LoadingGraphics? loadingGraphics;

    /// <summary>Wait for <see cref="MarkAsReadyToHide"/> before hiding the screen.</summary>
    public bool useManualControl;

    /// <summary>Run the connection check first.</summary>
    public bool checkNetworkConnection = true;

    /// <summary>The clock the connection check's time-out runs on.</summary>
    public TimeProvider connectionClock = TimeProvider.System;

    /// <summary>
    /// What the start needs from outside the game and that began before this scene (the online layer's services): the
    /// screen draws while it runs; the routine waits for it before the connection check, then hands itself to its
    /// result to finish the set-up (the probe address, the remote configuration source). Null: nothing to wait for.
    /// </summary>
    public Task<Action<GameLoading>>? platformStart;

    private RemoteConfigHandler? remoteConfigHandler;
    private Routine? loadingRoutine;
    private int failedConnectionChecks;
    private bool retrying;

    /// <summary>Build index of the scene to load after the loading; −1 means the scene after the loading scene.</summary>
    public static int LoadingSceneBuildIndex
    {
        get => Run.SceneBuildIndex;
        set => Run.SceneBuildIndex = value;
    }

    public static GameLoading? Instance => Run.Instance;

    /// <summary>The tasks registered so far, in registration order.</summary>
    public static IReadOnlyList<LoadingTask> LoadingTasks => Run.Tasks;

    /// <summary>The next scene's load, once started.</summary>
    public static SceneLoadOperation? LoadingOperation => Run.Operation;

    /// <summary>True while the loading routine runs (false after it stopped on an error or finished).</summary>
    public bool IsLoadingRoutineRunning => loadingRoutine is { IsDone: false };

    /// <summary>Appends a task to the loading list; a task added while the list runs is still picked up.</summary>
    public static void AddTask(LoadingTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Run.Tasks.Add(task);
    }

    /// <summary>Lets a manually controlled loading screen hide.</summary>
    public static void MarkAsReadyToHide() => Run.IsReadyToHide = true;

    /// <summary>The message shown with the next scene's load progress.</summary>
    public static void SetLoadingMessage(string message) => Run.Message = message;

    /// <summary>The bar's state for a scene-load progress: from 0.2 to 0.9 as the load goes from 0 to 1.</summary>
    public static float SceneLoadState(float progress) => progress < 0f ? 0.2f : 0.2f + 0.7f * MathF.Min(progress, 1f);

    /// <summary>Forgets the task list, the ready flag and the instance (the cold restart).</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<LoadingRun>();
    }

    protected override void Awake()
    {
        Run.Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        loadingGraphics?.Init(this);
        StartRoutine(Bootstrap());
    }

    /// <summary>Restarts the loading from the connection check, only while no loading routine runs (the Retry button).</summary>
    public void RetryConnection()
    {
        if (IsLoadingRoutineRunning || IsDestroyed) return;
        retrying = true;
        loadingRoutine = StartRoutine(LoadingRoutine());
    }

    private IEnumerator Bootstrap()
    {
        yield return null;
        yield return new WaitForEndOfFrame();
        initializer?.Init();
        loadingRoutine = StartRoutine(LoadingRoutine());
    }

    private IEnumerator LoadingRoutine()
    {
        var retried = retrying;
        retrying = false;
        loadingGraphics?.HideErrorMessage();
        loadingGraphics?.SetLoadingState(0f, MESSAGE_CHECKING_CONNECTION);

        if (platformStart is { } platform)
        {
            // Waited for here, not before the first frame: the window shows the screen while the services come up.
            while (!platform.IsCompleted) yield return null;
            platformStart = null;
            if (!FinishPlatformStart(platform)) yield break;
        }
        // A platform's set-up may add the handler, so it is looked up only now.
        remoteConfigHandler ??= initializer?.GetComponent<RemoteConfigHandler>();

        if (checkNetworkConnection)
        {
            var checkStarted = Time.RealtimeSinceStartup;
            if (retried) loadingGraphics?.SetDetail(MESSAGE_TRYING_AGAIN);
            var connected = false;
            var check = new NetworkConnection(Initializer.InitSettings?.connectionProbeUrl ?? string.Empty, connectionClock);
            yield return check.CheckConnection(result => connected = result);
            if (!connected)
            {
                failedConnectionChecks++;
                Log.Warning(ConnectionProblem.LogLine(check));
                // A check that fails at once would flash by: the player sees the retry at work before the error returns.
                var shown = Time.RealtimeSinceStartup - checkStarted;
                if (retried && shown < RETRY_FEEDBACK_TIME) yield return new WaitForSecondsRealtime(RETRY_FEEDBACK_TIME - shown);
                StopOnError(MESSAGE_CONNECTION_ERROR, canRetry: true, ConnectionProblem.PlayerText(check, failedConnectionChecks));
                yield break;
            }
        }

        if (remoteConfigHandler != null)
        {
            loadingGraphics?.SetLoadingState(0.1f, MESSAGE_LOADING_DATA);
            var loaded = false;
            yield return remoteConfigHandler.LoadConfig(result => loaded = result);
            if (!loaded)
            {
                StopOnError(MESSAGE_FAILED_TO_LOAD_DATA, canRetry: true);
                yield break;
            }
        }
        else
        {
            loadingGraphics?.SetLoadingState(0.1f, MESSAGE_LOADING);
        }

        // The modules run in their order, as many in a frame as fit its budget, so the screen keeps drawing between
        // the costly ones instead of standing still for all of them.
        var modules = Initializer.InitSettings?.modules;
        if (modules == null)
        {
            FailStart(new InvalidOperationException("The initializer has not been set up."));
            yield break;
        }
        var sliceStarted = Stopwatch.GetTimestamp();
        foreach (var module in modules)
        {
            if (module == null) continue;
            if (Stopwatch.GetElapsedTime(sliceStarted).TotalMilliseconds >= MODULE_SLICE_MILLISECONDS)
            {
                yield return null;
                sliceStarted = Stopwatch.GetTimestamp();
            }
            if (!StartModule(module)) yield break;
        }
        if (!StartSdkInitializer()) yield break;

        var index = 0;
        var failed = false;
        while (index < Run.Tasks.Count)
        {
            var task = Run.Tasks[index];
            if (!task.IsActive) task.Activate();
            if (task.IsFinished)
            {
                if (task.Status == CompleteStatus.Failed) failed = true;
                index++;
            }
            yield return null;
        }
        if (failed)
        {
            // The failing task shows its own message; the screen stays.
            loadingRoutine = null;
            yield break;
        }

        yield return null;
        yield return null;

        var earliestFinish = Time.RealtimeSinceStartup + MINIMUM_LOADING_TIME;
        if (!StartSceneLoad()) yield break;
        yield return null;

        Run.Message = MESSAGE_LOADING;
        var loadingOperation = Run.Operation!;
        while (!loadingOperation.IsDone || Time.RealtimeSinceStartup < earliestFinish)
        {
            loadingGraphics?.SetLoadingState(SceneLoadState(loadingOperation.Progress), Run.Message);
            yield return null;
        }
        loadingGraphics?.SetLoadingState(1f, MESSAGE_COMPLETED);

        if (useManualControl)
        {
            StartRoutine(WarnIfNeverReleased());
            while (!Run.IsReadyToHide) yield return null;
        }

        loadingGraphics?.OnLoadingFinished();
        if (Run.Instance == this) Run.Instance = null;
        GameObject.Destroy(GameObject);
    }

    private bool FinishPlatformStart(Task<Action<GameLoading>> platform)
    {
        try
        {
            platform.GetAwaiter().GetResult()(this);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[Loading]: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            StopOnError(MESSAGE_START_FAILED, canRetry: false);
            return false;
        }
    }

    private bool StartModule(InitModule module)
    {
        try
        {
            Initializer.InitModule(module);
            return true;
        }
        catch (Exception e)
        {
            FailStart(e);
            return false;
        }
    }

    private bool StartSdkInitializer()
    {
        try
        {
            initializer?.sdkInitializer?.Init();
            return true;
        }
        catch (Exception e)
        {
            FailStart(e);
            return false;
        }
    }

    private void FailStart(Exception e)
    {
        Log.Error($"[Loading]: {e.Message}\n{e.StackTrace}");
        StopOnError(MESSAGE_START_FAILED, canRetry: false);
    }

    private bool StartSceneLoad()
    {
        var buildIndex = LoadingSceneBuildIndex != -1 ? LoadingSceneBuildIndex : SceneManager.ActiveScene.BuildIndex + 1;
        if (buildIndex < 0 || buildIndex >= SceneManager.SceneCountInBuildSettings) Log.Error(ERROR_FIRST_SCENE_MISSING);
        try
        {
            Run.Operation = SceneManager.LoadSceneAsync(buildIndex);
            return true;
        }
        catch (Exception e) when (e is ArgumentException)
        {
            // The build has no scene there: the player sees why the game does not go on.
            Log.Error($"[Loading]: {e.Message}");
            StopOnError(MESSAGE_START_FAILED, canRetry: false);
            return false;
        }
    }

    private void StopOnError(string message, bool canRetry, string detail = "")
    {
        if (canRetry) loadingGraphics?.ShowErrorMessage(message, detail);
        else loadingGraphics?.ShowFatalError(message);
        loadingRoutine = null;
    }

    private IEnumerator WarnIfNeverReleased()
    {
        yield return new WaitForSecondsRealtime(MANUAL_CONTROL_WARNING_DELAY);
        if (!Run.IsReadyToHide) Log.Error(ERROR_MANUAL_CONTROL);
    }

    protected override void OnDestroy()
    {
        // Destroyed after its session ended, it has nothing to take back and begins no new session.
        if (GameSession.FindCurrent<LoadingRun>() is { } run && run.Instance == this) run.Instance = null;
    }
}
