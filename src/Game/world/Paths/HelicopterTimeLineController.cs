using System.Globalization;
using Engine;
using Engine.Templating;
using Motion;
using Scripting;

namespace Marrowick;

/// <summary>A fixed binding of the helicopter's timelines: the animator that the track of that stream name drives.</summary>
[ScriptVisible]
public struct TimeLineTrackBinding
{
    public string trackName;
    public Animator? binding;

    public TimeLineTrackBinding(string trackName, Animator? binding)
    {
        this.trackName = trackName;
        this.binding = binding;
    }
}

/// <summary>
/// The helicopter's flight: a director on the same object, one timeline asset per flight variant and fixed track
/// bindings. <see cref="Initialize"/> prepares the variant asked for (kept while the same variant is asked for
/// again), <see cref="Play"/> flies it and <see cref="OnComplete"/> runs when its director stops.
/// </summary>
[ScriptVisible]
#pragma warning disable CA1001 // a component ends by being destroyed, not disposed: OnDestroy disposes the proxy
public class HelicopterTimeLineController : SceneComponent
#pragma warning restore CA1001
{
    /// <summary>Logged at error level each time a flight's director stops.</summary>
    public const string CompleteMessage = "Time line Play complete ............................";

    public TimelineAsset?[] playableAssets = [];
    public TimeLineTrackBinding[] bindings = [];

    /// <summary>
    /// Built-in resource paths of timeline files (one per flight variant), read into <see cref="playableAssets"/>
    /// when the component wakes without assets: a template names its flights so, since it holds no assets. A file
    /// that is missing or malformed is logged and leaves its variant empty.
    /// </summary>
    public string[] timelineResources = [];

    /// <summary>
    /// The fixed bindings as a template gives them (a template holds no records with references): the stream name at
    /// each index binds the animator at the same index of <see cref="bindingAnimators"/>. Used when the component
    /// wakes without <see cref="bindings"/>.
    /// </summary>
    public string[] bindingTracks = [];

    public Animator?[] bindingAnimators = [];

    TimelineProxy? _Proxy;
    TimelineDirector? _Director;

    /// <summary>Runs when the flight timeline has finished (its director stopped).</summary>
    [NotInTemplate]
    public Action? OnComplete;

    /// <summary>Seconds of the current flight; 0 without one.</summary>
    public float Duration => _Proxy?.Duration ?? 0f;

    /// <summary>Seconds flown of the current flight; 0 without one.</summary>
    public float Time => _Proxy?.Time ?? 0f;

    /// <summary>Seconds left of the current flight; 0 without one.</summary>
    public float Remain => _Proxy is null ? 0f : Duration - Time;

    /// <summary>The current proxy, or null.</summary>
    internal TimelineProxy? Proxy => _Proxy;

    TimelineDirector? Director
    {
        get
        {
            if (!EngineObject.IsAlive(_Director)) _Director = GetComponent<TimelineDirector>();
            return _Director.OrNull();
        }
    }

    /// <summary>
    /// Prepares the flight variant <paramref name="assetIndex"/>, limited to the assets there are. The proxy of the
    /// same variant is kept; another one is disposed and replaced. Without assets, a director or an asset at the
    /// index, it logs an error and leaves no proxy.
    /// </summary>
    public void Initialize(int assetIndex)
    {
        var assets = playableAssets ?? [];
        if (assets.Length == 0)
        {
            Log.Error($"HelicopterTimeLineController '{SceneObject.Name}': no timeline assets.");
            DropProxy();
            return;
        }

        int index = Math.Clamp(assetIndex, 0, assets.Length - 1);
        string name = index.ToString(CultureInfo.InvariantCulture);
        if (_Proxy is not null)
        {
            if (!_Proxy.IsDisposed && _Proxy.Name == name) return;
            DropProxy();
        }

        var director = Director;
        var asset = assets[index];
        if (director is null || asset is null)
        {
            Log.Error($"HelicopterTimeLineController '{SceneObject.Name}': " + (director is null ? "no timeline director on the object." : $"no timeline asset at {index}."));
            return;
        }

        _Proxy = new TimelineProxy();
        _Proxy.Init(name, director, asset, syncAnimator: true, Finished);
        foreach (var b in bindings ?? []) _Proxy.SetBinding(b.trackName, b.binding);
    }

    /// <summary>Plays the current flight, if any.</summary>
    public void Play() => _Proxy?.Play();

    protected override void Awake()
    {
        _ = Director;
        if ((playableAssets ?? []).Length == 0 && (timelineResources ?? []).Length > 0) playableAssets = [.. timelineResources!.Select(LoadTimeline)];
        if ((bindings ?? []).Length == 0 && (bindingTracks ?? []).Length > 0)
        {
            var animators = bindingAnimators ?? [];
            if (animators.Length != bindingTracks!.Length)
                Log.Error($"HelicopterTimeLineController '{SceneObject.Name}': {bindingTracks.Length} binding tracks but {animators.Length} animators; the unpaired ones are left out.");
            bindings = [.. bindingTracks.Zip(animators, (track, animator) => new TimeLineTrackBinding(track, animator))];
        }
    }

    TimelineAsset? LoadTimeline(string path)
    {
        var text = BuiltinResources.LoadText(path ?? string.Empty);
        if (text is null)
        {
            Log.Error($"HelicopterTimeLineController '{SceneObject.Name}': timeline '{path}' not found.");
            return null;
        }

        try
        {
            return TimelineJson.Read(text);
        }
        catch (FormatException ex)
        {
            Log.Error($"HelicopterTimeLineController '{SceneObject.Name}': {ex.Message}");
            return null;
        }
    }

    protected override void OnDestroy() => DropProxy();

    void Finished()
    {
        OnComplete?.Invoke();
        Log.Error(CompleteMessage);
    }

    void DropProxy()
    {
        _Proxy?.Dispose();
        _Proxy = null;
    }
}
