/*
 * Gives each UI test a fresh engine and tears it down again. The constructor resets the static
 * state, starts the host and log capture, then builds the start-up object and an uninitialised
 * controller. A test adds pages and settings, calls Init, moves time through Host and reads Errors
 * or Warnings. Only one scene may live at a time, since the state it resets is shared by the
 * process.
 */
using Corvane.Modules.Pooling;
using Corvane.Modules.Timing;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Cloud;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Corvane.Modules.UI.SafeArea;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.UI;

namespace Corvane.Tests.UI;

/// <summary>
/// A headless engine with the start-up object (tween driver, overlay, system message) and a scene page controller
/// whose pages the test adds; every static of the framework is reset on both ends.
/// </summary>
internal sealed class UIScene : IDisposable
{
    public UIScene()
    {
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        Reset();
        Host = new HeadlessHost();
        // Messages logged before this point do not show up in Errors or Warnings.
        Log = Ludix.Diagnostics.Log.Capture();
        Root = new GameObject("Initializer");
        GameObject.DontDestroyOnLoad(Root);
        Tween.Create(Root, new TweenInitModule());
        Overlay.Create(Root);
        SystemMessage.Create(Root.Transform);
        var canvas = GameObject.CreateUI("UI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        Controller = canvas.AddComponent<UIController>();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public GameObject Root { get; }

    public UIController Controller { get; }

    public T AddPage<T>() where T : UIPage, new() => UIPage.Create<T>(Controller.Transform, typeof(T).Name);

    /// <summary>Runs the controller's set-up as a scene's controller does.</summary>
    public void Init()
    {
        // Kept out of the constructor so that a test can fill cachedPages, safe panels or cloud
        // cases first, or leave the controller uninitialised.
        Controller.Init();
        Controller.InitPages();
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    private static void Reset()
    {
        UIController.ResetForColdStart();
        Overlay.ResetForColdStart();
        SystemMessage.ResetForColdStart();
        GamePause.ResetForColdStart();
        PoolManager.ResetForColdStart();
        FloatingCloud.ResetForColdStart();
        NotchSaveArea.ResetForColdStart();
        Tween.ResetForColdStart();
    }

    public void Dispose()
    {
        Host.Dispose();
        // Runs after the host is gone and before the capture ends, so messages logged during the
        // reset still go to the capture.
        Reset();
        Log.Dispose();
        Ludix.Diagnostics.Log.ConsoleEnabled = true;
    }
}
