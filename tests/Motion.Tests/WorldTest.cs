namespace Motion.Tests;

/// <summary>Starts every test on a fresh world with a 0.125 s fixed step (exact in binary, so sums of steps are exact).</summary>
public abstract class WorldTest() : ProcessTest(Step)
{
    protected const float Step = 0.125f;

    protected static void Frames(int n) => TestSupport.Frames.Run(n);
}
