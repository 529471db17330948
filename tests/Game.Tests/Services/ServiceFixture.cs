using Engine;
using MyCommon;
using Sdk;
using Sdk.Ads;
using Sdk.Analytics;
using Sdk.Attribution;
using Sdk.Social;
using Vx;

namespace Game.Tests.Services;

/// <summary>
/// A fresh process state (see <see cref="TestScope"/>) at a fixed 1/60 s step with recording SDKs in every slot (the
/// social one initialised), outside the editor.
/// </summary>
sealed class ServiceFixture : IDisposable
{
    public const double Step = 1.0 / 60.0;

    public ServiceFixture()
    {
        Scope = new TestScope(Step);
        AdMediationSdk.Current = Ads;
        AttributionSdk.Current = Attribution;
        AppAnalyticsSdk.Current = AppAnalytics;
        GameAnalyticsSdk.Current = GameAnalytics;
        SocialSdk.Current = Social;
        Social.Init(null);
        VxAds.InEditor = static () => false;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public TestScope Scope { get; }

    public RecordingAdMediation Ads { get; } = new();

    public RecordingAttribution Attribution { get; } = new();

    public RecordingAppAnalytics AppAnalytics { get; } = new();

    public RecordingGameAnalytics GameAnalytics { get; } = new();

    public RecordingSocialSdk Social { get; } = new();

    public int MainThreadId { get; }

    /// <summary>The design events sent so far.</summary>
    public IEnumerable<string> DesignEvents => GameAnalytics.Events.OfType<DesignEvent>().Select(e => e.EventId);

    /// <summary>Creates the queue component, which starts the ad facade.</summary>
    public static MessageManager CreateQueues() => new SceneObject("MessageManager").AddComponent<MessageManager>();

    /// <summary>Waits until every notice posted to the SDK worker so far has been handled (the worker runs them in order).</summary>
    public static void DrainSdkWorker() => SdkCallbacks.Post(static () => { }).GetAwaiter().GetResult();

    /// <summary>
    /// Steps frames, letting the SDK worker hand over what it posted after each, until <paramref name="condition"/>
    /// holds within <paramref name="maxSeconds"/> of frame time; answers the time at which it held.
    /// </summary>
    public static double StepUntil(string description, Func<bool> condition, double maxSeconds)
    {
        Frames.Until(description, () =>
        {
            DrainSdkWorker();
            return condition();
        }, (int)Math.Ceiling(maxSeconds / Step));
        return Time.RealtimeAsDouble;
    }

    public void Dispose() => Scope.Dispose();
}

/// <summary>A source for the facade's own rules: ready as told, records its shows, shows succeed while ready.</summary>
sealed class FakeAdSource(string name) : AdSource
{
    public bool Ready { get; set; } = true;

    public List<string> Shows { get; } = [];

    public string name { get; } = name;

    public void Initialize() => Shows.Add("init");

    public bool IsInterstitialReady() => Ready;

    public bool ShowInterstitial(Action? onClose)
    {
        if (!Ready) return false;
        Shows.Add("interstitial");
        return true;
    }

    public bool IsRewardedVideoReady() => Ready;

    public bool ShowRewardedVideo(Action? onRewarded, Action? onCanceled)
    {
        if (!Ready) return false;
        Shows.Add("rewarded");
        return true;
    }

    public void OnPause() => Shows.Add("pause");

    public void OnResume() => Shows.Add("resume");
}
