namespace MyCommon;

/// <summary>Process-wide flags of the start-up.</summary>
public static class StaticProp
{
    /// <summary>
    /// The app-analytics SDK has resolved its dependencies and the crash-report hook is installed. Written once by
    /// the dependency check's continuation on a worker thread and read on the main thread; a new run starts without it.
    /// </summary>
    public static volatile bool FAInit;

    static StaticProp() => Engine.ProcessState.RegisterInitialValues(typeof(StaticProp));
}
