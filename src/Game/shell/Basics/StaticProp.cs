namespace MyCommon;

/// <summary>Process-wide flags of the start-up.</summary>
public static class StaticProp
{
    /// <summary>
    /// The app-analytics SDK has resolved its dependencies and the crash-report hook is installed. Written once by
    /// the dependency check's continuation on a worker thread and read on the main thread; never reset.
    /// </summary>
    public static volatile bool FAInit;
}
