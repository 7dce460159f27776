using System.Diagnostics;
using System.Runtime.InteropServices;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.InputSystem;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;
using Raylib_cs;

namespace Ludix.Desktop;

/// <summary>
/// Runs the engine in a native window: a resizable portrait window (540 × 960 by default) with the play area
/// letterboxed and scaled (the bars in the scene's background colour), high-DPI aware, at 60 frames per second, with
/// sound when a device exists. Between frames the window system is polled about every millisecond, so every press
/// and release reaches the game in order however short it was. An unfocused or minimised window runs at
/// <see cref="BACKGROUND_FRAME_RATE"/> frames per second and keeps handling events; it is back to full rate on the
/// first poll that sees it focused again. F11 toggles full screen. Closing the window, <see cref="Application.Quit"/>
/// and the automation options all end the same way: components hear the application quit, then <see cref="Run"/>
/// returns the exit code (0 unless a screenshot could not be written or set-up failed).
/// <code>
/// return new DesktopHost(options.Host).Run(engine =>
/// {
///     engine.SetBuildList(scenes);
///     SceneManager.LoadScene(0);
/// });
/// </code>
/// A benchmark or tool can drive the frames itself: <see cref="Open"/>, then <see cref="Step"/> (and
/// <see cref="WaitForNextFrame"/> for real-time pacing) while it answers true, then <see cref="Close"/>.
/// </summary>
public sealed class DesktopHost : GameHost
{
    /// <summary>Frames per second while the window is unfocused or minimised.</summary>
    public const int BACKGROUND_FRAME_RATE = 10;

    /// <summary>The start of the log line written once the window presented its first frame (a start-up benchmark waits for it).</summary>
    public const string FIRST_FRAME_LOG = "[Frames]: first frame presented";

    /// <summary>The shortest time between two polls of the window system while waiting for the next frame.</summary>
    private const double POLL_INTERVAL = 0.0005;

    private readonly FrameStats stats = new();
    private RaylibFrameRenderer? renderer;
    private RaylibInput? input;
    private RaylibFonts? fonts;
    private RaylibAudioBackend? audio;
    private IClock? clock;
    private ManualClock? manualClock;
    private bool open;
    // Also set from a signal handler's thread.
    private volatile bool quitRequested;
    private bool fullScreen;
    private bool minimized;
    private bool focused;
    private bool focusKnown;
    private bool pointerOverridden;
    private int refreshRate = 60;
    private long pollsBeforeFrame;
    private long nextFrame;
    private bool firstFramePresented;
    private Color32 lastBarColor = new(0, 0, 0, 255);

    public DesktopHost(DesktopHostOptions? options = null) => Options = options ?? new DesktopHostOptions();

    public DesktopHostOptions Options { get; }

    /// <summary>The engine of the current or last run.</summary>
    public Engine? Engine => HostedEngine;

    /// <summary>The exit code the run ends with.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The window is unfocused or minimised, so frames come at <see cref="BACKGROUND_FRAME_RATE"/>.</summary>
    public bool IsThrottled => minimized || !focused;

    /// <summary>Frames per second of the run so far, throttled frames left out.</summary>
    public double MeasuredFrameRate => stats.FramesPerSecond;

    /// <summary>The colour the letterbox bars were last cleared to (the scene's background).</summary>
    public Color32 BarColor => renderer?.BarColor ?? lastBarColor;

    /// <summary>Font atlases rasterised since the window opened (each text size, and again after new characters).</summary>
    public int FontAtlasBuilds => fonts?.AtlasBuilds ?? 0;

    /// <summary>The most font atlases one frame rasterised since the window opened.</summary>
    public int MostFontAtlasBuildsInAFrame => fonts?.MostAtlasBuildsInAFrame ?? 0;

    /// <summary>Atlas pages the generated art is drawn from.</summary>
    public int AtlasPages => renderer?.AtlasPages ?? 0;

    /// <summary>Opens the window, creates the engine, lets <paramref name="setup"/> build the game, and runs until the window closes or the game quits.</summary>
    public int Run(Action<Engine> setup)
    {
        if (!Open(setup)) return ExitCode;
        // A termination from the system (log-out, kill, Ctrl+C in a terminal) ends the game the way closing the window
        // does: the game hears the quit and saves, instead of the process dying with the last changes unwritten.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuitFromSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuitFromSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, RequestQuitFromSignal);
        try
        {
            while (Step()) WaitForNextFrame();
        }
        finally
        {
            Close();
        }
        return ExitCode;
    }

    private void RequestQuitFromSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        quitRequested = true;
    }

    /// <summary>Opens the window and builds the game; false (the window closed again, <see cref="ExitCode"/> 1) when either fails.</summary>
    public bool Open(Action<Engine> setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (open) throw new InvalidOperationException("The window is already open.");
        ExitCode = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: a minimised window keeps its (slow) frames instead of blocking in the event wait.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Finding the fonts asks fontconfig in a process of its own: that runs while the window opens.
        var regularFont = FindFont(Options.FontPath, FontStyle.Normal);
        var boldFont = FindFont(Options.BoldFontPath, FontStyle.Bold);
        // The window library crashes on a display it cannot reach; the connection also keeps a display that just lost
        // its last window from resetting under the new one.
        using (var display = DisplayConnection.TryOpen(out var noDisplay))
        {
            if (display == null)
            {
                Log.Error(noDisplay);
                ExitCode = 1;
                return false;
            }
            Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, Options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available?).");
            ExitCode = 1;
            return false;
        }
        open = true;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(135, 240);
            // The host paces frames itself, polling input while it waits.
            Raylib.SetTargetFPS(0);
            var monitorRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            refreshRate = monitorRate > 0 ? monitorRate : 60;

            manualClock = Options.ManualFrameTime is > 0 ? new ManualClock() : null;
            clock = manualClock ?? (IClock)new StopwatchClock();
            var engine = StartEngine(clock, hasWindow: true);
            fonts = new RaylibFonts(engine.Fonts, regularFont.GetAwaiter().GetResult(), boldFont.GetAwaiter().GetResult());
            input = new RaylibInput(engine.Input);
            renderer = new RaylibFrameRenderer(fonts, input);
            quitRequested = false;
            focusKnown = false;
            focused = true;
            minimized = false;
            audio = Options.Audio ? RaylibAudioBackend.TryCreate() : null;
            engine.Audio.SetBackend(audio);
            engine.Clipboard.SetBackend(Raylib.GetClipboardText_, Raylib.SetClipboardText);
            engine.Renderer = renderer;
            engine.QuitRequested += () => quitRequested = true;
            if (Options.FullScreen) ToggleFullScreen();
            UpdateSurface(engine);
            setup(engine);
            nextFrame = Stopwatch.GetTimestamp();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The game could not be set up: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            ExitCode = 1;
            Release();
            return false;
        }
    }

    private static Task<string?> FindFont(string? given, FontStyle style) => given != null ? Task.FromResult<string?>(given) : Task.Run(() => FontLocator.Find(style));

    /// <summary>Runs one frame (input, update, drawing, present) without waiting; false once the run should end.</summary>
    public bool Step()
    {
        if (!open || Engine == null) throw new InvalidOperationException("The window is not open.");
        if (quitRequested || Raylib.WindowShouldClose()) return false;
        stats.Mark(IsThrottled);
        var capturing = Options.ScreenshotPath != null && FrameCount + 1 == Options.ScreenshotFrames;
        if (capturing) renderer!.RequestCapture(Options.ScreenshotPath!);
        RunFrameStep();
        if (!firstFramePresented)
        {
            firstFramePresented = true;
            Log.Info($"{FIRST_FRAME_LOG} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started.");
        }
        if (capturing)
        {
            var ok = renderer!.CaptureSucceeded == true;
            if (!ok) Log.Error($"The screenshot could not be written to '{Options.ScreenshotPath}'.");
            else Log.Info($"Screenshot written to '{Options.ScreenshotPath}' after {FrameCount} frames.");
            ExitCode = ok ? 0 : 1;
            return false;
        }
        if (Options.QuitAfterSeconds is { } limit && clock!.Now >= limit) return false;
        return !quitRequested;
    }

    /// <summary>Writes the window to a PNG at the end of the next frame drawn (for a look at a moment a program picks, as a benchmark's walk does).</summary>
    public void RequestScreenshot(string path)
    {
        if (!open || renderer == null) throw new InvalidOperationException("The window is not open.");
        renderer.RequestCapture(path);
    }

    protected override void PrepareFrame(Engine running)
    {
        UpdateSurface(running);
        UpdateWindowState(running);
        fonts!.Refresh();
        pollsBeforeFrame = input!.Polls;
    }

    protected override void AdvanceClock() => manualClock?.Advance(Options.ManualFrameTime!.Value);

    // A frame that failed before presenting still lets the window system through.
    protected override void Present(Engine running)
    {
        if (input!.Polls == pollsBeforeFrame) input.Poll();
    }

    /// <summary>
    /// Waits until the next frame is due (1 / 60 s after the last, or 1 / <see cref="BACKGROUND_FRAME_RATE"/> while
    /// throttled), polling the window system meanwhile; returns at once when a throttled window gets focus back.
    /// </summary>
    public void WaitForNextFrame()
    {
        if (!open) return;
        if (Options.Unpaced)
        {
            input!.Poll();
            return;
        }
        var throttled = IsThrottled;
        // The game may ask for another rate (its screen settings); the option's rate stands until it does.
        var asked = Engine?.Application.TargetFrameRate ?? 0;
        var rate = throttled ? BACKGROUND_FRAME_RATE : asked > 0 ? asked : Options.TargetFrameRate;
        var interval = rate > 0 ? (long)(Stopwatch.Frequency / (double)rate) : 0;
        var now = Stopwatch.GetTimestamp();
        nextFrame += interval;
        // A frame that ran long starts the cadence afresh rather than rushing frames to catch up.
        if (now - nextFrame > interval) nextFrame = now;
        var pollEvery = (long)(Stopwatch.Frequency * POLL_INTERVAL);
        var lastPoll = long.MinValue / 2;
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            if (now - lastPoll >= pollEvery)
            {
                input!.Poll();
                lastPoll = now;
                if (throttled && !Raylib.IsWindowMinimized() && Raylib.IsWindowFocused())
                {
                    nextFrame = now;
                    return;
                }
                if (Raylib.WindowShouldClose()) return;
            }
            var remaining = nextFrame - now;
            if (remaining <= 0) return;
            // A sleep may overrun by a little; the last stretch yields instead so frames keep time.
            if (remaining > Stopwatch.Frequency * 12 / 10000) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    /// <summary>Sends the application quit to the game and closes the window.</summary>
    public void Close()
    {
        if (!open) return;
        SendQuit();
        Log.Info($"Window: {stats}.");
        Release();
    }

    private void Release()
    {
        var engine = Engine;
        engine?.Audio.SetBackend(null);
        audio?.Dispose();
        audio = null;
        if (renderer != null) lastBarColor = renderer.BarColor;
        renderer?.Dispose();
        renderer = null;
        fonts?.Dispose();
        fonts = null;
        input = null;
        if (engine != null)
        {
            engine.Clipboard.SetBackend(null, null);
            engine.Application.HasWindow = false;
            engine.Screen.FullScreen = false;
        }
        Raylib.CloseWindow();
        open = false;
        fullScreen = false;
    }

    private void UpdateSurface(Engine engine)
    {
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var renderWidth = Math.Max(1, Raylib.GetRenderWidth());
        var renderHeight = Math.Max(1, Raylib.GetRenderHeight());
        var rect = Letterbox.Fit(renderWidth, renderHeight);
        engine.Screen.SetSize(rect.Width, rect.Height, refreshRate);
        engine.PlayArea.SetOrigin(rect.X, rect.Y);
        renderer!.PlayRect = rect;
        renderer.DpiScale = renderWidth / (float)screenWidth;
        input!.DpiScale = renderer.DpiScale;
        // The game may ask for full screen through the screen settings.
        if (engine.Screen.FullScreen != fullScreen) ToggleFullScreen();
    }

    private void UpdateWindowState(Engine engine)
    {
        var nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            engine.SendApplicationPause(minimized);
        }
        var nowFocused = Raylib.IsWindowFocused();
        // The first reading only sets the baseline: a window that never had focus has not lost it.
        if (focusKnown && nowFocused != focused) engine.SendApplicationFocus(nowFocused);
        focused = nowFocused;
        focusKnown = true;
    }

    protected override void ReadInput(InputState state)
    {
        var raylib = input!;
        // Each F11 press toggles once; presses that came together take one frame each.
        if (raylib.FullScreenPresses > 0)
        {
            raylib.FullScreenPresses--;
            ToggleFullScreen();
        }
        var pointer = raylib.Pointer;
        var synthetic = state.Override;
        if (synthetic.IsActive)
        {
            raylib.QueuePointer = false;
            pointerOverridden = true;
            pointer = synthetic.Position;
            state.QueuePointer(synthetic.IsDown, pointer);
        }
        else if (pointerOverridden)
        {
            // The device takes the pointer back as it is now.
            pointerOverridden = false;
            raylib.QueuePointer = true;
            state.QueuePointer(raylib.ButtonDown, pointer);
        }
        state.BeginFrame(pointer, raylib.TakeTyped());
        state.SetScrollDelta(raylib.TakeWheel());
    }

    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        fullScreen = !fullScreen;
        if (Engine != null) Engine.Screen.FullScreen = fullScreen;
        stats.Skip();
    }
}
