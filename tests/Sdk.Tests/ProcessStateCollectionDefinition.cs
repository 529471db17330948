namespace Sdk.Tests;

/// <summary>Tests that use the process state (the engine's world, the application folders, the static fronts) run one at a time.</summary>
[CollectionDefinition(ProcessStateCollection.Name, DisableParallelization = true)]
public sealed class ProcessStateCollectionDefinition
{
}
