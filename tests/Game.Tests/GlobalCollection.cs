namespace Game.Tests;

/// <summary>Tests that touch process-wide state (application folders, static registries, the log) run alone.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
