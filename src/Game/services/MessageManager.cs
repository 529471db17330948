using System.Collections;
using System.Globalization;
using Engine;
using Scripting;
using Sdk.Ads;
using Vx;

namespace MyCommon;

/// <summary>
/// Hands work from any thread (SDK callbacks above all) and from the scripts to the main thread. Three queues of
/// parameterless actions, one per frame slot: the update queue and the late-update queue run at most one action each
/// in the frame's action-queue slot (update first), the physics-step queue at most one action per physics step.
/// Actions can also wait a number of turns of their queue, or a delay in real seconds once their step had its turn.
/// Creating the component starts the ad facade, so the ad service exists exactly while its callback queues do; its
/// update also moves the desktop ad stand-in on, which keeps time only when it is ticked.
/// </summary>
public sealed class MessageManager : Singleton<MessageManager>
{
    /// <summary>Number of queues.</summary>
    [ScriptVisible]
    public static int totalQueueCount { get; } = 3;

    /// <summary>Id of the queue run in the frame's update.</summary>
    [ScriptVisible]
    public static int updateQueue { get; } = 0;

    /// <summary>Id of the queue run in each physics step.</summary>
    [ScriptVisible]
    public static int fixedUpdateQueue { get; } = 1;

    /// <summary>Id of the queue run after all updates of the frame.</summary>
    [ScriptVisible]
    public static int lateUpdateQueue { get; } = 2;

    static volatile MessageManager? published;

    static MessageManager() => ProcessState.RegisterInitialValues(typeof(MessageManager));

    readonly Action drainUpdate;
    readonly Action drainLateUpdate;
    readonly Action drainFixedUpdate;
    Queue<Action>[] actionQueues = [];

    public MessageManager()
    {
        drainUpdate = () => RunOne(updateQueue);
        drainLateUpdate = () => RunOne(lateUpdateQueue);
        drainFixedUpdate = () => RunOne(fixedUpdateQueue);
        Initialize();
    }

    /// <summary>
    /// The live component, published when it is created and withdrawn when it is destroyed: the lookup that other
    /// threads use, since searching the scene is for the main thread only. Null while there is none.
    /// </summary>
    public static MessageManager? Published => published;

    /// <summary>Appends <paramref name="action"/> to queue <paramref name="queueId"/>; safe from any thread.</summary>
    [ScriptVisible]
    public void AddActionToQueue(Action? action, int queueId)
    {
        if (!CheckArguments(action, queueId)) return;
        Enqueue(action!, queueId);
    }

    /// <summary>
    /// Appends a step to queue <paramref name="queueId"/> that, when it has its turn, starts waiting
    /// <paramref name="delay"/> seconds of real time (not stretched by the time scale) and then runs the action from
    /// that routine, not through a queue.
    /// </summary>
    [ScriptVisible]
    public void AddActionToQueueWithDelay(Action? action, int queueId, float delay)
    {
        if (!CheckArguments(action, queueId)) return;
        Enqueue(() => StartRoutine(InvokeActionWithDelay(action!, delay)), queueId);
    }

    /// <summary>
    /// Appends the action after <paramref name="delayCycle"/> hops through queue <paramref name="queueId"/>: each hop
    /// costs one turn and goes to the back, so the action runs after at least <paramref name="delayCycle"/> + 1 turns.
    /// Below 1 it is the same as <see cref="AddActionToQueue"/>.
    /// </summary>
    [ScriptVisible]
    public void AddActionToQueueWithDelayCycle(Action? action, int queueId, int delayCycle)
    {
        if (!CheckArguments(action, queueId)) return;
        if (delayCycle < 1) Enqueue(action!, queueId);
        else Enqueue(() => AddActionToQueueWithDelayCycle(action, queueId, delayCycle - 1), queueId);
    }

    /// <summary>Waits <paramref name="delay"/> seconds of real time across frames, then runs the action.</summary>
    public IEnumerator InvokeActionWithDelay(Action action, float delay)
    {
        yield return new WaitRealSeconds(delay);
        action();
    }

    /// <summary>Makes the queues, all empty.</summary>
    public void Initialize()
    {
        var queues = new Queue<Action>[totalQueueCount];
        for (int i = 0; i < queues.Length; i++) queues[i] = new Queue<Action>();
        actionQueues = queues;
    }

    /// <summary>Actions waiting in queue <paramref name="queueId"/> (delay steps count as one each).</summary>
    internal int CountOf(int queueId)
    {
        var queue = actionQueues[queueId];
        lock (queue) return queue.Count;
    }

    protected override void Awake()
    {
        Initialize();
        published = this;
        VxAds.Initialize();
    }

    protected override void OnEnable()
    {
        GameLoop.AddHook(FramePhase.ActionQueues, drainUpdate);
        GameLoop.AddHook(FramePhase.ActionQueues, drainLateUpdate);
        GameLoop.AddHook(FramePhase.PhysicsStep, drainFixedUpdate);
    }

    protected override void OnDisable()
    {
        GameLoop.RemoveHook(FramePhase.ActionQueues, drainUpdate);
        GameLoop.RemoveHook(FramePhase.ActionQueues, drainLateUpdate);
        GameLoop.RemoveHook(FramePhase.PhysicsStep, drainFixedUpdate);
    }

    protected override void Update()
    {
        // The desktop ad stand-in fills, fails and closes its ads only as it is ticked.
        if (AdMediationSdk.Current is DesktopAdMediation desktop) desktop.Tick();
    }

    protected override void OnDestroy()
    {
        // Queued actions that have not run are dropped with the component.
        Interlocked.CompareExchange(ref published, null, this);
        foreach (var queue in actionQueues)
        {
            lock (queue) queue.Clear();
        }
    }

    static bool CheckArguments(Action? action, int queueId)
    {
        if (action is null)
        {
            Log.Warning("[MessageManager] The Action Is Null, Which Will Be Added To Queue" + queueId.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        if (queueId < 0 || queueId >= totalQueueCount)
        {
            Log.Error("[MessageManager] Action Will Added To Unknow QueueId: " + queueId.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        return true;
    }

    void Enqueue(Action action, int queueId)
    {
        var queue = actionQueues[queueId];
        lock (queue) queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the oldest action of the queue, if any. The action is taken out under the queue's lock and run after the
    /// lock is released, so a producer never waits for an action and an action that waits on another thread which
    /// queues cannot deadlock. An exception leaves the slot (the frame logs it); the queue keeps the rest.
    /// </summary>
    void RunOne(int queueId)
    {
        var queue = actionQueues[queueId];
        Action? next;
        lock (queue)
        {
            if (!queue.TryDequeue(out next)) return;
        }

        next();
    }
}
