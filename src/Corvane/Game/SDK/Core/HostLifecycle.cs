using System.Diagnostics;
using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>
/// Forwards the application's pause, resume and quit to the SDK and the cloud gate, and ticks the purchase flow every
/// frame. At the quit the latest progress gets a last, bounded chance to reach the cloud (see
/// <see cref="QUIT_UPLOAD_WAIT_SECONDS"/>). One lives on the persistent object "NuvaroSdkHostLifecycle"; a second one
/// started later removes itself. Nothing here lets an error reach the engine.
/// </summary>
public sealed class HostLifecycle : Component
{
    public const string OBJECT_NAME = "NuvaroSdkHostLifecycle";

    /// <summary>Real seconds the quit waits for its last upload before the game closes anyway.</summary>
    public const float QUIT_UPLOAD_WAIT_SECONDS = 3f;

    /// <summary>The reason of the quit's upload when a pause already forwarded the host stop.</summary>
    public const string BACKGROUND_REASON = "background";

    private bool destroyed;
    private bool pauseForwarded;
    private CloudUploadWatch? quitUpload;

    /// <summary>The single lifecycle component, or null.</summary>
    public static HostLifecycle? Instance => Known is { IsDestroyed: false } lifecycle ? lifecycle : null;

    private static HostLifecycle? Known => OnlineRuntime.Peek()?.Lifecycle;

    /// <summary>True after a pause was forwarded and before the resume that ends it.</summary>
    public bool PauseForwarded => pauseForwarded;

    /// <summary>The single instance: the known one, one found in the loaded scenes, or a new persistent object.</summary>
    public static HostLifecycle EnsureExists()
    {
        var existing = Instance;
        if (existing != null) return existing;
        var found = GameObject.Find(OBJECT_NAME)?.GetComponent<HostLifecycle>();
        if (found is { IsDestroyed: false })
        {
            OnlineRuntime.Current.Lifecycle = found;
            return found;
        }
        var host = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(host);
        return host.AddComponent<HostLifecycle>();
    }

    /// <summary>Forgets the instance (the cold restart destroys the object by name).</summary>
    public static void ResetForColdStart()
    {
        if (OnlineRuntime.Peek() is { } online) online.Lifecycle = null;
    }

    /// <summary>Every cloud state the SDK reports, from the event router; the quit's wait for its upload follows them.</summary>
    public static void OnCloudState(string? state, string? errorCode) => Instance?.quitUpload?.Observe(state, errorCode);

    /// <summary>The quit's wait for its upload follows every cloud state.</summary>
    internal static void AddEventRoutes(SdkEventTable events) =>
        events.On(SdkEvents.CloudSyncStateChanged, CloudSyncStatePayload.Read, static state => OnCloudState(state.State, state.ErrorCode));

    protected override void Awake()
    {
        // Claim the instance at once so that EnsureExists in the same frame does not make a second one.
        if (Instance == null) OnlineRuntime.Current.Lifecycle = this;
    }

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        OnlineRuntime.Current.Lifecycle = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (Instance != this) return;
        PurchaseEventHandler.Tick();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Instance != this) return;
        try
        {
            if (paused) Pause();
            else Resume();
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "host_lifecycle_pause_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
        }
    }

    // Focus changes are not forwarded: a phone reports them around every system dialog.
    protected override void OnApplicationFocus(bool focused) { }

    protected override void OnApplicationQuit()
    {
        if (Instance != this) return;
        try
        {
            StopAndUpload();
        }
        catch (Exception)
        {
            // The process is ending; the destroy below must still be reported.
        }
        quitUpload = null;
        try
        {
            NuvaroSdkLudix.OnHostDestroy();
        }
        catch (Exception)
        {
            // Nothing can be done about a failed notice while quitting.
        }
        // The cloud queue's and the outbox's last writes are on the disk lane: the process must not end before them.
        Ludix.Storage.DiskLane.Shared.WaitIdle();
        destroyed = true;
    }

    protected override void OnDestroy()
    {
        if (Known != this) return;
        if (!destroyed)
        {
            destroyed = true;
            try
            {
                NuvaroSdkLudix.OnHostDestroy();
            }
            catch (Exception)
            {
                // The host is going away either way.
            }
        }
        if (OnlineRuntime.Peek() is { } online) online.Lifecycle = null;
    }

    /// <summary>
    /// The quit's host stop, and with the cloud gate open a wait for the upload it asks for: the SDK builds the snapshot
    /// through the main thread, which runs no more frames, so the wait does that work itself (<see cref="CloudUploadWait"/>)
    /// for <see cref="QUIT_UPLOAD_WAIT_SECONDS"/> at most. This frame's marks (a reward that has just landed) go first.
    /// </summary>
    private void StopAndUpload()
    {
        HostCloudMarks.Flush();
        var uploading = CloudGate.IsOpen;
        if (uploading) quitUpload = new CloudUploadWatch();
        if (!pauseForwarded)
        {
            pauseForwarded = true;
            NuvaroSdkLudix.OnHostPause();
            CloudGate.ForwardHostStop();
        }
        else if (uploading)
        {
            // The pause asked for an upload already; what changed since goes with this one.
            CloudGate.RequestBusinessSave(BACKGROUND_REASON);
        }
        // A request the SDK refused fails the gate at once: no answer is coming.
        if (quitUpload == null || !CloudGate.IsOpen) return;

        var clock = Stopwatch.StartNew();
        var outcome = CloudUploadWait.Run(quitUpload, LudixMainThreadDispatcher.Drain, () => clock.Elapsed.TotalSeconds, QUIT_UPLOAD_WAIT_SECONDS);
        var result = outcome switch
        {
            CloudUploadOutcome.Uploaded => "uploaded",
            CloudUploadOutcome.Failed => "failed",
            _ => "timeout",
        };
        HostDiagnostics.LogSanitized(outcome == CloudUploadOutcome.Uploaded ? "info" : "warn", "host_quit_upload",
            HostFields.Of("result", result, "error_code", quitUpload.ErrorCode, "duration_ms", (long)clock.Elapsed.TotalMilliseconds));
    }

    private void Pause()
    {
        PurchaseEventHandler.OnHostPause(true);
        if (pauseForwarded) return;
        pauseForwarded = true;
        NuvaroSdkLudix.OnHostPause();
        CloudGate.ForwardHostStop();
    }

    private void Resume()
    {
        PurchaseEventHandler.OnHostPause(false);
        pauseForwarded = false;
        NuvaroSdkLudix.OnHostResume();
    }
}
