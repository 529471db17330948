using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of every scene component. Override the hooks a component needs; only overridden per-frame hooks cost
/// anything per frame. Order of hooks: wake (when the object first becomes active), enable, start (at the start of
/// the first frame after the component became active and enabled), then update / late update / fixed update each
/// frame, disable, destroy (at the end of the frame of a destroy).
/// </summary>
public abstract class SceneComponent : EngineObject
{
    [ProcessLifetime("a cache of the hooks each component type overrides")]
    static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    bool enabled = true;
    SceneObject? owner;

    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        Focus = 8,
        Pause = 16,
        Quit = 32,
    }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool EnabledAndRegistered { get; private set; }

    /// <summary>The component's place in each of the world's three per-frame lists (-1: not in it).</summary>
    internal readonly int[] ListPlaces = [-1, -1, -1];

    internal Hooks OverriddenHooks { get; private set; }

    /// <summary>The object the component is on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The component's name is its object's name.</summary>
    public override string Name
    {
        get => owner?.Name ?? string.Empty;
        set
        {
            if (owner is not null) owner.Name = value;
        }
    }

    /// <summary>Whether the component runs its per-frame hooks. Disabling calls the disable hook.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            if (owner is null || !Awoken || !owner.ActiveInHierarchy) return;
            if (value) DoEnable();
            else DoDisable();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => !destroyed && enabled && Awoken && owner is not null && owner.ActiveInHierarchy;

    /// <summary>
    /// <see cref="IsActiveAndEnabled"/> for a caller that already knows the object is active in the hierarchy (a walk
    /// down through active objects), without the walk up its parents.
    /// </summary>
    public bool IsEnabledAndAwake => !destroyed && enabled && Awoken && owner is not null;

    public T? GetComponent<T>()
        where T : class => owner?.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => owner?.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => owner?.GetComponentsInChildren<T>(includeInactive) ?? [];

    /// <summary>Adds the components of a type on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => owner?.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => owner?.GetComponentInParent<T>(includeInactive);

    // ----- routines -----

    /// <summary>Starts a routine owned by this component. Its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine that this component started; does nothing for a finished or foreign routine.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ----- hooks -----

    /// <summary>
    /// Whether a renderer must visit this component to draw a frame: it draws something, or decides how what is drawn
    /// looks or is posed. Fixed by the type; a renderer passes over every subtree with no such component.
    /// </summary>
    protected internal virtual bool TakesPartInDrawing => false;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // ----- engine side -----

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        OverriddenHooks = HookCache.GetOrAdd(GetType(), FindHooks);
    }

    internal void OnObjectActivated()
    {
        if (destroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            World.Track(this);
            Guard(LifeHook.Awake);
            if (destroyed || owner is null || !owner.ActiveInHierarchy) return;
        }

        if (enabled) DoEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (EnabledAndRegistered) DoDisable();
    }

    void DoEnable()
    {
        if (EnabledAndRegistered) return;
        EnabledAndRegistered = true;
        World.Register(this);
        Guard(LifeHook.OnEnable);
        if (!Started) World.QueueStart(this);
    }

    void DoDisable()
    {
        if (!EnabledAndRegistered) return;
        EnabledAndRegistered = false;
        World.Unregister(this);
        Guard(LifeHook.OnDisable);
    }

    internal void RunStart()
    {
        Started = true;
        Guard(LifeHook.Start);
    }

    // The per-frame hooks catch inline: wrapping them in a delegate would allocate every frame.
    // One component's fault must not stop the frame.
    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal void RunFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal void RunFocus(bool focus) => Guard(() => OnApplicationFocus(focus));

    internal void RunPause(bool paused) => Guard(() => OnApplicationPause(paused));

    internal void RunQuit() => Guard(OnApplicationQuit);

    /// <summary>Disables and runs the destroy hook; the caller marks the object destroyed.</summary>
    internal void RunDestroy()
    {
        if (EnabledAndRegistered) DoDisable();
        World.Routines.StopAll(this);
        if (Awoken) Guard(LifeHook.OnDestroy);
        World.Untrack(this);
    }

    /// <summary>Runs a life-cycle hook: one that throws is logged and the frame goes on. Called by kind, not through
    /// a delegate, so activating, starting and destroying components allocates nothing for the call.</summary>
    void Guard(LifeHook hook)
    {
        try
        {
            switch (hook)
            {
                case LifeHook.Awake: Awake(); break;
                case LifeHook.OnEnable: OnEnable(); break;
                case LifeHook.OnDisable: OnDisable(); break;
                case LifeHook.Start: Start(); break;
                case LifeHook.OnDestroy: OnDestroy(); break;
            }
        }
        // One component's fault must not stop the frame.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    enum LifeHook
    {
        Awake,
        OnEnable,
        OnDisable,
        Start,
        OnDestroy,
    }

    /// <summary>A hook that throws is logged; the frame goes on.</summary>
    static void Guard(Action hook)
    {
        try
        {
            hook();
        }
        // One component's fault must not stop the frame.
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    static Hooks FindHooks(Type type)
    {
        var h = Hooks.None;
        if (Overrides(type, nameof(Update))) h |= Hooks.Update;
        if (Overrides(type, nameof(LateUpdate))) h |= Hooks.LateUpdate;
        if (Overrides(type, nameof(FixedUpdate))) h |= Hooks.FixedUpdate;
        if (Overrides(type, nameof(OnApplicationFocus), typeof(bool))) h |= Hooks.Focus;
        if (Overrides(type, nameof(OnApplicationPause), typeof(bool))) h |= Hooks.Pause;
        if (Overrides(type, nameof(OnApplicationQuit))) h |= Hooks.Quit;
        return h;
    }

    static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(SceneComponent) && m.DeclaringType != typeof(SceneComponent);
    }
}
