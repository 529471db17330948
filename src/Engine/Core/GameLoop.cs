namespace Engine;

/// <summary>The slots of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>1. The framework's update (procedures with the script tick, event delivery, resource and web work).</summary>
    FrameworkUpdate,

    /// <summary>2. The application-event update.</summary>
    ApplicationEvent,

    /// <summary>3. Behaviour trees tick.</summary>
    BehaviourTrees,

    /// <summary>4. Component updates, then routines resume, then the hooks of this slot.</summary>
    Update,

    /// <summary>5. Late updates of components, then the hooks of this slot.</summary>
    LateUpdate,

    /// <summary>6. End-of-frame waits resume, hooks run, deferred destroys happen.</summary>
    EndOfFrame,

    /// <summary>7. The renderer draws (nothing runs here headless).</summary>
    Draw,

    /// <summary>8. Action queues of the update and late-update kinds.</summary>
    ActionQueues,

    /// <summary>8. Once per physics step that fell due this frame: fixed updates, then these hooks.</summary>
    PhysicsStep,
}

/// <summary>
/// The frame: one explicit sequence, identical in the window and headless. <see cref="Step"/> runs one frame.
/// Layers plug their per-frame work into a phase with <see cref="AddHook"/>.
/// <list type="number">
/// <item>Time advances; start hooks of components that became ready before this frame run.</item>
/// <item><see cref="FramePhase.FrameworkUpdate"/>, <see cref="FramePhase.ApplicationEvent"/>, <see cref="FramePhase.BehaviourTrees"/> hooks.</item>
/// <item>Component updates, routines that resume this frame, <see cref="FramePhase.Update"/> hooks.</item>
/// <item>Late updates, <see cref="FramePhase.LateUpdate"/> hooks.</item>
/// <item>End-of-frame waits, <see cref="FramePhase.EndOfFrame"/> hooks, deferred destroys.</item>
/// <item><see cref="FramePhase.Draw"/> hooks.</item>
/// <item><see cref="FramePhase.ActionQueues"/> hooks; then for each physics step due: fixed updates and <see cref="FramePhase.PhysicsStep"/> hooks.</item>
/// </list>
/// </summary>
public static class GameLoop
{
    const int DefaultMaxPhysicsStepsPerFrame = 4;
    static readonly List<(int Order, Action Hook)>[] Hooks = CreateHookTable();
    static IClock clock = new FixedStepClock();
    static double physicsAccumulator;

    static GameLoop() => ProcessState.Register(typeof(GameLoop), ResetLoop);

    /// <summary>The clock that gives each frame its length.</summary>
    public static IClock Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The most physics steps one frame may run (a long frame does not spiral).</summary>
    public static int MaxPhysicsStepsPerFrame { get; set; } = DefaultMaxPhysicsStepsPerFrame;

    /// <summary>The phase now running, or null between frames.</summary>
    public static FramePhase? CurrentPhase { get; private set; }

    static List<(int, Action)>[] CreateHookTable()
    {
        var table = new List<(int, Action)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < table.Length; i++) table[i] = [];
        return table;
    }

    /// <summary>Adds per-frame work to a phase; within a phase lower <paramref name="order"/> runs first, then registration order.</summary>
    public static void AddHook(FramePhase phase, Action hook, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var list = Hooks[(int)phase];
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > order) i--;
        list.Insert(i, (order, hook));
    }

    public static void RemoveHook(FramePhase phase, Action hook)
    {
        int i = IndexOfHook(phase, hook);
        if (i >= 0) Hooks[(int)phase].RemoveAt(i);
    }

    /// <summary>Whether <paramref name="hook"/> is registered in <paramref name="phase"/> (a reset forgets every hook).</summary>
    public static bool HasHook(FramePhase phase, Action hook) => IndexOfHook(phase, hook) >= 0;

    // A plain walk: layers ask this every time they start work (a tween, a request), and a predicate capturing the
    // hook would be a new closure at each ask.
    static int IndexOfHook(FramePhase phase, Action hook)
    {
        var list = Hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Hook == hook) return i;
        }

        return -1;
    }

    /// <summary>Runs one frame.</summary>
    public static void Step()
    {
        Time.Advance(clock.NextFrameSeconds());
        World.RunPendingStarts();

        Run(FramePhase.FrameworkUpdate);
        Run(FramePhase.ApplicationEvent);
        Run(FramePhase.BehaviourTrees);

        CurrentPhase = FramePhase.Update;
        World.RunUpdates();
        World.Routines.Resume(endOfFrame: false);
        RunHooks(FramePhase.Update);

        CurrentPhase = FramePhase.LateUpdate;
        World.RunLateUpdates();
        RunHooks(FramePhase.LateUpdate);

        CurrentPhase = FramePhase.EndOfFrame;
        World.Routines.Resume(endOfFrame: true);
        RunHooks(FramePhase.EndOfFrame);
        World.ProcessDestroys();

        Run(FramePhase.Draw);
        Run(FramePhase.ActionQueues);

        physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (physicsAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.AdvanceFixedStep();
            CurrentPhase = FramePhase.PhysicsStep;
            World.RunFixedUpdates();
            RunHooks(FramePhase.PhysicsStep);
        }

        if (steps == MaxPhysicsStepsPerFrame) physicsAccumulator = Math.Min(physicsAccumulator, Time.FixedDeltaTime);
        CurrentPhase = null;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public static void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Tells every component that the application gained or lost focus.</summary>
    public static void SetFocus(bool focused) => World.BroadcastFocus(focused);

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public static void SetPaused(bool paused) => World.BroadcastPause(paused);

    /// <summary>Ends the application: quit hooks of components, then the quitting event.</summary>
    public static void Quit()
    {
        World.BroadcastQuit();
        Application.RaiseQuitting();
    }

    static void Run(FramePhase phase)
    {
        CurrentPhase = phase;
        RunHooks(phase);
    }

    static void RunHooks(FramePhase phase)
    {
        var list = Hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            var hook = list[i].Hook;
            try
            {
                hook();
            }
            // One layer's fault must not stop the frame.
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Forgets every hook, resets time, the world, the global shader values and the active render texture; for hosts and tests that start over.</summary>
    public static void Reset(IClock? newClock = null)
    {
        World.Reset();
        Time.Reset();
        Shader.ResetGlobals();
        RenderTexture.Active = null;
        ResetLoop();
        if (newClock is not null) clock = newClock;
    }

    static void ResetLoop()
    {
        foreach (var list in Hooks) list.Clear();
        physicsAccumulator = 0;
        clock = new FixedStepClock();
        MaxPhysicsStepsPerFrame = DefaultMaxPhysicsStepsPerFrame;
        CurrentPhase = null;
    }
}
