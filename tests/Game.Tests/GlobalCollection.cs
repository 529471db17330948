namespace Game.Tests;

/// <summary>Tests that use the engine's one world or other static state run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
