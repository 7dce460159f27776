namespace Corvane.Tests;

/// <summary>Tests that run an engine or touch the game's static controllers share process-wide state, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
