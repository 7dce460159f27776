using Corvane.Modules.Tweening;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;

namespace Corvane.Tests.Tweens;

/// <summary>A headless engine with the tween driver set up on an "Initializer" object, reset on dispose.</summary>
internal sealed class TweenHost : IDisposable
{
    public TweenHost(TweenInitModule? settings = null, float frameRate = 60f)
    {
        Log.ConsoleEnabled = false;
        Tween.ResetForColdStart();
        Host = new HeadlessHost(frameRate: frameRate);
        Root = new GameObject("Initializer");
        Driver = Tween.Create(Root, settings ?? new TweenInitModule());
    }

    public HeadlessHost Host { get; }

    public GameObject Root { get; }

    public Tween Driver { get; }

    public void Dispose()
    {
        Tween.ResetForColdStart();
        Host.Dispose();
    }
}
