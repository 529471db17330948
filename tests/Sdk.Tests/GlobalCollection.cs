namespace Sdk.Tests;

/// <summary>Tests that touch process-wide state (the static SDK fronts, the application folders) run alone.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
