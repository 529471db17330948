using System.Collections.Concurrent;

namespace Sdk.Ads;

/// <summary>
/// The ad mediation for tests: records every call ("Initialize", "LoadRewarded:unit", ...), answers the ready
/// checks from <see cref="SetReady"/>, and lets a test raise each notice on the SDK worker thread, as the real SDK
/// would; the returned task completes once the handlers have run.
/// </summary>
public sealed class RecordingAdMediation : AdMediationNotices, IAdMediationSdk
{
    readonly ConcurrentQueue<string> calls = new();
    readonly ConcurrentDictionary<(AdKind, string), bool> ready = new();
    volatile string? sdkKey;

    /// <summary>The calls in the order they were made; each is the method name, then ":" and the ad unit id where one was given.</summary>
    public IReadOnlyList<string> Calls => [.. calls];

    /// <summary>The last SDK key set, or null.</summary>
    public string? SdkKey => sdkKey;

    public void SetReady(AdKind kind, string adUnitId, bool isReady) => ready[(kind, adUnitId)] = isReady;

    public void SetSdkKey(string sdkKey)
    {
        this.sdkKey = sdkKey;
        calls.Enqueue(nameof(SetSdkKey));
    }

    public void Initialize() => calls.Enqueue(nameof(Initialize));

    public void LoadInterstitial(string adUnitId) => calls.Enqueue($"{nameof(LoadInterstitial)}:{adUnitId}");

    public bool IsInterstitialReady(string adUnitId) => ready.GetValueOrDefault((AdKind.Interstitial, adUnitId));

    public void ShowInterstitial(string adUnitId) => calls.Enqueue($"{nameof(ShowInterstitial)}:{adUnitId}");

    public void LoadRewarded(string adUnitId) => calls.Enqueue($"{nameof(LoadRewarded)}:{adUnitId}");

    public bool IsRewardedReady(string adUnitId) => ready.GetValueOrDefault((AdKind.Rewarded, adUnitId));

    public void ShowRewarded(string adUnitId) => calls.Enqueue($"{nameof(ShowRewarded)}:{adUnitId}");

    public Task RaiseInitialized() => SdkCallbacks.Post(OnInitialized);

    public Task RaiseLoaded(AdKind kind, AdInfo info) => SdkCallbacks.Post(() => OnLoaded(kind, info));

    public Task RaiseLoadFailed(AdKind kind, string adUnitId, AdError error) => SdkCallbacks.Post(() => OnLoadFailed(kind, adUnitId, error));

    public Task RaiseDisplayFailed(AdKind kind, AdError error, AdInfo info) => SdkCallbacks.Post(() => OnDisplayFailed(kind, error, info));

    public Task RaiseHidden(AdKind kind, AdInfo info) => SdkCallbacks.Post(() => OnHidden(kind, info));

    public Task RaiseRewardedDisplayed(AdInfo info) => SdkCallbacks.Post(() => OnRewardedDisplayed(info));

    public Task RaiseRewardedClicked(AdInfo info) => SdkCallbacks.Post(() => OnRewardedClicked(info));

    public Task RaiseRewardedReceivedReward(AdReward reward, AdInfo info) => SdkCallbacks.Post(() => OnRewardedReceivedReward(reward, info));
}
