using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>
/// Forwards the application's pause, resume and quit to the SDK and the cloud gate, and ticks the purchase flow every
/// frame. One lives on the persistent object "NuvaroSdkHostLifecycle"; a second one started later removes itself.
/// Nothing here lets an error reach the engine.
/// </summary>
public sealed class HostLifecycle : Component
{
    public const string OBJECT_NAME = "NuvaroSdkHostLifecycle";

    private static HostLifecycle? instance;

    private bool destroyed;
    private bool pauseForwarded;

    /// <summary>The single lifecycle component, or null.</summary>
    public static HostLifecycle? Instance => instance is { IsDestroyed: false } ? instance : null;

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
            instance = found;
            return found;
        }
        var host = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(host);
        return host.AddComponent<HostLifecycle>();
    }

    /// <summary>Forgets the instance (the cold restart destroys the object by name).</summary>
    public static void ResetForColdStart() => instance = null;

    protected override void Awake()
    {
        // Claim the instance at once so that EnsureExists in the same frame does not make a second one.
        if (Instance == null) instance = this;
    }

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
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
            if (!pauseForwarded)
            {
                pauseForwarded = true;
                NuvaroSdkLudix.OnHostPause();
                CloudGate.ForwardHostStop();
            }
        }
        catch (Exception)
        {
            // The process is ending; the destroy below must still be reported.
        }
        try
        {
            NuvaroSdkLudix.OnHostDestroy();
        }
        catch (Exception)
        {
            // Nothing can be done about a failed notice while quitting.
        }
        destroyed = true;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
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
        instance = null;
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
