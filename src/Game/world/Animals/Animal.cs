using Engine;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>
/// The component of one hunted animal on a hunting ground. It keeps what the behaviour tasks and the scripts need
/// to know of the animal (state, hit points, marks by a hunter, trap or dog, the move orders the reaction tasks leave
/// for the move tasks, the death reason), reports hit and carcass income and the animal's disappearance through
/// <see cref="TSBridge"/>, and moves the lock-on anchor while the lock-on UI is shown. Its effects and looks and its
/// meat pieces live in the other parts of this class. The animal's behaviour decides what it does; this component
/// only keeps state and carries out requests.
/// </summary>
[ScriptVisible]
public partial class Animal : Huntable
{
    /// <summary>The hit text of a shot whose circle the player sped up: its share is multiplied.</summary>
    public const string ClickSpeedupHitInfo = "ClickSpeedup_Clicked";

    internal const string MarkHunterError = "MarkHunter != null old :";
    internal const string NoHighlightWarning = "找不到 highlightEffect, id:";
    internal const string UidClearedWarning = "动物 Uid 已被清除, 它在之前已被通知删除死亡计数";
    internal const string MeatAlreadySetWarning = "正在设置已有块数的肉, 动物=";
    internal const string HandleBodyAnimError = "意外的HandleBodyAnim, ";

    internal const int _ShowBlood = 1;
    internal const int _RefreshBlood = 2;
    internal const int _CloseBlood = 3;

    /// <summary>How long the escape cooldown lasts, in seconds of game time.</summary>
    internal const float EscapeCooldownSeconds = 3f;

    /// <summary>Installed by the scripts: run when the lock-on UI closes.</summary>
    public Action? OnCloseLockUI;

    /// <summary>Installed by the bait-walk task: run when a trap or bait attracts the animal.</summary>
    public Action? OnAttracted;

    /// <summary>Installed by the standoff task: run when a dog starts a standoff.</summary>
    public Action? OnStandoff;

    /// <summary>Cleared at creation; kept for the scripts.</summary>
    public bool IsHurtOnce;

    /// <summary>Whether the last shot hit (written by the shot reactions).</summary>
    public bool isHitting;

    /// <summary>Ground 0 to 6.</summary>
    public int HuntGroundId;

    /// <summary>Instance id given by the scripts; -1 once the disappearance was reported.</summary>
    public int Uid;

    /// <summary>Meat eater: decides which bait can attract it.</summary>
    public bool IsEatMeat;

    /// <summary>Released from a box: traps and dogs skip it and it does not flee from shots or trap kills.</summary>
    public bool IsBornInBox;

    /// <summary>Why it died; written by the killing task.</summary>
    public DeathReason DeathReason;

    /// <summary>Set by <see cref="EscapeRunCooldown"/>; the wander-point task reads and clears it.</summary>
    public bool WasEscapeRun;

    /// <summary>Speed left by the last reaction task for the next move.</summary>
    public float MoveSpeed;

    /// <summary>Destination left by the last reaction task.</summary>
    public Vector3 MovePosition;

    /// <summary>Rotation left by the last reaction task.</summary>
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Delay before a hit animal reacts.</summary>
    public float HurtWaitTime;

    /// <summary>Radius of the lock-on anchor's wander.</summary>
    public float LockUIMaxOffset = 1f;

    /// <summary>Seconds per wander move of the lock-on anchor.</summary>
    public float LockUIMoveTime = 1f;

    /// <summary>Name of the actor that killed it (a record for the scripts and for debugging).</summary>
    public string? killerName;

    /// <summary>Name of the actor it fought back against.</summary>
    public string? fightBackName;

    /// <summary>Star level, set by the scripts; second key of the meat count.</summary>
    public int stars;

    /// <summary>Local scale at creation.</summary>
    public Vector3 defaultScale = Vector3.One;

    /// <summary>A point set by the scripts; the wander-point task makes it the next destination once, then zero.</summary>
    public Vector3 leaveTreePos;

    /// <summary>A flying animal keeps its "Fly" state while its move agent walks or idles.</summary>
    public bool isFlyAnimal;

    /// <summary>Its meat (or carcass) was collected.</summary>
    public bool isCollectedMeat;

    /// <summary>Debug switch: the death display logs its timings.</summary>
    public bool showInfo;

    // Marks.
    bool isMarked;
    Hunter? markHunter;
    Trap? markTrap;
    Dog? markDog;
    bool isEscapeRunCooldown;
    ReusedRoutine? escapeCooldown;

    // Hit points (3 until Id is set) and identity.
    internal int _MaxHP = 3;
    internal int _CurHP = 3;
    internal AnimalState state = AnimalState.Initializing;
    internal int _Id;

    // Parts looked up at creation.
    internal NavAgent? agent;
    internal Outline? highlightEffect;
    internal Transform? lockUIPos;
    internal Transform? bloodPos;
    internal Transform? shockPos;

    /// <summary>The child where the hunter stands to collect the carcass.</summary>
    internal string backPointPath = "Root/BackCollectPoint";

    // The lock-on anchor's wander.
    internal Vector3 lockOriPos;
    internal Vector3 lockOldPos;
    internal Vector3 lockTargetPos;
    internal bool isChangeLockPos;
    internal float lockTimer;
    internal bool isShowingLockUI;

    public bool IsMarked => isMarked;

    public Hunter? MarkHunter => markHunter;

    public Trap? MarkTrap => markTrap;

    public Dog? MarkDog => markDog;

    /// <summary>True for 3 s after an escape run.</summary>
    public bool IsEscapeRunCooldown => isEscapeRunCooldown;

    public int MaxHP => _MaxHP;

    public int CurHP => _CurHP;

    public AnimalState State
    {
        get => state;
        set => state = value;
    }

    /// <summary>The attribute (table) id; setting it reads the hit points and shows the blood bar.</summary>
    public int Id
    {
        get => _Id;
        set
        {
            _Id = value;
            InitBlood();
        }
    }

    /// <summary>The "Point" anchor: lock-on UI, poof and gold star; the hunters aim at it.</summary>
    public Transform? LockUIPos => lockUIPos.OrNull();

    /// <summary>The "ShcokPoint" anchor of the shock and angry marks.</summary>
    public Transform? ScaredUIPos => shockPos.OrNull();

    /// <summary>Whether the animal has a blood bar (more than one hit point).</summary>
    public bool ShowBloodProgress => MaxHP > 1;

    protected override void Awake()
    {
        defaultScale = Transform.LocalScale;
        state = AnimalState.Initializing;
        IsHurtOnce = false;
        FindLooks();
        highlightEffect = GetComponentInChildren<Outline>();
        lockUIPos = DirectChild("Point");
        bloodPos = DirectChild("BloodPoint");
        shockPos = DirectChild("ShcokPoint");
        if (lockUIPos is not null) lockOriPos = lockUIPos.LocalPosition;
        arrowScale = new Vector3(0.7f, 0.7f, 0.7f);
        agent = GetComponent<NavAgent>();
        EnsurePools();
    }

    protected override void Update()
    {
        if (isShowingLockUI) WanderLockAnchor();
    }

    Transform? DirectChild(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.Name == name) return child;
        }

        return null;
    }

    // ----- hit points and income -----

    void InitBlood()
    {
        _MaxHP = _CurHP = TSBridge.QueryBlood(Id);
        if (MaxHP > 1 && bloodPos.Alive()) TSBridge.OperateBloodProgress(_ShowBlood, bloodPos, MaxHP, CurHP);
    }

    /// <summary>Sets both hit-point counts without a blood-bar request.</summary>
    public void HP_Setup(int hp) => _MaxHP = _CurHP = hp;

    /// <summary>
    /// Takes <paramref name="hp"/> hit points (never below 0), refreshes or closes the blood bar, and reports the share
    /// of the hit: the shot money rate times the fraction of hit points lost, multiplied by the speed-up multiplier
    /// when <paramref name="hitInfo"/> is <see cref="ClickSpeedupHitInfo"/>. A share of 0 (or none, with no hit
    /// points at all) reports nothing. Answers the remaining hit points.
    /// </summary>
    public int HP_Decrease(int hp, string? hitInfo)
    {
        int old = _CurHP;
        _CurHP = Math.Max(_CurHP - hp, 0);
        int lost = Math.Max(old - _CurHP, 0);
        if (MaxHP >= 2 && bloodPos.Alive())
            TSBridge.OperateBloodProgress(CurHP > 0 ? _RefreshBlood : _CloseBlood, bloodPos, MaxHP, CurHP);
        float multiplier = hitInfo == ClickSpeedupHitInfo ? TSBridge.ShootingClickSpeedupCircleMoneyMul(Id) : 1f;
        float share = multiplier * TSBridge.GunShotMoneyRate(Id) * lost / MaxHP;
        // A NaN share (no hit points at all) fails this test as well: nothing is reported.
        if (share > 0f) ShowCoin(share, -1);
        return CurHP;
    }

    /// <summary>Takes all remaining hit points, paying them at the shot rate.</summary>
    public void HP_Zero() => HP_Decrease(MaxHP, string.Empty);

    /// <summary>Reports <paramref name="percent"/> of the animal's value at the animal, or at meat piece
    /// <paramref name="meatSeq"/> when that is 0 or more.</summary>
    public void ShowCoin(float percent, int meatSeq)
    {
        var position = Transform.Position;
        if (meatSeq >= 0 && meatObjs is { } pieces && meatSeq < pieces.Length && pieces[meatSeq].Alive())
            position = pieces[meatSeq]!.Transform.Position;
        TSBridge.AddAnimalProfit(HuntGroundId, Id, Uid, (int)DeathReason, percent, position);
    }

    // ----- marks -----

    /// <summary>Makes <paramref name="hunter"/> the mark hunter (replacing one already there, with an error) and
    /// marks the animal.</summary>
    public void Mark(Hunter? hunter)
    {
        if (markHunter.Alive())
            Log.Error(MarkHunterError + NameOf(markHunter) + "   new : " + NameOf(hunter));
        markHunter = hunter;
        if (hunter.Alive())
        {
            hunter.debugTargetName = Name;
            hunter.debugHuntType = "标记";
        }

        isMarked = true;
        InnerMark();
    }

    /// <summary>A trap or bait attracted the animal: marked for the trap's hunter.</summary>
    public void Attract(Trap trap)
    {
        ArgumentNullException.ThrowIfNull(trap);
        isMarked = true;
        markTrap = trap;
        OnAttracted?.Invoke();
        Mark(trap.Hunter);
        InnerMark();
    }

    /// <summary>A dog tracks the animal.</summary>
    public void BeingTrack(Dog dog)
    {
        isMarked = true;
        markDog = dog;
        InnerMark();
    }

    void InnerMark()
    {
        HideAlertRange();
        SetHighlight(true);
    }

    /// <summary>Clears the hunter mark, only when <paramref name="hunter"/> is the mark hunter.</summary>
    public void RemoveHunterMark(Hunter? hunter)
    {
        if (!isMarked || markHunter is null || !ReferenceEquals(markHunter, hunter)) return;
        RemoveHunterMark();
    }

    /// <summary>Clears the hunter mark whoever made it.</summary>
    public void RemoveHunterMark()
    {
        markHunter = null;
        isMarked = false;
        SetHighlight(false);
    }

    /// <summary>Clears every mark: hunter, trap and dog (their own targets stay).</summary>
    public void RemoveAllMark()
    {
        RemoveHunterMark();
        markTrap = null;
        markDog = null;
    }

    /// <summary>The same as <see cref="RemoveAllMark"/>.</summary>
    public void ResetData() => RemoveAllMark();

    public void ShowHighlight() => SetHighlight(true);

    public void CloseHighlight() => SetHighlight(false);

    void SetHighlight(bool on)
    {
        if (highlightEffect == null)
        {
            Log.Warning(NoHighlightWarning + Id + ", 动物=" + Name);
            return;
        }

        highlightEffect.SetHighlighted(on);
    }

    // ----- lock-on UI -----

    public void ShowLockUI()
    {
        if (lockUIPos.Alive()) TSBridge.LockAnimalUI(lockUIPos, this);
        isShowingLockUI = true;
    }

    public void CloseLockUI()
    {
        OnCloseLockUI?.Invoke();
        isShowingLockUI = false;
    }

    void WanderLockAnchor()
    {
        if (!lockUIPos.Alive()) return;
        if (!isChangeLockPos)
        {
            lockOldPos = lockUIPos.LocalPosition;
            var r = EngineRandom.InsideUnitSphere;
            var scale = Transform.LocalScale;
            var target = lockOriPos + (r * LockUIMaxOffset);
            lockTargetPos = new Vector3(target.x / scale.x, target.y / scale.y, target.z / scale.z);
            lockTimer = 0f;
            isChangeLockPos = true;
            return;
        }

        lockTimer += Time.DeltaTime;
        lockUIPos.LocalPosition = lockOldPos + ((lockTargetPos - lockOldPos) * Mathf.Clamp01(lockTimer / LockUIMoveTime));
        if (lockTimer > LockUIMoveTime) isChangeLockPos = false;
    }

    // ----- other state -----

    /// <summary>Starts a 3 s escape cooldown (two calls start two waits; the first to end clears the flag).</summary>
    public void EscapeRunCooldown()
    {
        WasEscapeRun = true;
        isEscapeRunCooldown = true;
        escapeCooldown ??= new ReusedRoutine(this, EscapeCooldownSeconds, () => isEscapeRunCooldown = false);
        escapeCooldown.Start();
    }

    /// <summary>A dog holds the animal: state <see cref="AnimalState.Standoff"/>, then <see cref="OnStandoff"/>.</summary>
    public void Standoff()
    {
        state = AnimalState.Standoff;
        OnStandoff?.Invoke();
    }

    public void SetLeaveTreePos(Vector3 pos) => leaveTreePos = pos;

    /// <summary>Does nothing (a debug hook).</summary>
    public void RecordMessage(string? text)
    {
    }

    /// <summary>Does nothing (a debug hook).</summary>
    public void LogSpeed(int kind, float speed)
    {
    }

    // ----- disappearance -----

    /// <summary>Marks piece <paramref name="meatId"/> collected, then reports the disappearance when all are.</summary>
    public void SetMeatCollectedAndCheckNotifyDisappeared(int meatId)
    {
        if (meatObjsIsCollected is { } flags && meatId >= 0 && meatId < flags.Length) flags[meatId] = true;
        TryNotifyDisappearedIfAllMeatCollected();
    }

    /// <summary>When every piece is collected (no pieces count as all), reports the disappearance.</summary>
    public void TryNotifyDisappearedIfAllMeatCollected()
    {
        if (meatObjsIsCollected is { } flags && Array.IndexOf(flags, false) >= 0) return;
        if (DeathReason == DeathReason.Helicopter) isCollectedMeat = true;
        NotifyDisappeared();
    }

    /// <summary>Marks every piece collected (making the flags when there are none) and reports the disappearance.</summary>
    public void SetAllMeatCollectedAndNotifyDisappeared()
    {
        if (meatObjsIsCollected is { } existing) Log.Warning(MeatAlreadySetWarning + Name + ", 块数=" + existing.Length);
        else meatObjsIsCollected = [];
        Array.Fill(meatObjsIsCollected, true);
        TryNotifyDisappearedIfAllMeatCollected();
    }

    /// <summary>Reports the disappearance once: a second call warns and reports nothing. The uid becomes -1 and the
    /// stuck arrows and the gold star go back to their pools.</summary>
    public void NotifyDisappeared()
    {
        if (Uid < 0) Log.Warning(UidClearedWarning);
        else TSBridge.NotifyAnimalDisappeared?.Invoke(HuntGroundId, Id, Uid);
        Uid = -1;
        ReturnArrowsAndStarEarly();
    }

    /// <summary>Pays the carcass value at once and reports the disappearance (for the scripts).</summary>
    public void HandleBody()
    {
        ShowCoin(TSBridge.CollectBodyMoneyRate(Id), -1);
        SetAllMeatCollectedAndNotifyDisappeared();
        ReturnArrowsAndStarEarly();
    }

    /// <summary>Not used: logs an error.</summary>
    public void HandleBodyAnim(Vector3 targetPos, float time) => Log.Error(HandleBodyAnimError + Name);

    // ----- leaving play -----

    /// <summary>
    /// Takes the animal out of play: pays its remaining hit points at the shot rate, then, when a behaviour runs for
    /// it, force-finishes that behaviour (which removes the animal from its ground and so destroys it at the end of
    /// the frame); after the behaviour's finish callback the disappearance is reported, the body vanishes in a poof
    /// and the lock-on UI and the shock anchor are closed.
    /// </summary>
    public override void InterruptBehavior()
    {
        HP_Zero();
        var running = behavior;
        if (running == null) return;
        running.ForceFinish(() =>
        {
            NotifyDisappeared();
            ShowPoofHideBody();
            OnCloseLockUI?.Invoke();
            isShowingLockUI = false;
            if (shockPos.Alive()) shockPos.SceneObject.SetActive(false);
        });
    }

    /// <summary>Destroys the animal's object (at the end of the frame).</summary>
    public override void OnRemoveFromHuntGround(int huntgroundid) => Destroy(SceneObject);

    static string NameOf(SceneComponent? c) => c.Alive() ? c.SceneObject.Name : string.Empty;
}
