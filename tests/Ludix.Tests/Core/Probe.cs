/*
 * Records engine calls for the tests: single events go into an ordered list, while the repeated
 * update calls only raise counters, so a test can compare the whole list however many frames ran.
 */
using Ludix.Core;
namespace Ludix.Tests.Core;

/// <summary>A component that records the lifecycle calls it receives.</summary>
internal sealed class Probe : Component
{
    public List<string> Calls { get; } = new();

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    protected internal override void Awake() => Calls.Add("Awake");

    protected internal override void OnEnable() => Calls.Add("OnEnable");

    protected internal override void Start() => Calls.Add("Start");

    protected internal override void Update() => Updates++;

    protected internal override void FixedUpdate() => FixedUpdates++;

    protected internal override void OnDisable() => Calls.Add("OnDisable");

    protected internal override void OnDestroy() => Calls.Add("OnDestroy");

    /// <summary>
    /// A bool joins as "True" or "False", so losing focus is recorded as "Focus:False".
    /// </summary>
    protected internal override void OnApplicationFocus(bool focused) => Calls.Add("Focus:" + focused);

    protected internal override void OnApplicationPause(bool paused) => Calls.Add("Pause:" + paused);

    protected internal override void OnApplicationQuit() => Calls.Add("Quit");
}
