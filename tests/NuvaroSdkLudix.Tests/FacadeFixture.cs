/*
 * Prepares the static facade and dispatcher for one test and puts them back afterwards. Because
 * that state is shared by the whole process, tests in this assembly run one after another. Events
 * are recorded with the thread that delivered them.
 */
using Ludix.Diagnostics;
using Ludix.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace NuvaroSDK.Tests;

/// <summary>A headless engine with the facade and the dispatcher as a fresh process has them, and the log captured.</summary>
internal sealed class FacadeFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly LogCapture Log = Ludix.Diagnostics.Log.Capture();
    public readonly List<(string Event, string Payload, int Thread)> Events = new();
    public FakeBridge Bridge = new();

    public FacadeFixture()
    {
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        LudixMainThreadDispatcher.ForgetMainThread();
        NuvaroSdkLudix.ResetForColdStart();
        // The lambda reads the field when it is called, so a test can assign another bridge before
        // the next Initialize.
        NuvaroSdkLudix.BridgeFactory = () => Bridge;
        NuvaroSdkLudix.OnEvent += Record;
    }

    /// <summary>
    /// The log test looks for these two values to prove they were masked.
    /// </summary>
    public const string Config = "{\"directGameCenter\":{\"appSecret\":\"s3cret-value-0123456789\"},\"telemetry\":{\"eventKey\":\"evkey-98765\"}}";

    public void Record(string @event, string payload) => Events.Add((@event, payload, Environment.CurrentManagedThreadId));

    public void Dispose()
    {
        NuvaroSdkLudix.OnEvent -= Record;
        NuvaroSdkLudix.ResetForColdStart();
        NuvaroSdkLudix.BridgeFactory = null;
        LudixMainThreadDispatcher.ForgetMainThread();
        Log.Dispose();
        Host.Dispose();
    }
}
