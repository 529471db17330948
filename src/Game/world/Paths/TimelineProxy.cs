using Engine;
using Motion;
using Scripting;

namespace Marrowick;

/// <summary>The play state a <see cref="TimelineProxy"/> keeps for itself.</summary>
public enum TimelineProxyPlayState
{
    Playing = 0,
    Paused = 1,
    Stopped = 2,
}

/// <summary>
/// One director playing one timeline asset: the asset's outputs by track name and their clips by display name,
/// objects bound to tracks, and the scene objects whose animators follow playback (switched off while the timeline
/// is not playing, when <see cref="SyncAnimator"/> is set). The finished action runs whenever the director stops,
/// at the end of the asset or through <see cref="Stop"/>. Once disposed the proxy does nothing more.
/// </summary>
[ScriptVisible]
public sealed class TimelineProxy : IDisposable
{
    Dictionary<string, TimelineOutput>? tracksMap;
    Dictionary<string, Dictionary<string, ClipAsset>>? tracksClipsMap;
    List<SceneObject>? animatorList;
    Action? m_FinishedHandler;
    Action<TimelineDirector>? directorStopped;

    public bool SyncAnimator { get; private set; }

    public string Name { get; private set; } = string.Empty;

    public TimelineDirector? Director { get; private set; }

    public TimelineAsset? Asset { get; private set; }

    public TimelineProxyPlayState PlayState { get; private set; }

    /// <summary>Seconds of the asset (0 without a live director).</summary>
    public float Duration => EngineObject.IsAlive(Director) ? Director.Duration : 0f;

    /// <summary>The director's playhead in seconds (0 without a live director).</summary>
    public float Time => EngineObject.IsAlive(Director) ? Director.Time : 0f;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Gives <paramref name="director"/> the asset (stopped at its start), indexes its outputs and clips, and puts
    /// the animators already bound to its animation tracks under playback control. The proxy starts paused.
    /// </summary>
    public void Init(string name, TimelineDirector director, TimelineAsset asset, bool syncAnimator, Action? finished)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(director);
        ArgumentNullException.ThrowIfNull(asset);
        if (Director is { } previous && directorStopped is not null) previous.Stopped -= directorStopped;

        director.Asset = asset;
        director.Stop();
        SyncAnimator = syncAnimator;
        Name = name;
        Director = director;
        Asset = asset;
        PlayState = TimelineProxyPlayState.Paused;
        m_FinishedHandler = finished;
        directorStopped = OnDirectorStopped;
        director.Stopped += directorStopped;

        tracksMap = new Dictionary<string, TimelineOutput>(StringComparer.Ordinal);
        tracksClipsMap = new Dictionary<string, Dictionary<string, ClipAsset>>(StringComparer.Ordinal);
        animatorList = [];
        foreach (var output in asset.Outputs)
        {
            if (!tracksMap.TryAdd(output.StreamName, output))
            {
                Log.Error($"TimelineProxy '{name}': timeline '{asset.Name}' has two outputs named '{output.StreamName}'; the first is kept.");
                continue;
            }

            var track = output.SourceTrack;
            foreach (var clip in track.Clips)
            {
                if (!tracksClipsMap.TryGetValue(track.Name, out var clips)) tracksClipsMap[track.Name] = clips = new Dictionary<string, ClipAsset>(StringComparer.Ordinal);
                clips.TryAdd(clip.DisplayName, clip.Asset);
                if (output.TargetKind == TimelineTargetKind.Animator && director.GetGenericBinding(track) is SceneObject bound && AnimatorOf(bound) is { } animator)
                {
                    if (syncAnimator) animator.Enabled = false;
                    List(bound);
                }
            }
        }
    }

    /// <summary>
    /// Binds <paramref name="o"/> to the track <paramref name="trackName"/>. A scene object with an animator comes
    /// under playback control (its animator is off unless the proxy is playing); an animator given as itself is only
    /// bound. An unknown track does nothing.
    /// </summary>
    public void SetBinding(string trackName, EngineObject? o)
    {
        if (!TryGetOutput(trackName, out var output)) return;
        Director!.SetGenericBinding(output.SourceTrack, o);
        if (o is SceneObject bound && AnimatorOf(bound) is { } animator)
        {
            if (PlayState != TimelineProxyPlayState.Playing) animator.Enabled = false;
            List(bound);
        }
    }

    /// <summary>The object bound to the track, or null (also for an unknown track).</summary>
    public EngineObject? GetBinding(string trackName) =>
        TryGetOutput(trackName, out var output) ? Director!.GetGenericBinding(output.SourceTrack) : null;

    /// <summary>The output of the track, or null for an unknown track.</summary>
    public TimelineOutput? GetTrack(string trackName) => TryGetOutput(trackName, out var output) ? output : null;

    /// <summary>The asset of the track's clip of that display name as a <typeparamref name="T"/>; null with an error
    /// log for an unknown track or clip, and null without one for a clip asset of another kind.</summary>
    public T? GetClip<T>(string trackName, string clipName)
        where T : class
    {
        if (tracksClipsMap is null) return null;
        if (trackName is null || !tracksClipsMap.TryGetValue(trackName, out var clips))
        {
            Log.Error("GetClip not found trackName: " + trackName);
            return null;
        }

        if (clipName is null || !clips.TryGetValue(clipName, out var asset))
        {
            Log.Error("GetClip trackName: " + trackName + " not found clipName: " + clipName);
            return null;
        }

        return asset as T;
    }

    public void Play()
    {
        Switch(TimelineProxyPlayState.Playing, animatorsOn: true);
        LiveDirector?.Play();
    }

    public void Pause()
    {
        Switch(TimelineProxyPlayState.Paused, animatorsOn: false);
        LiveDirector?.Pause();
    }

    public void Resume()
    {
        Switch(TimelineProxyPlayState.Playing, animatorsOn: true);
        LiveDirector?.Resume();
    }

    /// <summary>Stops the director; that runs the finished action, as the end of the asset does.</summary>
    public void Stop()
    {
        Switch(TimelineProxyPlayState.Stopped, animatorsOn: false);
        LiveDirector?.Stop();
    }

    /// <summary>Forgets the tracks, clips and animators, stops listening to the director and lets go of it and the asset.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        tracksMap?.Clear();
        tracksClipsMap?.Clear();
        animatorList?.Clear();
        tracksMap = null;
        tracksClipsMap = null;
        animatorList = null;
        if (Director is { } director && directorStopped is not null) director.Stopped -= directorStopped;
        directorStopped = null;
        m_FinishedHandler = null;
        Director = null;
        Asset = null;
    }

    TimelineDirector? LiveDirector => IsDisposed ? null : Director.OrNull();

    bool TryGetOutput(string trackName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TimelineOutput? output)
    {
        output = null;
        return trackName is not null && tracksMap is not null && Director is not null && tracksMap.TryGetValue(trackName, out output);
    }

    void Switch(TimelineProxyPlayState state, bool animatorsOn)
    {
        if (IsDisposed || Director is null) return;
        PlayState = state;
        if (!SyncAnimator || animatorList is null) return;
        for (int i = animatorList.Count - 1; i >= 0; i--)
        {
            var bound = animatorList[i];
            if (!EngineObject.IsAlive(bound))
            {
                animatorList.RemoveAt(i);
                continue;
            }

            if (AnimatorOf(bound) is { } animator) animator.Enabled = animatorsOn;
        }
    }

    void List(SceneObject bound)
    {
        if (!animatorList!.Contains(bound)) animatorList.Add(bound);
    }

    static Animator? AnimatorOf(SceneObject bound) => bound.GetComponent<Animator>().OrNull();

    void OnDirectorStopped(TimelineDirector director) => m_FinishedHandler?.Invoke();
}
