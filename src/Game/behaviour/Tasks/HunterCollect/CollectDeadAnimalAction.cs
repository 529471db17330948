using BehaviourTrees;
using Engine;
using Marrowick;
using Motion;
using Scripting;

/// <summary>
/// The hunter's timed collection of its target's meat: it visits the pieces nearest-first, runs to each (stopping
/// <see cref="oneMeatCollectDist"/> short), reaps it while the piece shrinks away, reports each piece's share of the
/// animal's value, and finally walks a short way toward a random walkable spot of the ground, which it leaves as its
/// next search point. Pieces the player tapped are skipped. The hunter is moved by interpolation from stored start
/// times and durations, so the walk takes a fixed time; a walk or run speed of 0 or less arrives at once.
/// While the tutorial holds the collection after the first piece, the hunter waits at the second.
/// </summary>
[ScriptVisible]
public sealed class CollectDeadAnimalAction : BTActionBase
{
    /// <summary>
    /// Whether this collection waits at its second piece for the tutorial block to lift. Each collection keeps its
    /// own: another hunter seeing the block lifted (or not yet set) must not spend the resume of this one.
    /// </summary>
    bool heldAtBlock;

    Hunter? hunter;
    Animator? animator;
    Vector3 beginGotoBackPos;
    Vector3 afterCollectMeatPos;
    float beginGotoBackTime = float.MaxValue;
    float gotoBackDuration;
    float waitMeatOutRemain;
    bool bugbug;
    int curMeatCollectedCount = -1;
    float curMeatBeginCollectTime;
    float curMeatGotoDuration;
    float curMeatGotoDurationSamePos;
    Vector3 curMeatGotoBeginPos;
    bool curMeatOnScale;
    bool navBeginState;
    NavAgent? nav;
    Animal? animal;
    int[] nearestMeatIds = [];
    bool[] takenMeat = [];
    bool orderPending;
    NavPathFinder? finder;

    /// <summary>An optional trap whose target is cleared at the end.</summary>
    public SharedHuntable Trap = new();

    /// <summary>An optional dog whose target is cleared at the end.</summary>
    public SharedHuntable Dog = new();

    /// <summary>Output: the go-back point.</summary>
    public SharedVector3 afterCollectGoToPos = new();

    /// <summary>Seconds of game time to wait before the first piece.</summary>
    public float waitMeatOutDuration;

    /// <summary>How far from a piece the hunter stops.</summary>
    public float oneMeatCollectDist = 2f;

    /// <summary>Seconds in which a piece shrinks to nothing.</summary>
    public float oneMeatScaleDuration = 0.75f;

    /// <summary>Seconds of the reap animation.</summary>
    public float oneMeatCollectAnimDuration = 0.75f;

    /// <summary>Walking speed of the walk back.</summary>
    public SharedFloat oneMeatGotoSpeedWalk = new();

    /// <summary>Running speed between pieces.</summary>
    public SharedFloat oneMeatGotoSpeedRun = new();

    public override void OnStart()
    {
        hunter = TaskWorld.PlayerAs<Hunter>(Behavior);
        bugbug = false;
        if (hunter == null) return;
        var target = hunter.Target;
        if (!EngineObject.IsAlive(target))
        {
            Log.Error("收肉目标为空!!! 猎人名" + hunter.SceneObject.Name + ", 目标名=" + hunter.debugTargetName + ", 行为=" + hunter.debugHuntType);
            bugbug = true;
            return;
        }

        animator = TaskWorld.AnimatorOf(hunter.SceneObject);
        nav = hunter.GetComponent<NavAgent>();
        animal = target;
        navBeginState = EngineObject.IsAlive(nav) && nav.Enabled;
        orderPending = !OrderPieces();
        if (TaskWorld.RequireFinder(this, ref finder) is { } points) hunter.preferPos = points.GetRandomPoint(hunter.HuntGroundId, NavPathFinder.AnimalType);
        beginGotoBackTime = float.MaxValue;
        gotoBackDuration = 0f;
        curMeatCollectedCount = -1;
        // Before the first piece nothing is in progress (a start time of 0 would read as a piece under way while the
        // game clock is below the reap time).
        curMeatBeginCollectTime = float.MinValue;
        curMeatGotoDuration = 0f;
        curMeatGotoDurationSamePos = 0f;
        curMeatOnScale = false;
        heldAtBlock = false;
        waitMeatOutRemain = waitMeatOutDuration;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(hunter)) return TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        if (bugbug) return BehaviourStatus.Success;
        if (waitMeatOutRemain > 0f)
        {
            waitMeatOutRemain -= Time.DeltaTime;
            return BehaviourStatus.Running;
        }

        // Pieces that were not laid out when the task started are waited for.
        if (orderPending)
        {
            if (!OrderPieces()) return BehaviourStatus.Running;
            orderPending = false;
        }

        var a = animal!;
        var pieces = a.meatObjs!;
        float now = Time.GameTime;
        float run = oneMeatGotoSpeedRun.Value;

        if (heldAtBlock && !TSBridge.blockAfterCollectedFirstMeat)
        {
            heldAtBlock = false;
            if (curMeatCollectedCount >= 0 && curMeatCollectedCount < nearestMeatIds.Length)
            {
                float d = Vector3.Distance(hunter.Transform.Position, MeatPieces.Position(pieces, nearestMeatIds[curMeatCollectedCount]));
                curMeatGotoDuration = TimeFor(Math.Max(d - oneMeatCollectDist, 0f), run);
                curMeatGotoDurationSamePos = TimeFor(d, run);
            }
        }

        float reap = Math.Max(oneMeatCollectAnimDuration, oneMeatScaleDuration);
        if (now >= beginGotoBackTime + gotoBackDuration)
        {
            if (EngineObject.IsAlive(nav)) nav.Enabled = navBeginState;
            return BehaviourStatus.Success;
        }

        if (now >= beginGotoBackTime)
        {
            hunter.Transform.Position = beginGotoBackPos + (afterCollectMeatPos - beginGotoBackPos) * Progress(now - beginGotoBackTime, gotoBackDuration);
            return BehaviourStatus.Running;
        }

        int c = curMeatCollectedCount;
        if (c >= 0 && c < nearestMeatIds.Length && now < curMeatBeginCollectTime + curMeatGotoDuration + reap)
        {
            var piece = pieces[nearestMeatIds[c]];
            if (now >= curMeatBeginCollectTime + curMeatGotoDuration)
            {
                if (!curMeatOnScale)
                {
                    curMeatOnScale = true;
                    TaskWorld.Play(animator, "Circulation_Reap");
                    if (EngineObject.IsAlive(piece)) piece.Transform.TweenLocalScale(0f, oneMeatScaleDuration).SetEase(Ease.InSine);
                }
            }
            else if (now >= curMeatBeginCollectTime && EngineObject.IsAlive(piece))
            {
                var to = piece.Transform.Position;
                hunter.Transform.Position = curMeatGotoBeginPos + (to - curMeatGotoBeginPos) * Progress(now - curMeatBeginCollectTime, curMeatGotoDurationSamePos);
            }

            return BehaviourStatus.Running;
        }

        c = ++curMeatCollectedCount;
        if (c < nearestMeatIds.Length)
        {
            if (c > 0 && !IsTapped(a, nearestMeatIds[c - 1])) Collect(a, nearestMeatIds[c - 1], firstMeat: true);
            int id = nearestMeatIds[c];
            if (IsTapped(a, id)) return BehaviourStatus.Running;
            SetOff(MeatPieces.Position(pieces, id), now, run);
            if (TSBridge.blockAfterCollectedFirstMeat && c > 0)
            {
                curMeatGotoDuration = float.MaxValue;
                curMeatGotoDurationSamePos = float.MaxValue;
                heldAtBlock = true;
                TaskWorld.Play(animator, "Idle");
            }
            else
            {
                TaskWorld.Play(animator, "Run");
            }

            return BehaviourStatus.Running;
        }

        WalkBack(now);
        if (nearestMeatIds.Length > 0 && !IsTapped(a, nearestMeatIds[^1])) Collect(a, nearestMeatIds[^1], firstMeat: false);
        a.isCollectedMeat = true;
        hunter.Target = null;
        if (Trap.Value is global::Trap trap && EngineObject.IsAlive(trap)) trap.Target = null;
        if (Dog.Value is global::Dog dog && EngineObject.IsAlive(dog)) dog.Target = null;
        return BehaviourStatus.Running;
    }

    /// <summary>The nearest-neighbour order of the pieces, from the hunter's position; false while they are not laid out.</summary>
    bool OrderPieces()
    {
        if (!EngineObject.IsAlive(animal) || !MeatPieces.AreLaidOut(animal)) return false;
        var pieces = animal.meatObjs!;
        // A run of this task over a carcass of as many pieces as the last one's keeps the last run's arrays.
        if (nearestMeatIds.Length != pieces.Length)
        {
            nearestMeatIds = new int[pieces.Length];
            takenMeat = new bool[pieces.Length];
        }

        var taken = takenMeat;
        Array.Clear(taken);
        var from = hunter!.Transform.Position;
        for (int i = 0; i < pieces.Length; i++)
        {
            int next = MeatPieces.Nearest(pieces, from, taken);
            nearestMeatIds[i] = next;
            taken[next] = true;
            from = MeatPieces.Position(pieces, next);
        }

        return true;
    }

    /// <summary>The hunter turns to a piece and sets off; at a speed of 0 or less it is there at once.</summary>
    void SetOff(Vector3 piece, float now, float run)
    {
        var t = hunter!.Transform;
        Face(t, piece);
        curMeatBeginCollectTime = now;
        curMeatGotoBeginPos = t.Position;
        float d = Vector3.Distance(t.Position, piece);
        float stop = Math.Max(d - oneMeatCollectDist, 0f);
        curMeatGotoDuration = TimeFor(stop, run);
        curMeatGotoDurationSamePos = TimeFor(d, run);
        curMeatOnScale = false;
        if (run <= 0f && d > 0f) t.Position = curMeatGotoBeginPos + (piece - curMeatGotoBeginPos) * (stop / d);
    }

    /// <summary>All pieces visited: the hunter walks toward the best of 20 points within 8 of it, scored by the
    /// distance to its preferred point plus 1.5 × the distance from the hunter.</summary>
    void WalkBack(float now)
    {
        var t = hunter!.Transform;
        var from = t.Position;
        beginGotoBackPos = from;
        var prefer = hunter.preferPos;
        var goal = from;
        if (TaskWorld.RequireFinder(this, ref finder) is { } points)
        {
            goal = MeatPieces.BestPoint(points, hunter.HuntGroundId, from, 8f, 20, prefer, from);
        }

        afterCollectMeatPos = goal;
        afterCollectGoToPos.Value = goal;
        beginGotoBackTime = now;
        float walk = oneMeatGotoSpeedWalk.Value;
        gotoBackDuration = TimeFor(Vector3.Distance(from, goal), walk);
        Face(t, goal);
        TaskWorld.Play(animator, "Walk");
        if (walk <= 0f) t.Position = goal;
    }

    /// <summary>The hunter's collection of one piece: its share of the animal's value, and the piece goes.</summary>
    static void Collect(Animal a, int index, bool firstMeat)
    {
        a.ShowCoin(TSBridge.CollectBodyMoneyRate(a.Id) / TSBridge.MeatCount(a.Id, a.stars), index);
        var piece = a.meatObjs![index];
        if (EngineObject.IsAlive(piece))
        {
            piece.Name = "MeatObjCollected";
            piece.SetActive(false);
        }

        a.SetMeatCollectedAndCheckNotifyDisappeared(index);
        if (firstMeat) TSBridge.collectedFirstMeat = true;
    }

    static bool IsTapped(Animal a, int index) => a.meatObjsIsClicked is { } clicked && index < clicked.Length && clicked[index];

    static void Face(Transform t, Vector3 point)
    {
        var d = point - t.Position;
        d.y = 0f;
        if (d != Vector3.Zero) t.Forward = d;
    }

    static float TimeFor(float distance, float speed) => speed > 0f ? distance / speed : 0f;

    static float Progress(float elapsed, float duration) => duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
}
