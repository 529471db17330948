/*
 * Defines an xUnit collection whose tests never run in parallel with others.
 */
namespace Scripting.Tests;

[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
