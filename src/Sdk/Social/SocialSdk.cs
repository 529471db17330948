namespace Sdk.Social;

/// <summary>
/// Stand-in of the social SDK (login and app events). On the desktop there is no social service: initialising
/// marks the SDK ready and calls the completion at once when one is given.
/// </summary>
public static class SocialSdk
{
    static volatile bool initialized;

    public static bool IsInitialized => initialized;

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs when it is ready.</summary>
    public static void Init(Action? onInitComplete = null, Action<bool>? onHideUnity = null)
    {
        _ = onHideUnity;
        initialized = true;
        onInitComplete?.Invoke();
    }

    /// <summary>Back to the state before initialisation; for tests.</summary>
    public static void Reset() => initialized = false;
}
