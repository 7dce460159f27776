namespace HostSdk.Tests;

/// <summary>Tests that run an engine and the SDK facade share process-wide state, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
