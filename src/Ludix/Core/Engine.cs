using Ludix.AudioSystem;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.Overlay;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.Routines;
using Ludix.Scenes;
using Ludix.Timing;
using Ludix.UI;
namespace Ludix.Core;

/// <summary>
/// The engine: one frame loop with fixed-step, per-frame and late phases, routines, scenes and the application
/// messages, and the services the game reads through the static fronts (<see cref="Timing.Time"/>,
/// <see cref="InputSystem.Input"/>, <see cref="Core.Screen"/>, <see cref="Core.Application"/>,
/// <see cref="AudioSystem.Audio"/>, <see cref="Rendering.PlayArea"/>). A host owns one engine, feeds it real time and
/// calls <see cref="RunFrame"/>. The newest engine is the current one, the one the fronts forward to: a new engine
/// starts with services of its own, so nothing of an engine before it (its time, its input, its surface) carries over.
/// </summary>
public sealed class Engine
{
    // The one static of the engine layer's per-engine state: the front over the running engine, replaced by the next.
    private static Engine? current;
    private readonly List<object> destroyQueue = new();
    private readonly List<object> destroying = new();
    private double lastClock;
    private float fixedAccumulator;
    private long lastCreationIndex;
    // A new engine's first particle system gets the seed 2, the first seed a fresh process has always given one.
    private int lastParticleSeed = 1;

    public Engine(IClock clock)
    {
        Clock = clock;
        Time = new TimeKeeper(clock);
        lastClock = clock.Now;
        current = this;
    }

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>The running engine, or null when there is none (the fronts' own test of "no engine").</summary>
    internal static Engine? CurrentOrNull => current;

    /// <summary>Leaves the process with no running engine, as it was before the first host (tests of the fronts use it).</summary>
    internal static void ClearCurrent() => current = null;

    /// <summary>An engine exists in this process (services that run routines need one; plain logic tests have none).</summary>
    public static bool HasCurrent => current != null;

    public IClock Clock { get; }

    /// <summary>Game and real time of this engine's frames.</summary>
    public TimeKeeper Time { get; }

    /// <summary>The input of this engine's current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>The surface this engine draws on.</summary>
    public ScreenSurface Screen { get; } = new();

    /// <summary>Focus, pause and the other application facts of this engine.</summary>
    public ApplicationState Application { get; } = new();

    /// <summary>This engine's sound.</summary>
    public AudioOutput Audio { get; } = new();

    /// <summary>Where this engine's surface sits in its host's window.</summary>
    public PlayAreaPlacement PlayArea { get; } = new();

    /// <summary>The font measures this engine's texts are laid out with.</summary>
    internal FontMeasures Fonts { get; } = new();

    /// <summary>The clipboard as this engine's host provides it.</summary>
    internal ClipboardStore Clipboard { get; } = new();

    /// <summary>The UI walk over this engine's canvases, with its reused buffers and its layout state.</summary>
    internal UIPass UI { get; } = new();

    /// <summary>This engine's enabled cameras, in the order they were enabled.</summary>
    internal List<Camera> Cameras { get; } = new();

    /// <summary>This engine's event system, once one was made and until it is destroyed.</summary>
    internal EventSystem? EventSystem { get; set; }

    /// <summary>This engine's native surface, once one was made and until it is destroyed.</summary>
    internal NativeSurface? NativeSurface { get; set; }

    /// <summary>Orders things made in this engine (renderers, colliders, canvases): a later one answers a larger number.</summary>
    internal long NextCreationIndex() => ++lastCreationIndex;

    /// <summary>The seed of the next particle system, so that a new engine's effects play as a new process's would.</summary>
    internal int NextParticleSeed() => ++lastParticleSeed;

    internal ComponentLifecycle Components { get; } = new();

    internal RoutineRunner Routines { get; } = new();

    internal SceneSystem Scenes { get; } = new();

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>
    /// While true the loaded scenes do not advance: only objects that survive scene loads (the host's own services, the
    /// native surface, the event system) get their updates and routines. A covering system sheet sets it, so the game
    /// stands still under the sheet while the sheet and the services behind it keep running.
    /// </summary>
    public bool ScenesSuspended { get; set; }

    /// <summary>Real seconds the frames have run with the scenes suspended, since the engine started.</summary>
    public double SuspendedSeconds { get; private set; }

    /// <summary>The scene whose objects still run this frame: the survivors' while suspended, otherwise all (null).</summary>
    internal Scene? RunningOnly => ScenesSuspended ? Scenes.SurvivorScene : null;

    /// <summary>What the game's own work cost per frame; logged when the application quits.</summary>
    public FrameStats FrameStats { get; } = new();

    /// <summary>Raised when the game asks to quit (<see cref="Core.Application.Quit"/>); the host ends the loop.</summary>
    public event Action? QuitRequested;

    public bool IsQuitRequested { get; private set; }

    public int LiveComponentCount => Components.LiveCount;

    public int RunningRoutineCount => Routines.Count;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes) => Scenes.SetBuildList(scenes);

    /// <summary>
    /// Runs one frame: starts, fixed steps for the elapsed scaled time, the per-frame phase and its routines,
    /// the late phase, drawing, end-of-frame routines, deferred destruction and pending scene loads.
    /// </summary>
    public void RunFrame()
    {
        var now = Clock.Now;
        var realDelta = (float)Math.Max(0, now - lastClock);
        if (ScenesSuspended) SuspendedSeconds += realDelta;
        lastClock = now;
        var delta = Math.Min(realDelta, Timing.Time.MaximumDeltaTime);
        FrameStats.BeginFrame();

        Time.FrameCount++;
        Time.UnscaledTime = (float)now;
        Components.RunPendingStarts();

        RunFixedSteps(delta);

        Time.UnscaledDeltaTime = delta;
        Time.DeltaTime = delta * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;
        Components.RunPendingStarts();
        Components.RunUpdate(RunningOnly);
        Routines.RunFrame(Time.FrameCount, RunningOnly);
        Components.RunLateUpdate(RunningOnly);

        if (Renderer != null)
        {
            FrameStats.BeginRender();
            Renderer.Render(this);
            FrameStats.EndRender();
        }

        Routines.RunEndOfFrame(RunningOnly);
        FlushDestroyQueue();
        Scenes.ProcessPendingLoads();
        FrameStats.EndFrame(Time.FrameCount);
    }

    /// <summary>How many fixed steps a frame of the given scaled length runs, given the time carried over.</summary>
    public static int FixedStepsFor(float carried, float scaledDelta, out float remainder)
    {
        var total = carried + scaledDelta;
        var steps = (int)MathF.Floor(total / Timing.Time.FixedDeltaTime + 1e-4f);
        remainder = Math.Max(0f, total - steps * Timing.Time.FixedDeltaTime);
        return steps;
    }

    private void RunFixedSteps(float delta)
    {
        var steps = FixedStepsFor(fixedAccumulator, delta * Time.TimeScale, out fixedAccumulator);
        var unscaledStep = Time.TimeScale > 0f ? Timing.Time.FixedDeltaTime / Time.TimeScale : 0f;
        for (var i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            Time.DeltaTime = Timing.Time.FixedDeltaTime;
            Time.UnscaledDeltaTime = unscaledStep;
            Components.RunFixedUpdate(RunningOnly);
            Time.InFixedStep = false;
            Routines.RunAfterFixedStep(RunningOnly);
        }
    }

    internal void QueueDestroy(object target)
    {
        if (!destroyQueue.Contains(target)) destroyQueue.Add(target);
    }

    private void FlushDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            destroying.Clear();
            destroying.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var target in destroying)
            {
                switch (target)
                {
                    case GameObject go:
                        go.DestroyNow();
                        break;
                    case Component c when !c.IsDestroyed:
                        var wasActive = c.GameObject.ActiveInHierarchy;
                        Components.DestroyComponent(c, wasActive);
                        c.GameObject.RemoveComponent(c);
                        break;
                }
            }
        }
        destroying.Clear();
    }

    /// <summary>Tells every live component that the application was paused or resumed (minimised).</summary>
    public void SendApplicationPause(bool paused)
    {
        Application.IsPaused = paused;
        Components.Broadcast(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
    }

    /// <summary>Tells every live component that the application gained or lost focus.</summary>
    public void SendApplicationFocus(bool focused)
    {
        Application.IsFocused = focused;
        Components.Broadcast(focused ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false));
    }

    /// <summary>Tells every live component that the application is quitting; the host then ends the process.</summary>
    public void SendApplicationQuit()
    {
        Components.Broadcast(static c => c.OnApplicationQuit());
        Log.Info(FrameStats.Summary());
    }

    internal void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }
}
