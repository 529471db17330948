namespace Sdk.Analytics;

/// <summary>
/// Stand-in of the game-analytics SDK. The desktop build sends nothing anywhere; initialising only marks it ready,
/// and the events the services send later are counted in memory.
/// </summary>
public static class GameAnalyticsSdk
{
    static volatile bool initialized;

    public static bool IsInitialized => initialized;

    public static void Initialize() => initialized = true;

    public static void Reset() => initialized = false;
}
