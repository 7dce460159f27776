namespace Ludix.Tests;

/// <summary>Tests that run an engine share process-wide state (the current engine, time, input), so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
