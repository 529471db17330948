namespace Sdk.Analytics;

/// <summary>Outcome of the app-analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>
/// Stand-in of the app-analytics SDK's application object. <see cref="CheckAndFixDependenciesAsync"/> answers on a
/// worker thread, as the real check does; on the desktop every dependency is there unless a test says otherwise
/// through <see cref="DependencyCheck"/>.
/// </summary>
public sealed class AppAnalyticsApp
{
    static readonly object Gate = new();
    static AppAnalyticsApp? defaultInstance;

    static AppAnalyticsApp() => Engine.ProcessState.RegisterInitialValues(typeof(AppAnalyticsApp));

    AppAnalyticsApp()
    {
    }

    /// <summary>What the dependency check answers; "available" unless replaced (tests replace it to fail or to hold the answer).</summary>
    public static Func<Task<DependencyStatus>> DependencyCheck { get; set; } = DefaultCheck;

    /// <summary>The default application object, made on first use.</summary>
    public static AppAnalyticsApp DefaultInstance
    {
        get
        {
            lock (Gate) return defaultInstance ??= new AppAnalyticsApp();
        }
    }

    public static bool HasDefaultInstance
    {
        get { lock (Gate) return defaultInstance is not null; }
    }

    /// <summary>Starts the check-and-fix of the SDK's dependencies; the task completes with the status.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => DependencyCheck();

    static Task<DependencyStatus> DefaultCheck() => Task.Run(static () => DependencyStatus.Available);
}
