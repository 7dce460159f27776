using Corvane.Modules.Save;
using Corvane.Modules.Session;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.UI;

namespace Corvane.Modules.Initialization;

/// <summary>
/// The persistent root object of the game: it holds the project's start-up settings, carries the screen services
/// (the system message and the screen overlay) and the services the init modules add, and lives across every scene
/// change until a cold restart destroys it.
/// </summary>
public sealed class Initializer : Component
{
    public const string OBJECT_NAME = "Initializer";

    private static InitializerRoot Root => GameSession.Current.Get<InitializerRoot>();

    public ProjectInitSettings initSettings = new();

    public SDKInitializer? sdkInitializer;

    public EventSystem? eventSystem;

    /// <summary>The running root, or null before the first start and after a cold-start reset.</summary>
    public static Initializer? Instance => Root.Root;

    /// <summary>The toast shown when the data folder cannot be written.</summary>
    public const string SAVE_UNAVAILABLE_MESSAGE = "Progress cannot be saved: the data folder cannot be written.";

    public static GameObject? InitializerGameObject => Root.RootObject;

    public static Transform? InitializerTransform => Root.RootTransform;

    public static ProjectInitSettings? InitSettings => Root.Settings;

    /// <summary>Becomes the root unless one already runs: sets up the screen services and survives scene changes.</summary>
    public void Init()
    {
        var root = Root;
        if (root.Root != null && !root.Root.IsDestroyed) return;
        root.Root = this;
        root.Settings = initSettings;
        root.RootObject = GameObject;
        root.RootTransform = Transform;
        eventSystem = EventSystem.EnsureExists();
        SystemMessage.Create(Transform);
        Overlay.Create(GameObject);
        // The save store starts among the modules below; a data folder it cannot write is told to the player once.
        SaveController.OnSaveUnavailable += TellSaveUnavailable;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    private static void TellSaveUnavailable() => SystemMessage.ShowMessage(SAVE_UNAVAILABLE_MESSAGE, SystemMessage.DEFAULT_DURATION);

    /// <summary>Runs every configured module in list order; a module that throws names itself in the error it raises.</summary>
    public static void InitModules()
    {
        var settings = InitSettings ?? throw new InvalidOperationException("The initializer has not been set up.");
        foreach (var module in settings.modules)
        {
            if (module != null) InitModule(module);
        }
    }

    /// <summary>Runs one module; one that throws names itself in the error it raises.</summary>
    public static void InitModule(InitModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            module.CreateComponent();
        }
        catch (Exception e)
        {
            throw new InitModuleException(module.ModuleName, e);
        }
        Log.Info($"[Loading]: module \"{module.ModuleName}\" started in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
    }

    /// <summary>Forgets the root, its object, transform and settings (the cold restart destroys the object itself).</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<InitializerRoot>();
    }

    protected override void OnDestroy()
    {
        // Destroyed after its session ended, it has nothing to take back and begins no new session.
        if (GameSession.FindCurrent<InitializerRoot>() is { } root && root.Root == this) ResetForColdStart();
    }
}
