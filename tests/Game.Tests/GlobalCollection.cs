namespace Game.Tests;

/// <summary>Tests that touch process-wide state (application folders, preferences, the save store) run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
