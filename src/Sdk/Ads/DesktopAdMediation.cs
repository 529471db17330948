using Engine;

namespace Sdk.Ads;

/// <summary>What the desktop's full-screen ad placeholder shows: which ad, and how many seconds it still runs.</summary>
public sealed record AdPlaceholder(AdKind Kind, string AdUnitId, double SecondsLeft);

/// <summary>
/// The desktop ad mediation. Nothing goes over the network: a load "fills" after <see cref="FillSeconds"/> of real
/// time, a shown ad is a full-screen placeholder (<see cref="Showing"/>) that runs <see cref="ShowSeconds"/> and then
/// closes by itself, or earlier through <see cref="CloseShowingAd"/> (then a rewarded ad grants nothing).
/// Time moves on in <see cref="Tick"/>, which the host calls once per frame; notices go out on
/// <see cref="SdkCallbacks"/>' worker thread, as a real SDK sends them off the main thread.
/// Calls are safe from any thread.
/// </summary>
public sealed class DesktopAdMediation : AdMediationNotices, IAdMediationSdk
{
    /// <summary>The error code of an injected load failure and of a load before initialisation.</summary>
    public const int NoFillCode = 204;

    /// <summary>The error code of a show without a loaded ad.</summary>
    public const int NotReadyCode = -24;

    /// <summary>The network name the desktop's ads carry.</summary>
    public const string NetworkName = "desktop";

    readonly object gate = new();
    readonly Func<double> realtime;
    readonly Dictionary<(AdKind, string), UnitState> units = [];
    readonly Dictionary<AdKind, int> failuresToInject = new() { [AdKind.Interstitial] = 0, [AdKind.Rewarded] = 0 };
    bool initialized;
    bool hasKey;
    (AdKind Kind, string Unit, double Until)? showing;

    /// <param name="realtime">Real seconds now; the engine's real time since start-up unless a test gives a clock.</param>
    public DesktopAdMediation(Func<double>? realtime = null) => this.realtime = realtime ?? (static () => Time.RealtimeAsDouble);

    enum Phase
    {
        Loading,
        Ready,
        Showing,
    }

    /// <summary>Real seconds from a load to its fill (or its injected failure).</summary>
    public double FillSeconds { get; set; } = 3;

    /// <summary>Real seconds a shown ad runs before it closes by itself (a rewarded ad then grants its reward).</summary>
    public double ShowSeconds { get; set; } = 5;

    /// <summary>The revenue in US dollars each desktop ad reports.</summary>
    public double Revenue { get; set; }

    public AdReward Reward { get; set; } = new("coins", 1);

    /// <summary>The ad on screen now, for the window to draw over everything; null when none.</summary>
    public AdPlaceholder? Showing
    {
        get
        {
            lock (gate)
            {
                return showing is { } s ? new AdPlaceholder(s.Kind, s.Unit, Math.Max(0, s.Until - realtime())) : null;
            }
        }
    }

    /// <summary>Makes the next <paramref name="count"/> loads of that kind fail with "no fill" (for back-off tests).</summary>
    public void FailNextLoads(AdKind kind, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (gate) failuresToInject[kind] = count;
    }

    public void SetSdkKey(string sdkKey)
    {
        lock (gate) hasKey = !string.IsNullOrEmpty(sdkKey);
    }

    public void Initialize()
    {
        bool key;
        lock (gate) key = hasKey;
        if (!key) Log.Warning("[AdMediation] initialising without an SDK key");
        Log.Info("[AdMediation] desktop stand-in: ads are local placeholders, nothing is sent");
        _ = SdkCallbacks.Post(() =>
        {
            lock (gate) initialized = true;
            OnInitialized();
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(AdKind.Interstitial, adUnitId);

    public void LoadRewarded(string adUnitId) => Load(AdKind.Rewarded, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdKind.Interstitial, adUnitId);

    public bool IsRewardedReady(string adUnitId) => IsReady(AdKind.Rewarded, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdKind.Interstitial, adUnitId);

    public void ShowRewarded(string adUnitId) => Show(AdKind.Rewarded, adUnitId);

    /// <summary>The placeholder's close button: ends the ad now; a rewarded ad closed early grants nothing.</summary>
    public void CloseShowingAd()
    {
        lock (gate)
        {
            if (showing is not { } s) return;
            EndShow(s.Kind, s.Unit, rewarded: false);
        }
    }

    /// <summary>A click on the placeholder of a rewarded ad.</summary>
    public void ClickShowingAd()
    {
        lock (gate)
        {
            if (showing is { Kind: AdKind.Rewarded } s) Post(() => OnRewardedClicked(Info(s.Unit)));
        }
    }

    /// <summary>Moves the desktop ads on to the current real time: due fills and failures, ads whose time is up.</summary>
    public void Tick()
    {
        lock (gate)
        {
            double now = realtime();
            foreach (var ((kind, unit), state) in units)
            {
                if (state.Phase != Phase.Loading || now < state.DueAt) continue;
                if (state.Fails)
                {
                    units.Remove((kind, unit));
                    PostNoFill(kind, unit);
                }
                else
                {
                    state.Phase = Phase.Ready;
                    PostLoaded(kind, unit);
                }
            }

            if (showing is { } s && now >= s.Until) EndShow(s.Kind, s.Unit, rewarded: true);
        }
    }

    void Load(AdKind kind, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        lock (gate)
        {
            if (!initialized)
            {
                Post(() => OnLoadFailed(kind, adUnitId, new AdError(NoFillCode, "The SDK is not initialised")));
                return;
            }

            if (units.TryGetValue((kind, adUnitId), out var state))
            {
                // one load at a time per unit; an ad already loaded is announced again
                if (state.Phase == Phase.Ready) PostLoaded(kind, adUnitId);
                return;
            }

            bool fails = failuresToInject[kind] > 0;
            if (fails) failuresToInject[kind]--;
            units[(kind, adUnitId)] = new UnitState { Phase = Phase.Loading, DueAt = realtime() + FillSeconds, Fails = fails };
        }
    }

    bool IsReady(AdKind kind, string adUnitId)
    {
        lock (gate) return units.TryGetValue((kind, adUnitId), out var state) && state.Phase == Phase.Ready;
    }

    void Show(AdKind kind, string adUnitId)
    {
        lock (gate)
        {
            if (showing is not null || !units.TryGetValue((kind, adUnitId), out var state) || state.Phase != Phase.Ready)
            {
                Post(() => OnDisplayFailed(kind, new AdError(NotReadyCode, "No ad is ready to show"), Info(adUnitId)));
                return;
            }

            state.Phase = Phase.Showing;
            showing = (kind, adUnitId, realtime() + ShowSeconds);
            Log.Info($"[AdMediation] showing {kind} ad of unit {adUnitId}");
            if (kind == AdKind.Rewarded) Post(() => OnRewardedDisplayed(Info(adUnitId)));
        }
    }

    // under the gate
    void EndShow(AdKind kind, string adUnitId, bool rewarded)
    {
        showing = null;
        units.Remove((kind, adUnitId));
        var info = Info(adUnitId);
        var reward = Reward;
        if (rewarded && kind == AdKind.Rewarded) Post(() => OnRewardedReceivedReward(reward, info));
        Post(() => OnHidden(kind, info));
    }

    AdInfo Info(string adUnitId) => new(adUnitId, NetworkName, Revenue);

    static void Post(Action notice) => SdkCallbacks.Post(notice);

    // The notices of a unit are made here, not in the loop over the units, so that a pass over the units that
    // announces nothing (most frames) makes no closure.
    void PostLoaded(AdKind kind, string unit) => Post(() => OnLoaded(kind, Info(unit)));

    void PostNoFill(AdKind kind, string unit) => Post(() => OnLoadFailed(kind, unit, new AdError(NoFillCode, "No fill")));

    sealed class UnitState
    {
        public Phase Phase;
        public double DueAt;
        public bool Fails;
    }
}
