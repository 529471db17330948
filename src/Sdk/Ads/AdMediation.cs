namespace Sdk.Ads;

/// <summary>The two full-screen ad kinds the mediation serves.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>What the mediation tells about one ad: its unit, the network that filled it and its revenue in US dollars.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, double Revenue);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The reward a rewarded ad grants.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The ad-mediation SDK: initialise once with the SDK key, then load, ask and show interstitial and rewarded ads by
/// ad unit id. Every notice may arrive on a thread of the SDK, never assume the main thread in a handler.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>The SDK has finished initialising (once, after <see cref="Initialize"/>).</summary>
    event Action? Initialized;

    event Action<string, AdInfo>? InterstitialLoaded;

    event Action<string, AdError>? InterstitialLoadFailed;

    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? RewardedLoaded;

    event Action<string, AdError>? RewardedLoadFailed;

    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;

    event Action<string, AdInfo>? RewardedDisplayed;

    event Action<string, AdInfo>? RewardedClicked;

    event Action<string, AdInfo>? RewardedHidden;

    /// <summary>A rewarded ad was watched to its end: the reward and the ad (with its revenue in US dollars).</summary>
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    /// <summary>Sets the SDK key (a secret: never logged).</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows.</summary>
    void Initialize();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial of the unit (no placement, no custom data); notices follow.</summary>
    void ShowInterstitial(string adUnitId);

    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    /// <summary>Shows the loaded rewarded ad of the unit (no placement, no custom data); notices follow.</summary>
    void ShowRewarded(string adUnitId);
}

/// <summary>The notices of <see cref="IAdMediationSdk"/> and the helpers that raise them on the calling thread.</summary>
public abstract class AdMediationNotices
{
    public event Action? Initialized;

    public event Action<string, AdInfo>? InterstitialLoaded;

    public event Action<string, AdError>? InterstitialLoadFailed;

    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? InterstitialHidden;

    public event Action<string, AdInfo>? RewardedLoaded;

    public event Action<string, AdError>? RewardedLoadFailed;

    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;

    public event Action<string, AdInfo>? RewardedDisplayed;

    public event Action<string, AdInfo>? RewardedClicked;

    public event Action<string, AdInfo>? RewardedHidden;

    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    protected void OnInitialized() => Initialized?.Invoke();

    protected void OnLoaded(AdKind kind, AdInfo info) =>
        (kind == AdKind.Interstitial ? InterstitialLoaded : RewardedLoaded)?.Invoke(info.AdUnitId, info);

    protected void OnLoadFailed(AdKind kind, string adUnitId, AdError error) =>
        (kind == AdKind.Interstitial ? InterstitialLoadFailed : RewardedLoadFailed)?.Invoke(adUnitId, error);

    protected void OnDisplayFailed(AdKind kind, AdError error, AdInfo info) =>
        (kind == AdKind.Interstitial ? InterstitialDisplayFailed : RewardedDisplayFailed)?.Invoke(info.AdUnitId, error, info);

    protected void OnHidden(AdKind kind, AdInfo info) =>
        (kind == AdKind.Interstitial ? InterstitialHidden : RewardedHidden)?.Invoke(info.AdUnitId, info);

    protected void OnRewardedDisplayed(AdInfo info) => RewardedDisplayed?.Invoke(info.AdUnitId, info);

    protected void OnRewardedClicked(AdInfo info) => RewardedClicked?.Invoke(info.AdUnitId, info);

    protected void OnRewardedReceivedReward(AdReward reward, AdInfo info) => RewardedReceivedReward?.Invoke(info.AdUnitId, reward, info);
}

/// <summary>The ad-mediation SDK the services use: the desktop stand-in unless a test or host sets another.</summary>
public static class AdMediationSdk
{
    static readonly SdkSlot<IAdMediationSdk> Slot = new(static () => new DesktopAdMediation());

    // Each run starts with a fresh desktop implementation (a test may have put a recording one in).
    static AdMediationSdk() => Engine.ProcessState.Register(typeof(AdMediationSdk), Slot.Reset);

    public static IAdMediationSdk Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }
}
