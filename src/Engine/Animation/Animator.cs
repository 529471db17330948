using System.Text;

namespace Engine;

/// <summary>What an animator is playing on a layer.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, bool loop, float speed)
    {
        ShortNameHash = shortNameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name; 0 when nothing plays.</summary>
    public int ShortNameHash { get; }

    /// <summary>Progress through the clip: 0 at its start, 1 at its end; a looping state goes on counting (2.5 = half way through the third pass).</summary>
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds (0 for a state without a clip).</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; }

    public bool IsName(string name) => ShortNameHash != 0 && Animator.StringToHash(name) == ShortNameHash;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on layer 0 (the only layer) and delivers the clips'
/// events. Time advances in the component's update by the scaled frame time × <see cref="Speed"/> × the state's speed
/// (negative speeds count as 0); a disabled animator stands still. After the time advanced, every event whose time
/// was passed is delivered once per pass, in time order, even when one frame covers several passes of a looping
/// clip; then the first transition of the state whose conditions hold is taken. A clip that does not loop stops at
/// normalised time 1.
/// <para>
/// An event goes to every live component of the animator's object, in component order, that has a public instance
/// method of the event's name taking nothing or one string, float or int (see the event's argument). Only methods of
/// the game's own component classes count; a method that throws is logged and the others still run.
/// </para>
/// </summary>
public sealed class Animator : SceneComponent
{
    /// <summary>The state it plays poses the figure it is on.</summary>
    protected internal override bool TakesPartInDrawing => true;

    /// <summary>The most passes of a looping clip whose events one frame delivers (a guard against near-zero lengths).</summary>
    const int MaxPassesPerFrame = 1000;

    AnimatorController? controller;
    AnimatorState? state;
    double time;
    bool includeStart;
    int playCount;
    float speed = 1f;
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    readonly Dictionary<int, int> slotByHash = [];
    readonly HashSet<string> unreceived = new(StringComparer.Ordinal);
    readonly List<SceneComponent> receivers = [];

    /// <summary>Built-in resource path of the controller, read on wake when no controller is set (for templates).</summary>
    public string ControllerResource { get; set; } = string.Empty;

    /// <summary>The controller; setting one starts over from its default state and default parameters.</summary>
    [Templating.NotInTemplate]
    public AnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            unreceived.Clear();
            Rebind();
        }
    }

    /// <summary>Playback speed of the whole animator; 1 by default.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// A stable hash of a state or parameter name: 32-bit FNV-1a over the name's UTF-8 bytes (offset basis 2166136261,
    /// prime 16777619), read as a signed int. The same in every run and on every machine.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        Span<byte> buffer = name.Length <= 128 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(name.Length)];
        int n = Encoding.UTF8.GetBytes(name, buffer);
        for (int i = 0; i < n; i++)
        {
            hash ^= buffer[i];
            hash *= 16777619;
        }

        return unchecked((int)hash);
    }

    /// <summary>
    /// Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/>, at once and from that time even when
    /// it is already playing. Layer 0 (or -1, meaning the layer that has the state) only. An unknown state is logged.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        Play(StringToHash(stateName), layer, normalizedTime, stateName);
    }

    /// <summary>Plays the state whose name hashes to <paramref name="stateNameHash"/>; see <see cref="Play(string, int, float)"/>.</summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (layer is not (0 or -1))
        {
            Log.Warning($"Animator on '{Name}': layer {layer} does not exist; only layer 0 plays.");
            return;
        }

        var target = controller?.FindState(hash);
        if (target is null)
        {
            Log.Warning($"Animator on '{Name}': state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' not found.");
            return;
        }

        Enter(target, float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0f);
    }

    public bool HasState(int layer, int stateNameHash) => layer is 0 or -1 && controller?.FindState(stateNameHash) is not null;

    /// <summary>The state playing on layer 0 (an empty info for another layer or without a controller).</summary>
    /// <summary>
    /// Whether <paramref name="layer"/> plays a named state: what a non-zero <see cref="AnimatorStateInfo.ShortNameHash"/>
    /// of <see cref="GetCurrentAnimatorStateInfo"/> says, without making the info.
    /// </summary>
    public bool IsPlayingState(int layer) => layer == 0 && state is not null && state.NameHash != 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0 || state is null) return default;
        bool loop = state.Clip?.IsLooping == true;
        return new AnimatorStateInfo(state.NameHash, (float)time, state.Clip?.Length ?? 0f, loop, state.Speed);
    }

    // ----- parameters -----

    public IReadOnlyList<AnimatorControllerParameter> Parameters => controller?.Parameters ?? [];

    public void SetFloat(string name, float value) => Set(name, StringToHash(name), AnimatorControllerParameterType.Float, value, 0, false);

    public void SetFloat(int id, float value) => Set(null, id, AnimatorControllerParameterType.Float, value, 0, false);

    public float GetFloat(string name) => Slot(name, StringToHash(name), AnimatorControllerParameterType.Float) is int s ? floats[s] : 0f;

    public float GetFloat(int id) => Slot(null, id, AnimatorControllerParameterType.Float) is int s ? floats[s] : 0f;

    public void SetInteger(string name, int value) => Set(name, StringToHash(name), AnimatorControllerParameterType.Int, 0f, value, false);

    public void SetInteger(int id, int value) => Set(null, id, AnimatorControllerParameterType.Int, 0f, value, false);

    public int GetInteger(string name) => Slot(name, StringToHash(name), AnimatorControllerParameterType.Int) is int s ? ints[s] : 0;

    public int GetInteger(int id) => Slot(null, id, AnimatorControllerParameterType.Int) is int s ? ints[s] : 0;

    public void SetBool(string name, bool value) => Set(name, StringToHash(name), AnimatorControllerParameterType.Bool, 0f, 0, value);

    public void SetBool(int id, bool value) => Set(null, id, AnimatorControllerParameterType.Bool, 0f, 0, value);

    public bool GetBool(string name) => Slot(name, StringToHash(name), AnimatorControllerParameterType.Bool) is int s && bools[s];

    public bool GetBool(int id) => Slot(null, id, AnimatorControllerParameterType.Bool) is int s && bools[s];

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => Set(name, StringToHash(name), AnimatorControllerParameterType.Trigger, 0f, 0, true);

    public void SetTrigger(int id) => Set(null, id, AnimatorControllerParameterType.Trigger, 0f, 0, true);

    public void ResetTrigger(string name) => Set(name, StringToHash(name), AnimatorControllerParameterType.Trigger, 0f, 0, false);

    public void ResetTrigger(int id) => Set(null, id, AnimatorControllerParameterType.Trigger, 0f, 0, false);

    /// <summary>Whether a trigger is set (not yet used by a transition).</summary>
    public bool IsTriggerSet(string name) => Slot(name, StringToHash(name), AnimatorControllerParameterType.Trigger) is int s && bools[s];

    /// <summary>Back to the controller's default state at time 0 and every parameter to its default.</summary>
    public void Rebind()
    {
        slotByHash.Clear();
        var parameters = controller?.Parameters ?? [];
        floats = new float[parameters.Count];
        ints = new int[parameters.Count];
        bools = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            slotByHash[p.NameHash] = i;
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.DefaultBool && p.Type == AnimatorControllerParameterType.Bool;
        }

        state = null;
        if (controller?.DefaultState is { } first) Enter(first, 0f);
    }

    void Set(string? name, int hash, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        if (Slot(name, hash, type) is not int s) return;
        floats[s] = f;
        ints[s] = i;
        bools[s] = b;
    }

    int? Slot(string? name, int hash, AnimatorControllerParameterType type)
    {
        if (slotByHash.TryGetValue(hash, out int s) && controller!.Parameters[s].Type == type) return s;
        string what = name is null ? $"with hash {hash}" : $"'{name}'";
        Log.Warning(slotByHash.ContainsKey(hash)
            ? $"Animator on '{Name}': parameter {what} is not a {type}."
            : $"Animator on '{Name}': parameter {what} does not exist.");
        return null;
    }

    // ----- playing -----

    protected override void Awake()
    {
        if (controller is not null || string.IsNullOrEmpty(ControllerResource)) return;
        var loaded = BuiltinAssets.Load(ControllerResource, "Animator controller", AnimatorController.FromJson);
        if (loaded is not null) RuntimeAnimatorController = loaded;
    }

    protected override void Update() => Advance(Time.DeltaTime * speed);

    void Enter(AnimatorState target, float normalizedTime)
    {
        state = target;
        time = normalizedTime;
        includeStart = true;
        playCount++;
    }

    void Advance(float seconds)
    {
        if (state is null) return;
        var playing = state;
        int serial = playCount;
        var clip = playing.Clip;
        float rate = seconds * playing.Speed;
        if (!(rate > 0f)) rate = 0f;
        double from = time;
        double to;
        bool loop = clip?.IsLooping == true && clip.Length > 0f;
        if (clip is null || clip.Length <= 0f) to = Math.Max(from, 1.0);
        else to = from + rate / clip.Length;
        if (!loop) to = Math.Min(to, Math.Max(from, 1.0));

        if (clip is not null && clip.Events.Count > 0 && (to > from || includeStart))
        {
            if (!DeliverEvents(clip, from, to, loop, serial)) return; // an event handler played another state
        }

        time = to;
        includeStart = false;
        TryTransitions(playing);
    }

    /// <summary>Delivers the events in (from, to] (or [from, to] right after a play); false when a handler played a state.</summary>
    bool DeliverEvents(AnimationClip clip, double from, double to, bool loop, int serial)
    {
        long firstPass = loop ? (long)Math.Floor(from) : 0;
        long lastPass = loop ? (long)Math.Floor(to) : 0;
        if (lastPass - firstPass >= MaxPassesPerFrame) firstPass = lastPass - MaxPassesPerFrame + 1;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double at = pass + e.NormalizedTime;
                bool inside = at <= to && (at > from || (includeStart && at == from));
                if (!inside) continue;
                Send(e);
                if (playCount != serial || !IsAlive(this)) return false;
            }
        }

        return true;
    }

    void Send(AnimationEvent e)
    {
        receivers.Clear();
        var components = SceneObject.Components;
        receivers.EnsureCapacity(components.Count);
        for (int i = 0; i < components.Count; i++) receivers.Add(components[i]);
        bool received = false;
        foreach (var c in receivers)
        {
            if (IsAlive(c)) received |= AnimationEventReceivers.Deliver(c, e);
        }

        if (!received && unreceived.Add(e.FunctionName)) Log.Warning($"Animation event '{e.FunctionName}' on '{Name}' has no receiver.");
    }

    void TryTransitions(AnimatorState playing)
    {
        foreach (var t in playing.Resolved)
        {
            if (t.ExitTime is float exit && time < exit) continue;
            bool holds = true;
            foreach (var c in t.Conditions)
            {
                if (!Holds(c))
                {
                    holds = false;
                    break;
                }
            }

            if (!holds) continue;
            foreach (var c in t.Conditions)
            {
                if (c.Type == AnimatorControllerParameterType.Trigger) bools[c.Slot] = false;
            }

            Enter(t.To, 0f);
            return;
        }
    }

    bool Holds(ResolvedCondition c)
    {
        int s = c.Slot;
        float value = c.Type == AnimatorControllerParameterType.Float ? floats[s] : ints[s];
        return c.Mode switch
        {
            AnimatorConditionMode.If => bools[s],
            AnimatorConditionMode.IfNot => !bools[s],
            AnimatorConditionMode.Greater => value > c.Threshold,
            AnimatorConditionMode.Less => value < c.Threshold,
            AnimatorConditionMode.Equals => ints[s] == (int)c.Threshold,
            _ => ints[s] != (int)c.Threshold,
        };
    }
}
