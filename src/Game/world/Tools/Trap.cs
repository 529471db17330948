using System.Collections;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// A trap or bait placed on a ground by a hunter. Once ready it waits up to 50 s from its start for an animal; an
/// attracted animal walks to it, and a trap kills it while a bait feeds it until the hunter shoots. Each frame a
/// ready trap without an animal takes the first animal of its ground, in list order, that may take it. For its
/// first second it settles under physics; then its body is made kinematic and it stays where it lies.
/// </summary>
[ScriptVisible]
public class Trap : Huntable
{
    internal const string SecondTargetError = "陷阱已经由勾引的动物，不允许勾引第二只 ";

    /// <summary>Trap, grass bait or meat bait; set on the template.</summary>
    public ETrapType trapType;

    /// <summary>The start record of the behaviour that placed it; its player is the hunter who placed it.</summary>
    public BehaviorInfo? behaviorInfo;

    /// <summary>The grass position chosen with the trap by the placing task.</summary>
    public Vector3 grassPos;

    /// <summary>Attract radius.</summary>
    public float HuntRange = 30f;

    /// <summary>Waiting time, seconds.</summary>
    public float duration = 50f;

    /// <summary>Seconds since the trap started.</summary>
    public float curTime;

    /// <summary>The trap is set and may attract.</summary>
    public bool Ready;

    /// <summary>How long the trap settles under physics after its start, seconds of game time.</summary>
    internal const float SettleSeconds = 1f;

    Hunter? hunter;
    Animal? target;
    internal Animator? animator;
    internal Rigidbody? rigidbody;

    protected override void Start()
    {
        curTime = 0f;
        animator = GetComponentInChildren<Animator>(true);
        rigidbody = GetComponentInChildren<Rigidbody>(true);
        StartRoutine(FreezeAfterSettling());
    }

    IEnumerator FreezeAfterSettling()
    {
        yield return new WaitSeconds(SettleSeconds);
        if (rigidbody.Alive()) rigidbody.IsKinematic = true;
    }

    protected override void Update()
    {
        // The waiting time counts from the trap's start, not from the moment it was made ready.
        curTime += Time.DeltaTime;
        if (GetTrapState() != ETrapState.NoTarget) return;
        // The tool tutorial attracts its animal through its own task.
        if (behaviorInfo is not { } info || info.EHuntType == EHuntType.GuideTool) return;
        if (FirstEligible(HuntGroundContainer.GetSceneObjects(EHGType.Animals, info.HuntGroundId)) is { } animal) SetTarget(animal);
    }

    /// <summary>The first animal of <paramref name="animals"/>, in list order, that may take the trap: not marked, not
    /// born in a box, nearer than <see cref="HuntRange"/>, looking for food, out of its escape cooldown and of a kind
    /// the trap takes. The first eligible one wins, not the nearest.</summary>
    internal Animal? FirstEligible(List<Huntable> animals)
    {
        var pos = Transform.Position;
        foreach (var entry in animals)
        {
            if (entry is not Animal animal || !animal.Alive()) continue;
            if (animal.IsMarked || animal.IsBornInBox) continue;
            if (!(Vector3.Distance(pos, animal.Transform.Position) < HuntRange)) continue;
            if (animal.State != AnimalState.LookForFood || animal.IsEscapeRunCooldown) continue;
            if (CheckTrapAndAnimalType(animal)) return animal;
        }

        return null;
    }

    /// <summary>The hunter who placed the trap (the player of its start record when that is a hunter), cached.</summary>
    public Hunter? Hunter
    {
        get
        {
            if (hunter == null) hunter = behaviorInfo?.player as Hunter;
            return hunter.OrNull();
        }
    }

    /// <summary>The attracted animal. Setting one while another is set logs an error and replaces it; clearing it
    /// plays "Idle"; the trap's hunter gets the same target.</summary>
    public Animal? Target
    {
        get => target.OrNull();
        set
        {
            if (target.Alive() && value.Alive()) Log.Error(SecondTargetError);
            if (value == null) PlayIdleAnimation();
            target = value;
            if (Hunter is { } h) h.Target = value;
        }
    }

    /// <summary>Attracts <paramref name="animal"/>: it becomes the target, the hunter starts shooting and the animal
    /// is marked for the trap's hunter.</summary>
    public void SetTarget(Animal animal)
    {
        ArgumentNullException.ThrowIfNull(animal);
        Target = animal;
        if (Hunter is { } h) h.HunterState = EHunterState.Shotting;
        animal.Attract(this);
    }

    /// <summary>Not ready: None; a target: AttractTarget; its time up: TimeOut; else NoTarget.</summary>
    public ETrapState GetTrapState()
    {
        if (!Ready) return ETrapState.None;
        if (Target is not null) return ETrapState.AttractTarget;
        if (curTime >= duration) return ETrapState.TimeOut;
        return ETrapState.NoTarget;
    }

    /// <summary>Whether <paramref name="animal"/> may take this trap: a trap takes every animal, a meat bait meat
    /// eaters, a grass bait the others.</summary>
    public bool CheckTrapAndAnimalType(Animal animal)
    {
        ArgumentNullException.ThrowIfNull(animal);
        return trapType switch
        {
            ETrapType.MeatBait => animal.IsEatMeat,
            ETrapType.GrassBait => !animal.IsEatMeat,
            _ => true,
        };
    }

    /// <summary>Whether the waiting time is up (counted from the trap's start).</summary>
    public bool TimeOut() => curTime >= duration;

    public void SetReady(bool ready) => Ready = ready;

    public void PlayIdleAnimation() => Play("Idle");

    public void PlayAttackAnimation() => Play("Attack");

    void Play(string state)
    {
        if (animator == null) animator = GetComponentInChildren<Animator>(true);
        if (animator.Alive()) animator.Play(state, 0, 0f);
    }
}
