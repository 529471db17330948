namespace Framework.Tests;

/// <summary>Tests that touch process-wide state (the reference pool's counts, the JSON helper) run alone.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
