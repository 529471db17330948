using Engine;

namespace Motion;

/// <summary>A keyframe of a node: a time in seconds from the clip's start, and a local position and/or rotation.</summary>
public readonly record struct TransformKey(float Time, Vector3? Position, Quaternion? Rotation);

/// <summary>Keyframes of a node's local position and rotation, interpolated linearly (rotations along the shortest arc).</summary>
public sealed class TransformKeys : ClipAsset
{
    readonly float[] positionTimes;
    readonly Vector3[] positions;
    readonly float[] rotationTimes;
    readonly Quaternion[] rotations;

    public TransformKeys(IEnumerable<TransformKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Keys = [.. keys.OrderBy(k => k.Time)];
        positionTimes = [.. Keys.Where(k => k.Position.HasValue).Select(k => k.Time)];
        positions = [.. Keys.Where(k => k.Position.HasValue).Select(k => k.Position!.Value)];
        rotationTimes = [.. Keys.Where(k => k.Rotation.HasValue).Select(k => k.Time)];
        rotations = [.. Keys.Where(k => k.Rotation.HasValue).Select(k => k.Rotation!.Value)];
    }

    public IReadOnlyList<TransformKey> Keys { get; }

    /// <summary>The position at <paramref name="time"/> (held before the first and after the last key); false without position keys.</summary>
    public bool SamplePosition(float time, out Vector3 position)
    {
        position = default;
        if (positions.Length == 0) return false;
        int i = Segment(positionTimes, time, out float t);
        position = i + 1 < positions.Length ? Vector3.LerpUnclamped(positions[i], positions[i + 1], t) : positions[i];
        return true;
    }

    public bool SampleRotation(float time, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (rotations.Length == 0) return false;
        int i = Segment(rotationTimes, time, out float t);
        rotation = i + 1 < rotations.Length ? Quaternion.SlerpUnclamped(rotations[i], rotations[i + 1], t) : rotations[i];
        return true;
    }

    /// <summary>The key that starts the segment holding <paramref name="time"/>, and the fraction into it.</summary>
    static int Segment(float[] times, float time, out float fraction)
    {
        fraction = 0f;
        if (time <= times[0]) return 0;
        for (int i = 0; i + 1 < times.Length; i++)
        {
            if (time < times[i + 1])
            {
                fraction = (time - times[i]) / (times[i + 1] - times[i]);
                return i;
            }
        }

        return times.Length - 1;
    }
}

/// <summary>A track that moves and turns its bound node by the keyframes of its clips.</summary>
public sealed class TransformTrack(string name, IEnumerable<TimelineClip> clips) : TimelineTrack(name, clips)
{
    public override TimelineTargetKind TargetKind => TimelineTargetKind.Transform;

    internal override void Evaluate(EngineObject? binding, float time, ref int state)
    {
        var node = NodeOf(binding);
        int i = ClipAt(time);
        state = i;
        if (node is null || i < 0 || Clips[i].Asset is not TransformKeys keys) return;
        var clip = Clips[i];
        float local = Math.Min(time - clip.Start, clip.Duration);
        if (keys.SamplePosition(local, out var p)) node.LocalPosition = p;
        if (keys.SampleRotation(local, out var r)) node.LocalRotation = r;
    }

    static Transform? NodeOf(EngineObject? binding) => binding switch
    {
        SceneObject so when EngineObject.IsAlive(so) => so.Transform,
        SceneComponent c when EngineObject.IsAlive(c) => c.Transform,
        _ => null,
    };
}

/// <summary>The animation state a clip of an animation track starts when the playhead enters it.</summary>
public sealed class AnimationStateClip(string state, int layer = 0) : ClipAsset
{
    public string State { get; } = state ?? throw new ArgumentNullException(nameof(state));

    public int Layer { get; } = layer;
}

/// <summary>
/// A track that plays, on its bound animator, the named state of each clip as the playhead enters the clip.
/// The states go through <see cref="TimelineAnimation.StatePlayer"/>, which plays them on the engine's animator.
/// </summary>
public sealed class AnimationTrack(string name, IEnumerable<TimelineClip> clips) : TimelineTrack(name, clips)
{
    public override TimelineTargetKind TargetKind => TimelineTargetKind.Animator;

    internal override void Evaluate(EngineObject? binding, float time, ref int state)
    {
        int i = ClipAt(time);
        if (i == state) return;
        state = i;
        if (i < 0 || time >= Clips[i].End || Clips[i].Asset is not AnimationStateClip clip || !EngineObject.IsAlive(binding)) return;
        TimelineAnimation.Play(binding, clip.State, clip.Layer);
    }
}

/// <summary>
/// Where animation tracks hand their states to the animator: <see cref="StatePlayer"/> (binding, state name, layer)
/// answers whether the binding was an animator that played the state. By default it plays the state on the bound
/// animator, or on the animator of the bound object; tests may put a recorder in its place.
/// </summary>
public static class TimelineAnimation
{
    public static Func<EngineObject, string, int, bool>? StatePlayer { get; set; } = PlayOnAnimator;

    static TimelineAnimation() => ProcessState.RegisterInitialValues(typeof(TimelineAnimation));

    /// <summary>Plays <paramref name="state"/> on the binding's animator when it has that state.</summary>
    public static bool PlayOnAnimator(EngineObject binding, string state, int layer)
    {
        var animator = binding switch
        {
            Animator a => a,
            SceneObject o => o.GetComponent<Animator>(),
            SceneComponent c => c.GetComponent<Animator>(),
            _ => null,
        };
        if (!EngineObject.IsAlive(animator) || !animator.HasState(layer, Animator.StringToHash(state))) return false;
        animator.Play(state, layer);
        return true;
    }

    internal static void Play(EngineObject binding, string state, int layer)
    {
        var player = StatePlayer;
        if (player is null) return;
        try
        {
            player(binding, state, layer);
        }
        // One track's fault must not stop the timeline.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
