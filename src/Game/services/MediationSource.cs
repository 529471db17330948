using System.Collections;
using Engine;
using MyCommon;
using Scripting;
using Sdk.Ads;
using Sdk.Attribution;

namespace Vx;

/// <summary>
/// The ad source over the ad-mediation SDK (<see cref="AdMediationSdk.Current"/>). The SDK calls back on threads of
/// its own: the handlers only count, request loads and invoke the facade's callbacks (which only queue); a failed
/// load hands its retry to the main thread through the update queue, which waits 2^n real seconds after the n-th
/// failure in a row and loads again. The SDK key, the two ad units and the revenue event token are build settings.
/// </summary>
[ScriptVisible]
public sealed class MediationSource : AdSource
{
    internal const string SourceName = "max";

    public static readonly MediationSource instance = new();

    public string interstitialAdUnitId = BuildSettings.Get("AdInterstitialUnitId");

    public string rewardedAdUnitId = BuildSettings.Get("AdRewardedUnitId");

    /// <summary>The facade's rewarded callback of the current rewarded show; taken when the reward arrives.</summary>
    public Action? rewardedAction;

    /// <summary>The facade's cancel callback of the current rewarded show; taken when the ad closes without a reward.</summary>
    public Action? canceledAction;

    /// <summary>The facade's close callback of the current interstitial; taken when it closes or fails to show.</summary>
    Action? closeAction;

    /// <summary>Consecutive failed loads of the rewarded video; 0 after a successful load.</summary>
    public int retryAttemptRV;

    /// <summary>Consecutive failed loads of the interstitial; 0 after a successful load.</summary>
    public int retryAttemptInter;

    volatile bool initializedBySdk;
    IAdMediationSdk? sdk;

    MediationSource()
    {
    }

    public string name => SourceName;

    /// <summary>The SDK has reported that it is initialised and the handlers are subscribed.</summary>
    public bool isInit => initializedBySdk;

    static string SdkKey => BuildSettings.Get("AdSdkKey");

    static string RevenueEventToken => BuildSettings.Get("AdRevenueEventToken");

    IAdMediationSdk Sdk => sdk ?? AdMediationSdk.Current;

    /// <summary>
    /// Starts the SDK: subscribes to its initialised notice, sets the key and initialises it. A second call on the same
    /// SDK does nothing (its handlers stay subscribed once); a new SDK implementation starts over from a clean state.
    /// </summary>
    public void Initialize()
    {
        var current = AdMediationSdk.Current;
        if (ReferenceEquals(current, sdk)) return;
        if (sdk is not null) Unsubscribe(sdk);
        sdk = current;
        initializedBySdk = false;
        Volatile.Write(ref retryAttemptInter, 0);
        Volatile.Write(ref retryAttemptRV, 0);
        rewardedAction = canceledAction = closeAction = null;

        current.Initialized += OnSdkInitialized;
        current.SetSdkKey(SdkKey);
        current.Initialize();
    }

    public void InitializeBannerAds()
    {
    }

    public void LoadInterstitial() => Sdk.LoadInterstitial(interstitialAdUnitId);

    public void LoadRewardedAd() => Sdk.LoadRewarded(rewardedAdUnitId);

    public bool IsInterstitialReady() => initializedBySdk && Sdk.IsInterstitialReady(interstitialAdUnitId);

    public bool IsRewardedVideoReady() => initializedBySdk && Sdk.IsRewardedReady(rewardedAdUnitId);

    public bool ShowInterstitial(Action? onClose)
    {
        if (!Sdk.IsInterstitialReady(interstitialAdUnitId)) return false;
        Volatile.Write(ref closeAction, onClose);
        Sdk.ShowInterstitial(interstitialAdUnitId);
        return true;
    }

    public bool ShowRewardedVideo(Action? onRewarded, Action? onCanceled)
    {
        if (VxAds.InEditor() && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()))
        {
            onRewarded?.Invoke();
            return true;
        }

        if (!Sdk.IsRewardedReady(rewardedAdUnitId)) return false;
        Volatile.Write(ref canceledAction, onCanceled);
        Volatile.Write(ref rewardedAction, onRewarded);
        Sdk.ShowRewarded(rewardedAdUnitId);
        return true;
    }

    public void OnPause()
    {
    }

    public void OnResume()
    {
    }

    // ----- SDK notices (on the SDK's threads) -----
    public void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => Volatile.Write(ref retryAttemptInter, 0);

    public void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        int attempt = Interlocked.Increment(ref retryAttemptInter);
        QueueRetry(CheckIntersitialTimeout(BackOffSeconds(attempt)));
    }

    public void InterstitialFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => EndInterstitialShow();

    public void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo) => EndInterstitialShow();

    public void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => Volatile.Write(ref retryAttemptRV, 0);

    public void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        int attempt = Interlocked.Increment(ref retryAttemptRV);
        QueueRetry(CheckRewardTimeout(BackOffSeconds(attempt)));
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => EndRewardedShow();

    public void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo) => EndRewardedShow();

    /// <summary>Grants the reward of the current show once (a repeated notice grants nothing) and reports the ad's revenue.</summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        var granted = Interlocked.Exchange(ref rewardedAction, null);
        if (granted is null) return;
        Volatile.Write(ref canceledAction, null);
        granted();
        var revenue = new AttributionEvent(RevenueEventToken);
        revenue.SetRevenue(adInfo.Revenue, "USD");
        AttributionSdk.Current.TrackEvent(revenue);
    }

    /// <summary>Waits <paramref name="delay"/> real seconds, then loads the interstitial again.</summary>
    public IEnumerator CheckIntersitialTimeout(float delay)
    {
        yield return new WaitRealSeconds(delay);
        LoadInterstitial();
    }

    /// <summary>Waits <paramref name="delay"/> real seconds, then loads the rewarded video again.</summary>
    public IEnumerator CheckRewardTimeout(float delay)
    {
        yield return new WaitRealSeconds(delay);
        LoadRewardedAd();
    }

    /// <summary>2 to the power of the failures in a row, in seconds.</summary>
    static float BackOffSeconds(int attempt) => (float)Math.Pow(2, attempt);

    void OnSdkInitialized()
    {
        var current = Sdk;
        current.InterstitialLoaded += OnInterstitialLoadedEvent;
        current.InterstitialLoadFailed += OnInterstitialFailedEvent;
        current.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
        current.InterstitialHidden += OnInterstitialDismissedEvent;
        LoadInterstitial();
        current.RewardedLoaded += OnRewardedAdLoadedEvent;
        current.RewardedLoadFailed += OnRewardedAdFailedEvent;
        current.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        current.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        current.RewardedClicked += OnRewardedAdClickedEvent;
        current.RewardedHidden += OnRewardedAdDismissedEvent;
        current.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
        initializedBySdk = true;
        LoadRewardedAd();
    }

    void Unsubscribe(IAdMediationSdk old)
    {
        old.Initialized -= OnSdkInitialized;
        old.InterstitialLoaded -= OnInterstitialLoadedEvent;
        old.InterstitialLoadFailed -= OnInterstitialFailedEvent;
        old.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
        old.InterstitialHidden -= OnInterstitialDismissedEvent;
        old.RewardedLoaded -= OnRewardedAdLoadedEvent;
        old.RewardedLoadFailed -= OnRewardedAdFailedEvent;
        old.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        old.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        old.RewardedClicked -= OnRewardedAdClickedEvent;
        old.RewardedHidden -= OnRewardedAdDismissedEvent;
        old.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    /// <summary>An interstitial closed or failed to show: the next one loads and the close callback of the show runs once.</summary>
    void EndInterstitialShow()
    {
        LoadInterstitial();
        Interlocked.Exchange(ref closeAction, null)?.Invoke();
    }

    /// <summary>
    /// A rewarded ad closed or failed to show: the next one loads; when it had not granted its reward, the cancel
    /// callback of the show runs once.
    /// </summary>
    void EndRewardedShow()
    {
        LoadRewardedAd();
        if (Interlocked.Exchange(ref rewardedAction, null) is null) return;
        Interlocked.Exchange(ref canceledAction, null)?.Invoke();
    }

    /// <summary>Hands the waiting retry to the main thread: the queued step starts the routine on the queue component.</summary>
    static void QueueRetry(IEnumerator wait)
    {
        var queues = MessageManager.Published;
        if (queues is null)
        {
            Log.Warning("[MediationSource] no MessageManager: the ad load retry is dropped");
            return;
        }

        queues.AddActionToQueue(() => queues.StartRoutine(wait), MessageManager.updateQueue);
    }
}
