using Engine;
using MyCommon;
using Scripting;

namespace Vx;

/// <summary>One provider of full-screen ads, registered with <see cref="VxAds"/> under its <see cref="name"/>.</summary>
public interface AdSource
{
    string name { get; }

    void Initialize();

    bool IsInterstitialReady();

    /// <summary>Shows an interstitial; false when none could be shown.</summary>
    bool ShowInterstitial(Action? onClose);

    bool IsRewardedVideoReady();

    /// <summary>Shows a rewarded video; false when none could be shown.</summary>
    bool ShowRewardedVideo(Action? onRewarded, Action? onCanceled);

    void OnPause();

    void OnResume();
}

/// <summary>
/// The ad facade of the scripts and the user classifier: one ordered list of source names per ad kind, tried in
/// order; a source that showed an ad moves to the end of its list. Every request and every shown ad goes to the
/// analytics; the callbacks handed in reach the caller through the update queue of <see cref="MessageManager"/>,
/// never inside the call and never on an SDK thread. Main thread only.
/// </summary>
[ScriptVisible]
public static class VxAds
{
    /// <summary>Readable by the scripts; the facade never reads or changes it.</summary>
    public static bool debugInEditor;

    /// <summary>Set by <see cref="Initialize"/>; until then the ready, show, pause and resume operations do nothing.</summary>
    public static bool initialized;

    public static Dictionary<string, AdSource?> supportedSources = new(StringComparer.Ordinal);

    public static string[] dummySources = [DummySource.SourceName];

    /// <summary>Not used by <see cref="Initialize"/>.</summary>
    public static string[] defaultSources = [MediationSource.SourceName];

    public static bool interstitialSourcesPolling = true;

    public static bool rewardedVideoSourcesPolling = true;

    public static List<string> interstitialSources = [];

    public static List<string> rewardedVideoSources = [];

    public static HashSet<string> totalSources = new(StringComparer.Ordinal);

    /// <summary>Whether the game runs inside the authoring editor (where the dummy source grants every ad); tests switch it.</summary>
    internal static Func<bool> InEditor { get; set; } = static () => Application.IsEditor;

    // A new run starts uninitialised with the values of the declarations above; the sources of the last run are dropped.
    static VxAds() => ProcessState.Register(typeof(VxAds), static () =>
    {
        debugInEditor = false;
        initialized = false;
        supportedSources = new Dictionary<string, AdSource?>(StringComparer.Ordinal);
        dummySources = [DummySource.SourceName];
        defaultSources = [MediationSource.SourceName];
        interstitialSourcesPolling = true;
        rewardedVideoSourcesPolling = true;
        interstitialSources = [];
        rewardedVideoSources = [];
        totalSources = new HashSet<string>(StringComparer.Ordinal);
        InEditor = static () => Application.IsEditor;
    });

    /// <summary>Builds the registry and the lists and starts every source. The queue component runs it when it is created.</summary>
    public static void Initialize()
    {
        Log.Info("VxAds Initializing...");
        supportedSources = new Dictionary<string, AdSource?>(StringComparer.Ordinal);
        if (InEditor())
        {
            AddSource(DummySource.instance);
            interstitialSources = [.. dummySources];
            rewardedVideoSources = [.. dummySources];
        }
        else
        {
            AddSource(MediationSource.instance);
            interstitialSources = [MediationSource.SourceName];
            rewardedVideoSources = [MediationSource.SourceName];
        }

        totalSources = new HashSet<string>(interstitialSources.Concat(rewardedVideoSources), StringComparer.Ordinal);
        foreach (string sourceName in totalSources)
        {
            if (supportedSources.TryGetValue(sourceName, out var source) && source is not null) source.Initialize();
        }

        initialized = true;
    }

    /// <summary>Registers <paramref name="source"/> under its name unless that name is taken.</summary>
    public static void AddSource(AdSource? source)
    {
        if (source is null || supportedSources.ContainsKey(source.name)) return;
        supportedSources[source.name] = source;
        Log.Info("add global ad source: " + source.name);
    }

    public static bool IsInterstitialReady() => initialized && Sources(interstitialSources).Any(s => s.Source.IsInterstitialReady());

    public static bool IsRewardedVideoReady() => initialized && Sources(rewardedVideoSources).Any(s => s.Source.IsRewardedVideoReady());

    /// <summary>Shows an interstitial of the first source that can; <paramref name="onClose"/> is queued on the update queue when it closes.</summary>
    public static bool ShowInterstitial(Action? onClose)
    {
        if (!initialized) return false;
        VxAnalytics.LogEvent("Ads", "Interstitial", "Check");
        Log.Info("ShowInterstitial: " + string.Join(",", interstitialSources));
        var close = ToUpdateQueue(onClose);
        foreach (var (index, source) in Sources(interstitialSources))
        {
            if (!source.ShowInterstitial(close)) continue;
            VxAnalytics.LogEvent("Ads", "Interstitial", "Show");
            if (interstitialSourcesPolling) MoveToEnd(interstitialSources, index);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Shows a rewarded video of the first source that can; <paramref name="onRewarded"/> or
    /// <paramref name="onCanceled"/> is queued on the update queue when the source reports it. Half a second of game
    /// time after a show the event "RewardedVideo_Show" follows.
    /// </summary>
    public static bool ShowRewardedVideo(Action? onRewarded, Action? onCanceled)
    {
        if (!initialized) return false;
        VxAnalytics.LogEvent("Ads", "RewardedVideo", "Check");
        Log.Info("ShowRewardedVideo: " + string.Join(",", rewardedVideoSources));
        var rewarded = ToUpdateQueue(onRewarded);
        var canceled = ToUpdateQueue(onCanceled);
        foreach (var (index, source) in Sources(rewardedVideoSources))
        {
            if (!source.ShowRewardedVideo(rewarded, canceled)) continue;
            VxAnalytics.LogEvent("Ads", "RewardedVideo", "Show");
            MyCommon.Timer.Register(0.5f, static () => VxAnalytics.LogEvent("Ads", "RewardedVideo_Show", 0));
            if (rewardedVideoSourcesPolling) MoveToEnd(rewardedVideoSources, index);
            return true;
        }

        return false;
    }

    /// <summary>Tells every source the application pauses.</summary>
    public static void OnPause()
    {
        if (!initialized) return;
        foreach (var source in TotalSources()) source.OnPause();
    }

    /// <summary>Tells every source the application resumes.</summary>
    public static void OnResume()
    {
        if (!initialized) return;
        foreach (var source in TotalSources()) source.OnResume();
    }

    /// <summary>A callback that queues <paramref name="callback"/> on the update queue; safe to call from any thread.</summary>
    static Action ToUpdateQueue(Action? callback) => () =>
    {
        if (callback is null) return;
        var queues = MessageManager.Published;
        if (queues is null) Log.Warning("[VxAds] no MessageManager: an ad callback is dropped");
        else queues.AddActionToQueue(callback, MessageManager.updateQueue);
    };

    /// <summary>The registered, non-null sources of a list with their places, in list order; a snapshot, so a show may reorder the list.</summary>
    static List<(int Index, AdSource Source)> Sources(List<string> names)
    {
        var found = new List<(int, AdSource)>();
        for (int i = 0; i < names.Count; i++)
        {
            if (supportedSources.TryGetValue(names[i], out var source) && source is not null) found.Add((i, source));
        }

        return found;
    }

    static List<AdSource> TotalSources() =>
        totalSources.Select(n => supportedSources.GetValueOrDefault(n)).OfType<AdSource>().ToList();

    static void MoveToEnd(List<string> names, int index)
    {
        string shown = names[index];
        names.RemoveAt(index);
        names.Add(shown);
    }
}

/// <summary>The editor's ad source: always ready, grants every ad at once, never cancels.</summary>
[ScriptVisible]
public sealed class DummySource : AdSource
{
    internal const string SourceName = "dummy";

    public static readonly DummySource instance = new();

    public string name => SourceName;

    public void Initialize() => Log.Info("[DummySource] initialized");

    public bool IsInterstitialReady() => true;

    public bool ShowInterstitial(Action? onClose)
    {
        onClose?.Invoke();
        return true;
    }

    public bool IsRewardedVideoReady() => true;

    public bool ShowRewardedVideo(Action? onRewarded, Action? onCanceled)
    {
        onRewarded?.Invoke();
        return true;
    }

    public void OnPause()
    {
    }

    public void OnResume()
    {
    }
}
