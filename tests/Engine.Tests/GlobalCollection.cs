namespace Engine.Tests;

/// <summary>Tests that use the engine's one world run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}

/// <summary>Starts every test on a fresh world with a 0.1 s fixed step.</summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        GameLoop.Reset(new FixedStepClock(0.1));
        Input.Reset();
    }

    public void Dispose()
    {
        GameLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
