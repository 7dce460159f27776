using Corvane.Game.Controllers;
using Corvane.Modules.Initialization;
using Corvane.Tests.Startup;
using Ludix.Core;
using Ludix.UI;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>
/// The game's start with the online layer: the real loading scene with the consent steps and the bootstrap, the
/// shipped start-up files copied into a temporary streaming-assets folder (a test may break one), and a host SDK
/// bridge made by <see cref="BridgeFactory"/> (a scripted one by default; each reset of the facade makes a new one).
/// </summary>
internal sealed class OnlineStart : IDisposable
{
    private readonly string streamingFolder = Directory.CreateTempSubdirectory("corvane-streaming-").FullName;
    private readonly string? previousStreaming;

    public OnlineStart(Action<LoadingSceneSettings>? configure = null, string? dataFolder = null)
    {
        previousStreaming = Application.StreamingAssetsPath;
        CopyShippedStreamingAssets(streamingFolder);
        Application.StreamingAssetsPath = streamingFolder;
        HostSettings.IsAndroidRuntime = true;
        NuvaroSdkLudix.ResetForColdStart();
        LudixMainThreadDispatcher.ForgetMainThread();
        NuvaroSdkLudix.BridgeFactory = () =>
        {
            var bridge = BridgeFactory();
            Bridges.Add(bridge);
            return bridge;
        };
        Startup = new StartupScene(settings =>
        {
            settings.addSdkBehaviors = LoadingSceneSettings.AddConsentStepsAndHostBootstrap;
            configure?.Invoke(settings);
        }, dataFolder: dataFolder);
    }

    public StartupScene Startup { get; }

    /// <summary>Makes the bridge of the next facade start; the default is a scripted bridge that reports ready.</summary>
    public Func<NuvaroSDK.Bridge.INuvaroSdkLudixBridge> BridgeFactory { get; set; } = static () => new ScriptedBridge();

    /// <summary>Every bridge made so far, in order.</summary>
    public List<NuvaroSDK.Bridge.INuvaroSdkLudixBridge> Bridges { get; } = new();

    public ScriptedBridge Bridge => (ScriptedBridge)Bridges[^1];

    public string StreamingFile(string relativePath) => HostSettings.StreamingPath(relativePath);

    public void Start() => Startup.Start();

    /// <summary>Runs frames with real time passing (the start-up files are read on a worker) until the condition holds.</summary>
    public bool PumpUntil(Func<bool> condition, float wallSeconds = 10f) => Startup.PumpUntil(condition, wallSeconds);

    public bool PumpToMenu(float wallSeconds = 15f) => PumpUntil(() => MenuController.IsInteractive, wallSeconds);

    public bool PumpToFailure(float wallSeconds = 10f) => PumpUntil(() => NuvaroSdkBootstrap.Instance?.StartupFinished == true && !NuvaroSdkBootstrap.IsReady, wallSeconds);

    public static LoadingTask? BootstrapTask => NuvaroSdkBootstrap.Instance?.Task;

    /// <summary>Presses and releases the pointer over a button of the error overlay.</summary>
    public void Click(Button? button)
    {
        ArgumentNullException.ThrowIfNull(button);
        // A panel shown this frame is laid out by the next one.
        Startup.Host.RunFrames(1);
        var at = Corvane.Game.UI.UIKit.ScreenCenter(button.GameObject.RectTransform);
        Startup.Host.PressPointer(at);
        Startup.Host.RunFrames(2);
        Startup.Host.ReleasePointer(at);
        Startup.Host.RunFrames(1);
    }

    public void Dispose()
    {
        Startup.Dispose();
        NuvaroSdkLudix.ResetForColdStart();
        NuvaroSdkLudix.BridgeFactory = null;
        LudixMainThreadDispatcher.ForgetMainThread();
        if (previousStreaming != null) Application.StreamingAssetsPath = previousStreaming;
        try
        {
            Directory.Delete(streamingFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyShippedStreamingAssets(string target)
    {
        var source = Path.Combine(Path.GetDirectoryName(Content.ContentTests.RepositoryContent())!, "src", "Corvane.Desktop", "StreamingAssets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
