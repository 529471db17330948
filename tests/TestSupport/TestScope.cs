using Engine;

namespace TestSupport;

/// <summary>
/// One test's hold on the process. Opening it resets every piece of process state through
/// <see cref="ProcessState.ResetAll"/>, points the persistent and cache folders at fresh temporary folders, sets a
/// fixed-step clock and starts capturing the log. Disposing it fails the test on any error, exception or failed
/// assert in the log that the test did not declare with <see cref="ExpectLog"/> (and on a declared one that never
/// came), then resets the process state again and removes the folders. Only one scope may be open at a time: tests
/// that open one belong to the <see cref="ProcessStateCollection"/>.
/// </summary>
public sealed class TestScope : IDisposable
{
    /// <summary>The frame step of a scope made without one: exact in binary, so sums of steps stay exact.</summary>
    public const double DefaultStep = 0.125;

    static readonly Lock OpenGate = new();
    static TestScope? open;

    readonly List<string> expected = [];
    readonly List<string> tolerated = [];
    readonly TempFolder data;
    readonly double step;
    readonly string? overlap;
    bool disposed;

    public TestScope(double step = DefaultStep)
    {
        // A scope still open is a test running at the same time, or one that never disposed its scope: this test
        // fails for it (in Dispose, so that the next test starts clean again).
        lock (OpenGate)
        {
            if (open is not null)
            {
                overlap = $"Another test's process state was still open when this test started: run the test classes of the process state in the collection \"{ProcessStateCollection.Name}\" and dispose their scopes.";
            }

            open = this;
        }

        this.step = step;
        data = new TempFolder("hg-test-");
        StartRun();
        Log = new LogCapture();
    }

    /// <summary>Everything logged since the scope opened.</summary>
    public LogCapture Log { get; }

    /// <summary>The folder that holds this test's persistent and cache folders.</summary>
    public string DataRoot => data.Path;

    /// <summary>
    /// Declares a log message the test expects: errors that contain <paramref name="fragment"/> do not fail the
    /// test, and the test fails if no message of any kind contains it.
    /// </summary>
    public void ExpectLog(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        expected.Add(fragment);
    }

    /// <summary>
    /// Starts a new run inside the test, as a new process would: every piece of process state is reset, the scope's
    /// folders and clock are set again, and the log capture goes on. What the last run wrote to disk stays.
    /// </summary>
    public void Restart() => StartRun();

    void StartRun()
    {
        ProcessState.ResetAll();
        Application.Configure(persistent: data.PathOf("persistent"), temporaryCache: data.PathOf("cache"));
        GameLoop.Clock = new FixedStepClock(step);
    }

    /// <summary>
    /// Accepts errors that contain <paramref name="fragment"/> without asking for them: for what a fixture's world
    /// logs at error level as its normal narration, whether or not a test gets that far.
    /// </summary>
    public void Tolerate(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        tolerated.Add(fragment);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var entries = Log.Entries;
        Log.Dispose();
        try
        {
            ProcessState.ResetAll();
        }
        finally
        {
            data.Dispose();
            lock (OpenGate)
            {
                if (open == this) open = null;
            }
        }

        if (overlap is not null) Xunit.Assert.Fail(overlap);

        var unexpected = entries
            .Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert
                && !expected.Concat(tolerated).Any(x => e.Message.Contains(x, StringComparison.Ordinal)))
            .Select(e => $"  [{e.Type}] {e.Message}")
            .ToList();
        var missing = expected
            .Where(x => !entries.Any(e => e.Message.Contains(x, StringComparison.Ordinal)))
            .Select(x => $"  expected a log message containing \"{x}\", and none came")
            .ToList();
        if (unexpected.Count + missing.Count > 0)
        {
            Xunit.Assert.Fail("The log held what the test did not expect:\n" + string.Join("\n", unexpected.Concat(missing)));
        }
    }
}
