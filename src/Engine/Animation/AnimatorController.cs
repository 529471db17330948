using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A named event of a clip at a normalised time (0 = the clip's start, 1 = its end), with an optional argument.</summary>
public sealed class AnimationEvent
{
    public required float NormalizedTime { get; init; }

    /// <summary>The public method looked for on the animated object's components.</summary>
    public required string FunctionName { get; init; }

    public string? StringParameter { get; init; }

    public float? FloatParameter { get; init; }

    public int? IntParameter { get; init; }
}

/// <summary>An animation clip: its name, length in seconds, whether it loops, and its events in time order.</summary>
public sealed class AnimationClip
{
    public required string Name { get; init; }

    public required float Length { get; init; }

    public bool IsLooping { get; init; }

    public IReadOnlyList<AnimationEvent> Events { get; init; } = [];
}

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public sealed class AnimatorControllerParameter
{
    int? nameHash;

    public required string Name { get; init; }

    /// <summary><see cref="Animator.StringToHash"/> of the name, made once.</summary>
    public int NameHash => nameHash ??= Animator.StringToHash(Name);

    public required AnimatorControllerParameterType Type { get; init; }

    public float DefaultFloat { get; init; }

    public int DefaultInt { get; init; }

    public bool DefaultBool { get; init; }
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A switch from one state to another, taken in the update in which all its conditions hold and, when it has an exit
/// time, the state's normalised time has reached it. The new state starts at time 0 at once (no blending).
/// </summary>
public sealed record AnimatorTransition(string To, float? ExitTime, IReadOnlyList<AnimatorCondition> Conditions);

/// <summary>A state of layer 0: its clip (none for an empty state), its speed and its transitions in the order they are tried.</summary>
public sealed class AnimatorState
{
    int? nameHash;

    public required string Name { get; init; }

    /// <summary><see cref="Animator.StringToHash"/> of the name, made once.</summary>
    public int NameHash => nameHash ??= Animator.StringToHash(Name);

    public AnimationClip? Clip { get; init; }

    public float Speed { get; init; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = [];

    /// <summary>The transitions with their targets and parameter slots looked up, set when the controller is built.</summary>
    internal ResolvedTransition[] Resolved { get; set; } = [];
}

/// <summary>A condition with the slot (index in the controller's parameters) and type of its parameter.</summary>
internal readonly record struct ResolvedCondition(int Slot, AnimatorControllerParameterType Type, AnimatorConditionMode Mode, float Threshold);

/// <summary>A transition with its target state and resolved conditions, so that playing looks nothing up by name.</summary>
internal sealed record ResolvedTransition(AnimatorState To, float? ExitTime, ResolvedCondition[] Conditions);

/// <summary>
/// The states, clips and parameters an <see cref="Animator"/> plays, read from JSON:
/// <code>
/// { "name": "...", "defaultState": "Idle",
///   "clips": [ { "name": "Shoot", "length": 1.2, "loop": false, "events": [ { "time": 0.5, "function": "Shot" } ] } ],
///   "states": [ { "name": "Idle", "clip": "Idle", "speed": 1,
///                 "transitions": [ { "to": "Walk", "exitTime": 0.9, "conditions": [ { "parameter": "Moving", "mode": "If" } ] } ] } ],
///   "parameters": [ { "name": "Moving", "type": "Bool", "default": false } ] }
/// </code>
/// An event may carry one argument as "string", "float" or "int". The first state is the default when
/// "defaultState" is left out. Immutable once read.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<int, AnimatorState> statesByHash;
    readonly Dictionary<int, AnimatorControllerParameter> parametersByHash;

    AnimatorController(string name, List<AnimationClip> clips, List<AnimatorState> states, List<AnimatorControllerParameter> parameters, AnimatorState? defaultState)
    {
        Name = name;
        AnimationClips = clips;
        States = states;
        Parameters = parameters;
        DefaultState = defaultState;
        statesByHash = [];
        foreach (var s in states)
        {
            if (!statesByHash.TryAdd(s.NameHash, s)) throw new FormatException($"Two states are named '{s.Name}' (or share its hash).");
        }

        parametersByHash = [];
        var slots = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (!parametersByHash.TryAdd(p.NameHash, p)) throw new FormatException($"Two parameters are named '{p.Name}' (or share its hash).");
            slots[p.Name] = i;
        }

        foreach (var s in states)
        {
            s.Resolved = [.. s.Transitions.Select(t => new ResolvedTransition(
                statesByHash[Animator.StringToHash(t.To)],
                t.ExitTime,
                [.. t.Conditions.Select(c => new ResolvedCondition(slots[c.Parameter], parameters[slots[c.Parameter]].Type, c.Mode, c.Threshold))]))];
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimationClip> AnimationClips { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters { get; }

    public AnimatorState? DefaultState { get; }

    public AnimatorState? FindState(int nameHash) => statesByHash.GetValueOrDefault(nameHash);

    internal AnimatorControllerParameter? FindParameter(int nameHash) => parametersByHash.GetValueOrDefault(nameHash);

    /// <summary>Reads a controller; throws <see cref="FormatException"/> when the text is malformed or inconsistent.</summary>
    public static AnimatorController FromJson(string json)
    {
        ControllerFile? file;
        try
        {
            file = JsonSerializer.Deserialize<ControllerFile>(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"The animator controller is not valid JSON: {ex.Message}", ex);
        }

        if (file is null) throw new FormatException("The animator controller is empty.");

        var clips = new List<AnimationClip>();
        var clipsByName = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in file.Clips ?? [])
        {
            if (c is null || string.IsNullOrEmpty(c.Name)) throw new FormatException("A clip has no name.");
            if (!(c.Length >= 0f) || !float.IsFinite(c.Length)) throw new FormatException($"Clip '{c.Name}' has length {c.Length}.");
            var events = new List<AnimationEvent>();
            foreach (var e in c.Events ?? [])
            {
                if (e is null || string.IsNullOrEmpty(e.Function)) throw new FormatException($"An event of clip '{c.Name}' has no function.");
                if (!(e.Time >= 0f && e.Time <= 1f)) throw new FormatException($"Event '{e.Function}' of clip '{c.Name}' is at {e.Time}; times are 0 to 1.");
                events.Add(new AnimationEvent { NormalizedTime = e.Time, FunctionName = e.Function, StringParameter = e.String, FloatParameter = e.Float, IntParameter = e.Int });
            }

            // Stable: events at the same time keep their order.
            var clip = new AnimationClip { Name = c.Name, Length = c.Length, IsLooping = c.Loop, Events = [.. events.OrderBy(e => e.NormalizedTime)] };
            if (!clipsByName.TryAdd(clip.Name, clip)) throw new FormatException($"Two clips are named '{clip.Name}'.");
            clips.Add(clip);
        }

        var parameters = new List<AnimatorControllerParameter>();
        foreach (var p in file.Parameters ?? [])
        {
            if (p is null || string.IsNullOrEmpty(p.Name)) throw new FormatException("A parameter has no name.");
            if (!Enum.TryParse<AnimatorControllerParameterType>(p.Type, ignoreCase: false, out var type) || !Enum.IsDefined(type)) throw new FormatException($"Parameter '{p.Name}' has type '{p.Type}'; types are Float, Int, Bool and Trigger.");
            var d = p.Default;
            try
            {
                parameters.Add(new AnimatorControllerParameter
                {
                    Name = p.Name,
                    Type = type,
                    DefaultBool = d is { ValueKind: JsonValueKind.True },
                    DefaultFloat = type == AnimatorControllerParameterType.Float && d is { ValueKind: JsonValueKind.Number } f ? f.GetSingle() : 0f,
                    DefaultInt = type == AnimatorControllerParameterType.Int && d is { ValueKind: JsonValueKind.Number } i ? i.GetInt32() : 0,
                });
            }
            catch (FormatException)
            {
                throw new FormatException($"Parameter '{p.Name}' has default {d}, which is not an {type}.");
            }
        }

        var parameterNames = parameters.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var states = new List<AnimatorState>();
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in file.States ?? [])
        {
            if (s is null || string.IsNullOrEmpty(s.Name)) throw new FormatException("A state has no name.");
            stateNames.Add(s.Name);
        }

        foreach (var s in file.States ?? [])
        {
            AnimationClip? clip = null;
            if (!string.IsNullOrEmpty(s!.Clip) && !clipsByName.TryGetValue(s.Clip, out clip)) throw new FormatException($"State '{s.Name}' plays clip '{s.Clip}', which does not exist.");
            if (!float.IsFinite(s.Speed)) throw new FormatException($"State '{s.Name}' has speed {s.Speed}.");
            var transitions = new List<AnimatorTransition>();
            foreach (var t in s.Transitions ?? [])
            {
                if (t is null || string.IsNullOrEmpty(t.To) || !stateNames.Contains(t.To)) throw new FormatException($"A transition of state '{s.Name}' leads to '{t?.To}', which does not exist.");
                var conditions = new List<AnimatorCondition>();
                foreach (var c in t.Conditions ?? [])
                {
                    if (c is null || string.IsNullOrEmpty(c.Parameter) || !parameterNames.TryGetValue(c.Parameter, out var parameter)) throw new FormatException($"A condition of the transition '{s.Name}' to '{t.To}' names parameter '{c?.Parameter}', which does not exist.");
                    if (!Enum.TryParse<AnimatorConditionMode>(c.Mode, ignoreCase: false, out var mode) || !Enum.IsDefined(mode) || !Fits(mode, parameter.Type)) throw new FormatException($"Condition mode '{c.Mode}' does not fit parameter '{c.Parameter}' ({parameter.Type}).");
                    conditions.Add(new AnimatorCondition(c.Parameter, mode, c.Threshold));
                }

                if (conditions.Count == 0 && t.ExitTime is null) throw new FormatException($"The transition '{s.Name}' to '{t.To}' has neither conditions nor an exit time.");
                transitions.Add(new AnimatorTransition(t.To, t.ExitTime, conditions));
            }

            states.Add(new AnimatorState { Name = s.Name!, Clip = clip, Speed = s.Speed, Transitions = transitions });
        }

        AnimatorState? defaultState = states.Count > 0 ? states[0] : null;
        if (!string.IsNullOrEmpty(file.DefaultState))
        {
            defaultState = states.Find(s => s.Name == file.DefaultState) ?? throw new FormatException($"The default state '{file.DefaultState}' does not exist.");
        }

        return new AnimatorController(file.Name ?? string.Empty, clips, states, parameters, defaultState);
    }

    static bool Fits(AnimatorConditionMode mode, AnimatorControllerParameterType type) => mode switch
    {
        AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
        AnimatorConditionMode.IfNot => type is AnimatorControllerParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
        _ => type is AnimatorControllerParameterType.Int,
    };

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    sealed class ControllerFile
    {
        public string? Name { get; set; }

        public string? DefaultState { get; set; }

        public ClipEntry?[]? Clips { get; set; }

        public StateEntry?[]? States { get; set; }

        public ParameterEntry?[]? Parameters { get; set; }
    }

    sealed class ClipEntry
    {
        public string? Name { get; set; }

        public float Length { get; set; }

        public bool Loop { get; set; }

        public EventEntry?[]? Events { get; set; }
    }

    sealed class EventEntry
    {
        public float Time { get; set; }

        public string? Function { get; set; }

        public string? String { get; set; }

        public float? Float { get; set; }

        public int? Int { get; set; }
    }

    sealed class StateEntry
    {
        public string? Name { get; set; }

        public string? Clip { get; set; }

        public float Speed { get; set; } = 1f;

        public TransitionEntry?[]? Transitions { get; set; }
    }

    sealed class TransitionEntry
    {
        public string? To { get; set; }

        public float? ExitTime { get; set; }

        public ConditionEntry?[]? Conditions { get; set; }
    }

    sealed class ConditionEntry
    {
        public string? Parameter { get; set; }

        public string? Mode { get; set; }

        public float Threshold { get; set; }
    }

    sealed class ParameterEntry
    {
        public string? Name { get; set; }

        public string? Type { get; set; }

        [JsonPropertyName("default")]
        public JsonElement? Default { get; set; }
    }
}
