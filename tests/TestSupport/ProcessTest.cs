using Engine;

namespace TestSupport;

/// <summary>
/// Base of tests that use the engine's process state: each test runs inside its own <see cref="TestScope"/>, so it
/// starts on a fresh world with a fixed-step clock and fails on an error in the log it did not expect.
/// </summary>
[Xunit.Collection(ProcessStateCollection.Name)]
public abstract class ProcessTest : IDisposable
{
    protected ProcessTest(double step = TestScope.DefaultStep) => Scope = new TestScope(step);

    protected TestScope Scope { get; }

    /// <summary>Everything logged since the test started.</summary>
    protected LogCapture Logged => Scope.Log;

    /// <inheritdoc cref="TestScope.ExpectLog"/>
    protected void ExpectLog(string fragment) => Scope.ExpectLog(fragment);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends what the test made of its own (before the scope resets the process), then the scope.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing) Scope.Dispose();
    }
}

/// <summary>
/// The name of the collection of tests that use the process state; each test assembly declares it once with
/// <c>[CollectionDefinition(ProcessStateCollection.Name, DisableParallelization = true)]</c>.
/// </summary>
public static class ProcessStateCollection
{
    public const string Name = "Process state";
}
