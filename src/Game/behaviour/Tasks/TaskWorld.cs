using BehaviourTrees;
using Engine;
using Marrowick;

/// <summary>
/// What the game's tasks share: the actor of the owning behaviour, the point database, an actor's animator, the flee
/// point of a scared animal and the interrupts of the shot reactions.
/// </summary>
static class TaskWorld
{
    /// <summary>The scene path of the point database.</summary>
    public const string FinderPath = "Game1NavMesh/NavPathFinder";

    /// <summary>The player of the behaviour's start record, or null without a live behaviour.</summary>
    public static Huntable? Player(Behavior? behavior) => EngineObject.IsAlive(behavior) ? behavior.Info.player : null;

    /// <summary>The scene object of the player, or null.</summary>
    public static SceneObject? PlayerObject(Behavior? behavior) => Player(behavior) is { } player && EngineObject.IsAlive(player) ? player.SceneObject : null;

    /// <summary>The player as <typeparamref name="T"/>, or null when it is none (or gone).</summary>
    public static T? PlayerAs<T>(Behavior? behavior)
        where T : Huntable => Player(behavior) is T actor && EngineObject.IsAlive(actor) ? actor : null;

    /// <summary>The value of a shared actor when it holds a live <typeparamref name="T"/>, else the player as one.</summary>
    public static T? SharedOrPlayer<T>(SharedHuntable? shared, Behavior? behavior)
        where T : Huntable => shared?.Value is T actor && EngineObject.IsAlive(actor) ? actor : PlayerAs<T>(behavior);

    /// <summary>The hunting ground of the behaviour's start record (0 without a behaviour).</summary>
    public static int Ground(Behavior? behavior) => EngineObject.IsAlive(behavior) ? behavior.Info.HuntGroundId : 0;

    /// <summary>The point database on <see cref="FinderPath"/>; the cached one while it is alive.</summary>
    public static NavPathFinder? Finder(NavPathFinder? cached)
    {
        if (EngineObject.IsAlive(cached)) return cached;
        var obj = SceneObject.Find(FinderPath);
        return obj != null ? obj.GetComponent<NavPathFinder>() : null;
    }

    /// <summary>The point database, or an error naming the task when the scene has none.</summary>
    public static NavPathFinder? RequireFinder(BehaviourTask task, ref NavPathFinder? cached)
    {
        cached = Finder(cached);
        if (cached == null) Log.Error(task.GetType().Name + ": no NavPathFinder at " + FinderPath);
        return cached;
    }

    /// <summary>The animator on the object, else the first one below it.</summary>
    public static Animator? AnimatorOf(SceneObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return null;
        var animator = obj.GetComponent<Animator>();
        return animator != null ? animator : obj.GetComponentInChildren<Animator>();
    }

    /// <summary>Plays a state from its start on layer 0 when the animator exists.</summary>
    public static void Play(Animator? animator, string? state)
    {
        if (EngineObject.IsAlive(animator) && !string.IsNullOrEmpty(state)) animator.Play(state, 0, 0f);
    }

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Vector3 Direction(Vector3 from, Vector3 to) => (to - from).Normalized;

    /// <summary>
    /// Where a scared animal runs: a safe walkable point of its ground in the ring from 0.7 × radius to radius around
    /// <paramref name="centre"/>, within half the animal's escape arc of <paramref name="direction"/>. Without a point
    /// database the animal stays at the centre.
    /// </summary>
    public static Vector3 FleePoint(NavPathFinder? finder, Animal animal, Vector3 centre, float radius, Vector3 direction)
    {
        if (!EngineObject.IsAlive(finder)) return centre;
        float halfArc = TSBridge.EscapeArcAngle(animal.Id) * 0.5f;
        return finder.GetSafeAnglePosInCircleOfHg(animal.HuntGroundId, NavPathFinder.AnimalType, centre, radius, 0.7f * radius, direction, halfArc);
    }

    /// <summary>Ends each interrupt branch with success, then finishes the children of each sub-behaviour task, in order.</summary>
    public static void Interrupt(Interrupt?[]? interruptTasks, SubBehaviorAction?[]? interruptSubTasks)
    {
        if (interruptTasks is not null)
        {
            foreach (var task in interruptTasks) task?.DoInterrupt(BehaviourStatus.Success);
        }

        if (interruptSubTasks is not null)
        {
            foreach (var task in interruptSubTasks) task?.DoInterrupt();
        }
    }

    /// <summary>What a hunter task refuses a player that is no hunter with.</summary>
    public const string NotAHunter = "the player is not a hunter";

    /// <summary>The warning of a hunter task whose expectations do not hold; the task then answers failure.</summary>
    public static BehaviourStatus Refuse(BehaviourTask task, string what)
    {
        Log.Warning(task.GetType().Name + ": " + what);
        return BehaviourStatus.Failure;
    }

    /// <summary>The error of an animal task whose player is no animal; the task then answers failure.</summary>
    public static BehaviourStatus NotAnAnimal(BehaviourTask task, Behavior? behavior)
    {
        Log.Error(task.GetType().Name + ": the player " + Player(behavior) + " is not an animal");
        return BehaviourStatus.Failure;
    }
}
