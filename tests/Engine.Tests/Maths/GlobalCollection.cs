namespace Engine.Tests;

/// <summary>Tests that touch process-wide state (the shared random source, the engine log) run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
