using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Scenes;

namespace NuvaroSDK;

/// <summary>
/// Carries work from the SDK's threads onto the engine's main thread. Callbacks only enqueue; the driver drains the queue
/// once per frame. A caller that must wait for its work (a snapshot request) waits at most a time limit, and work whose
/// caller stopped waiting is skipped rather than run late.
/// </summary>
public static class LudixMainThreadDispatcher
{
    /// <summary>The longest an SDK thread waits for the main thread, milliseconds.</summary>
    public const int MainThreadDispatchTimeoutMs = 10000;

    public const string DriverObjectName = "NuvaroSdkDispatcher";

    private const string NOT_INITIALIZED_LINE =
        "[NuvaroSDK] dispatcher is not initialized; initialize NuvaroSdkLudix on Ludix main thread before callbacks.";

    private static readonly Queue<Action> Queue = new();
    private static readonly object Lock = new();
    private static int _mainThreadId = -1;
    private static volatile DispatcherDriver? _driver;

    /// <summary>True on the thread the dispatcher knows as the engine's main thread.</summary>
    public static bool IsMainThread
    {
        get
        {
            var id = Volatile.Read(ref _mainThreadId);
            return id != -1 && id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Actions waiting for the next drain.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Lock) return Queue.Count;
        }
    }

    /// <summary>
    /// Learns the main thread on the first call (false from any other thread afterwards) and makes sure the driver object
    /// exists, finding one already in the scenes or creating "NuvaroSdkDispatcher" to survive scene loads.
    /// </summary>
    public static bool InitializeOnMainThread()
    {
        var current = Environment.CurrentManagedThreadId;
        var known = Volatile.Read(ref _mainThreadId);
        if (known != -1 && known != current) return false;
        Volatile.Write(ref _mainThreadId, current);
        if (IsAlive(_driver)) return true;
        _driver = FindDriver() ?? CreateDriver();
        return true;
    }

    public static void EnsureExists()
    {
        if (!InitializeOnMainThread()) Log.Error("[NuvaroSDK] dispatcher initialization requires Ludix main thread.");
    }

    /// <summary>Queues an action for the next drain; never runs it inline, even on the main thread.</summary>
    public static void Enqueue(Action? action)
    {
        if (action == null) return;
        if (_driver == null || Volatile.Read(ref _mainThreadId) == -1)
        {
            Console.Error.WriteLine(NOT_INITIALIZED_LINE);
            return;
        }
        lock (Lock) Queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the action on the main thread and waits for it at most the given time. On the main thread it runs at once.
    /// False on a time-out; the queued work is then canceled and never runs, even when the main loop resumes later.
    /// An exception of the action comes back wrapped in "Ludix main-thread dispatch failed.".
    /// </summary>
    public static bool TryEnqueueBlocking(Action? action, int timeoutMilliseconds)
    {
        if (action == null) return true;
        if (IsMainThread)
        {
            action();
            return true;
        }
        if (_driver == null || Volatile.Read(ref _mainThreadId) == -1)
            throw new InvalidOperationException("NuvaroSDK dispatcher is not initialized on Ludix main thread.");

        var call = new BlockingCall(action);
        lock (Lock) Queue.Enqueue(call.Run);
        if (!call.Wait(timeoutMilliseconds))
        {
            Log.Warning("[NuvaroSDK] main-thread dispatch timed out after " + timeoutMilliseconds +
                        "ms (the engine main loop is probably paused); the queued work is discarded on resume");
            return false;
        }
        if (call.Error != null) throw new InvalidOperationException("Ludix main-thread dispatch failed.", call.Error);
        return true;
    }

    public static void EnqueueBlocking(Action? action) => TryEnqueueBlocking(action, MainThreadDispatchTimeoutMs);

    /// <summary>Runs every queued action, including those queued while draining; one that throws is logged.</summary>
    public static void Drain()
    {
        while (true)
        {
            Action action;
            lock (Lock)
            {
                if (!Queue.TryDequeue(out var next)) return;
                action = next;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("[NuvaroSDK] dispatch error: " + e.Message);
            }
        }
    }

    /// <summary>
    /// Forgets the main thread, the driver and the queue. A process keeps its main thread for life; tests, which drive
    /// engines from different threads, start over with this.
    /// </summary>
    public static void ForgetMainThread()
    {
        Volatile.Write(ref _mainThreadId, -1);
        _driver = null;
        lock (Lock) Queue.Clear();
    }

    internal static void DriverDestroyed(DispatcherDriver driver)
    {
        if (ReferenceEquals(_driver, driver)) _driver = null;
    }

    private static bool IsAlive(DispatcherDriver? driver) =>
        driver != null && !driver.IsDestroyed && !driver.GameObject.IsDestroyed && !driver.GameObject.IsDestroying;

    private static DispatcherDriver? FindDriver()
    {
        if (!Engine.HasCurrent) return null;
        return FindIn(SceneManager.SurvivorScene) ?? FindIn(SceneManager.ActiveScene);
    }

    private static DispatcherDriver? FindIn(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var driver = root.GetComponentInChildren<DispatcherDriver>(includeInactive: true);
            if (IsAlive(driver)) return driver;
        }
        return null;
    }

    private static DispatcherDriver CreateDriver()
    {
        var owner = new GameObject(DriverObjectName);
        GameObject.DontDestroyOnLoad(owner);
        return owner.AddComponent<DispatcherDriver>();
    }

    /// <summary>
    /// One blocking dispatch. The waiting SDK thread and the main thread race on its state: the main thread may start
    /// the work only while it is pending, the waiter may cancel it only while it is pending. So work either never runs
    /// (the waiter saw a time-out) or runs to its end with the waiter still waiting for it.
    /// </summary>
    private sealed class BlockingCall(Action action)
    {
        private const int PENDING = 0;
        private const int RUNNING = 1;
        private const int CANCELED = 2;

        private readonly ManualResetEventSlim done = new(false);
        private int state;

        public Exception? Error { get; private set; }

        public void Run()
        {
            if (Interlocked.CompareExchange(ref state, RUNNING, PENDING) != PENDING) return;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Error = e;
            }
            finally
            {
                done.Set();
            }
        }

        /// <summary>False when the time ran out before the work started; the work is then canceled for good.</summary>
        public bool Wait(int timeoutMilliseconds)
        {
            if (done.Wait(Math.Max(0, timeoutMilliseconds))) return true;
            if (Interlocked.CompareExchange(ref state, CANCELED, PENDING) == PENDING) return false;
            // The main thread took the work just as the time ran out; it is running now, so its end is near.
            done.Wait();
            return true;
        }
    }
}
