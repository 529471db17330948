using Engine;
using Engine.Templating;

namespace Motion;

/// <summary>The play state of a timeline director.</summary>
public enum DirectorState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// Plays a timeline asset in game time and applies its tracks to the objects bound to them. Reaching the end
/// stops it; every stop of a playing or paused director, by <see cref="Stop"/> or at the end, raises
/// <see cref="Stopped"/>. A stop puts the time back to 0; the bound objects keep the last values they were given.
/// </summary>
public sealed class TimelineDirector : SceneComponent
{
    readonly Dictionary<TimelineTrack, EngineObject> bindings = [];
    TimelineAsset? asset;
    int[] trackStates = [];
    float time;

    /// <summary>The asset played; giving another one stops the director (without a stop event) and rewinds it.</summary>
    [NotInTemplate]
    public TimelineAsset? Asset
    {
        get => asset;
        set
        {
            State = DirectorState.Stopped;
            asset = value;
            time = 0f;
            trackStates = new int[value?.Tracks.Count ?? 0];
            Array.Fill(trackStates, -1);
        }
    }

    public DirectorState State { get; private set; }

    /// <summary>Seconds of the asset.</summary>
    public float Duration => asset?.Duration ?? 0f;

    /// <summary>The playhead in seconds; setting it applies the tracks at once.</summary>
    [NotInTemplate]
    public float Time
    {
        get => time;
        set
        {
            time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, Duration);
            Evaluate();
        }
    }

    /// <summary>Raised when the director stops: by <see cref="Stop"/> while playing or paused, or at the end of the asset.</summary>
    public event Action<TimelineDirector>? Stopped;

    /// <summary>Plays from the playhead (from 0 after a stop) and applies the tracks there at once.</summary>
    public void Play()
    {
        if (asset is null) return;
        State = DirectorState.Playing;
        Evaluate();
    }

    public void Pause()
    {
        if (State == DirectorState.Playing) State = DirectorState.Paused;
    }

    public void Resume()
    {
        if (State == DirectorState.Paused) State = DirectorState.Playing;
    }

    public void Stop()
    {
        bool wasRunning = State != DirectorState.Stopped;
        State = DirectorState.Stopped;
        time = 0f;
        Array.Fill(trackStates, -1);
        if (wasRunning && Stopped is { } handler) Tween.Invoke(() => handler(this));
    }

    /// <summary>Binds <paramref name="value"/> to <paramref name="track"/> (null unbinds). A node track drives the node of a scene object or component.</summary>
    public void SetGenericBinding(TimelineTrack track, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (value is null) bindings.Remove(track);
        else bindings[track] = value;
    }

    /// <summary>The object bound to <paramref name="track"/>, or null (also once it was destroyed).</summary>
    public EngineObject? GetGenericBinding(TimelineTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        return bindings.TryGetValue(track, out var value) && EngineObject.IsAlive(value) ? value : null;
    }

    /// <summary>Applies every track at the playhead.</summary>
    public void Evaluate()
    {
        if (asset is null) return;
        var tracks = asset.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            track.Evaluate(GetGenericBinding(track), time, ref trackStates[i]);
        }
    }

    protected override void Update()
    {
        if (State != DirectorState.Playing || asset is null) return;
        time += Engine.Time.DeltaTime;
        if (time < Duration)
        {
            Evaluate();
            return;
        }

        time = Duration;
        Evaluate();
        Stop();
    }
}
