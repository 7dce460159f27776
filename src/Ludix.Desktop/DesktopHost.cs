using System.Text;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.InputSystem;
using Ludix.Rendering;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;
using Raylib_cs;

namespace Ludix.Desktop;

/// <summary>
/// Runs the engine in a native window: a resizable portrait window (540 × 960 by default) with the play area
/// letterboxed and scaled, high-DPI aware, v-synced at 60 frames per second, with sound when a device exists.
/// F11 toggles full screen. Closing the window, <see cref="Application.Quit"/> and the automation options all end
/// the same way: components hear the application quit, then <see cref="Run"/> returns the exit code (0 unless a
/// screenshot could not be written or set-up failed).
/// <code>
/// return new DesktopHost(DesktopHostOptions.Parse(args)).Run(engine =>
/// {
///     engine.SetBuildList(scenes);
///     SceneManager.LoadScene(0);
/// });
/// </code>
/// </summary>
public sealed class DesktopHost
{
    private readonly HashSet<Key> keys = new();
    private readonly StringBuilder typed = new();
    private RaylibFrameRenderer? renderer;
    private bool quitRequested;
    private bool fullScreen;
    private bool minimized;
    private bool focused;
    private bool focusKnown;
    private int refreshRate = 60;
    private int appliedFrameRate;

    public DesktopHost(DesktopHostOptions? options = null) => Options = options ?? new DesktopHostOptions();

    public DesktopHostOptions Options { get; }

    /// <summary>The engine of the current or last run.</summary>
    public Engine? Engine { get; private set; }

    /// <summary>Frames run so far in the current or last run.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Opens the window, creates the engine, lets <paramref name="setup"/> build the game, and runs until the window closes or the game quits.</summary>
    public int Run(Action<Engine> setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available?).");
            return 1;
        }
        RaylibFonts? fonts = null;
        RaylibAudioBackend? audio = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetTargetFPS(Options.TargetFrameRate);
            appliedFrameRate = Options.TargetFrameRate;
            var monitorRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            refreshRate = monitorRate > 0 ? monitorRate : 60;

            fonts = new RaylibFonts(Options.FontPath ?? FontLocator.Find(FontStyle.Normal), Options.BoldFontPath ?? FontLocator.Find(FontStyle.Bold));
            renderer = new RaylibFrameRenderer(fonts);
            var clock = new StopwatchClock();
            var engine = new Engine(clock);
            Engine = engine;
            FrameCount = 0;
            quitRequested = false;
            audio = Options.Audio ? RaylibAudioBackend.TryCreate() : null;
            Ludix.AudioSystem.Audio.SetBackend(audio);
            Application.SetHasWindow(true);
            Clipboard.SetBackend(Raylib.GetClipboardText_, Raylib.SetClipboardText);
            engine.Renderer = renderer;
            engine.QuitRequested += () => quitRequested = true;
            if (Options.FullScreen) ToggleFullScreen();
            UpdateSurface();
            try
            {
                setup(engine);
            }
            catch (Exception e)
            {
                Log.Error($"The game could not be set up: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                return 1;
            }
            return Loop(engine, clock, fonts);
        }
        finally
        {
            Ludix.AudioSystem.Audio.SetBackend(null);
            audio?.Dispose();
            renderer?.Dispose();
            renderer = null;
            fonts?.Dispose();
            Clipboard.SetBackend(null, null);
            Application.SetHasWindow(false);
            Raylib.CloseWindow();
        }
    }

    private int Loop(Engine engine, StopwatchClock clock, RaylibFonts fonts)
    {
        var exitCode = 0;
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            UpdateSurface();
            ApplyTargetFrameRate();
            UpdateWindowState(engine);
            ReadInput();
            fonts.Refresh();
            var capturing = Options.ScreenshotPath != null && FrameCount + 1 == Options.ScreenshotFrames;
            if (capturing) renderer!.RequestCapture(Options.ScreenshotPath!);
            engine.RunFrame();
            Ludix.AudioSystem.Audio.Update();
            FrameCount++;
            if (capturing)
            {
                var ok = renderer!.CaptureSucceeded == true;
                if (!ok) Log.Error($"The screenshot could not be written to '{Options.ScreenshotPath}'.");
                else Log.Info($"Screenshot written to '{Options.ScreenshotPath}' after {FrameCount} frames.");
                exitCode = ok ? 0 : 1;
                break;
            }
            if (Options.QuitAfterSeconds is { } limit && clock.Now >= limit) break;
        }
        engine.SendApplicationQuit();
        return exitCode;
    }

    private void UpdateSurface()
    {
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var renderWidth = Math.Max(1, Raylib.GetRenderWidth());
        var renderHeight = Math.Max(1, Raylib.GetRenderHeight());
        var rect = Letterbox.Fit(renderWidth, renderHeight);
        Screen.SetSize(rect.Width, rect.Height, refreshRate);
        PlayArea.SetOrigin(rect.X, rect.Y);
        renderer!.PlayRect = rect;
        renderer.DpiScale = renderWidth / (float)screenWidth;
        // The game may ask for full screen through the screen settings.
        if (Screen.FullScreen != fullScreen) ToggleFullScreen();
    }

    /// <summary>The game may ask for another frame rate (the screen settings); the option's rate stands until it does.</summary>
    private void ApplyTargetFrameRate()
    {
        var wanted = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Options.TargetFrameRate;
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted);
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

    private void ReadInput()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        var scale = renderer!.DpiScale;
        var pointer = Raylib.GetMousePosition() * scale;
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (PointerOverride.IsActive)
        {
            pointer = PointerOverride.Position;
            down = PointerOverride.IsDown;
        }
        keys.Clear();
        foreach (var (key, raylibKey) in KeyMap.Keys)
        {
            if (Raylib.IsKeyDown(raylibKey)) keys.Add(key);
        }
        typed.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!System.Text.Rune.IsValid(c)) continue;
            var n = new System.Text.Rune(c).EncodeToUtf16(utf16);
            typed.Append(utf16[..n]);
        }
        // A held Backspace repeats as typed "\b", which input fields read as one more deletion.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        Input.BeginFrame(pointer, down, keys, typed.Length == 0 ? string.Empty : typed.ToString());
        Input.SetScrollDelta(Raylib.GetMouseWheelMoveV());
    }

    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        fullScreen = !fullScreen;
        Screen.FullScreen = fullScreen;
    }
}
