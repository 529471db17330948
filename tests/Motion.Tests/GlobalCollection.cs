using Engine;

namespace Motion.Tests;

/// <summary>Tests that use the engine's one world and the process-wide tween and path tables run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}

/// <summary>Starts every test on a fresh world with a 0.125 s fixed step (exact in binary, so sums of steps are exact).</summary>
[Collection("Global")]
public abstract class WorldTest : IDisposable
{
    protected const float Step = 0.125f;

    protected WorldTest()
    {
        GameLoop.Reset(new FixedStepClock(Step));
        Tweens.KillAll();
    }

    public void Dispose()
    {
        Tweens.KillAll();
        GameLoop.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int n) => GameLoop.Run(n);
}
