using System.Globalization;
using Engine;
using Engine.Templating;
using MyCommon;
using Scripting;

namespace Marrowick;

/// <summary>
/// The component of one hunter on a hunting ground, a customer or a hunt guide. It carries the hunter's identity for
/// the scripts (ground, attribute id, weapon id, hunt type), its state and target, its numbers read from the scripts
/// per hunt type through <see cref="TSBridge"/>, its weapons, aiming and shot line, and the shot itself: when the
/// shot animation raises its event "Shot" while a shot is allowed, the hunter plays its weapon effect and fires the
/// gunshot event to which the animals react.
/// </summary>
[ScriptVisible]
public class Hunter : Huntable
{
    /// <summary>The path of the scene object that holds the point database.</summary>
    public const string FinderPath = "Game1NavMesh/NavPathFinder";

    /// <summary>Seconds of one behaviour after which a horseback hunter times out.</summary>
    internal const float HorseTimeOutSeconds = 30f;

    internal const string NoTargetEscapeError = "没有目标  无法逃跑";
    internal const string NoHandWeaponError = " cant fin  hand weapon from path : ";
    internal const string NoBackWeaponError = " cant fin bag weapon from path : ";
    internal const string NoTrailError = "找不到拖尾";
    internal const string InterruptTargetError = "换猎导强行打断的动物=";
    internal const string BadDirectionError = "获取方向错误： 不确定的方向 ： ";
    internal const string NoShotTargetError = "A shot without a target, by the hunter ";
    internal const string NoGunEffectError = "The shot-effect template carries no weapon effect: ";

    string? aimAnimation;
    string? shotAnimation;
    string? shotEffect;
    NavPathFinder? finder;

    /// <summary>Game minute at which the hunter leaves; set by the scripts.</summary>
    public float HuntEndTotalMinute;

    /// <summary>Ground 0 to 6.</summary>
    public int HuntGroundId;

    /// <summary>The state history component (its hooks do nothing).</summary>
    public StateHelper? stateHistort;

    /// <summary>Hunter table id, the key of its numbers.</summary>
    public int AttributeId;

    /// <summary>Weapon id, the key of its animation and effect names.</summary>
    public int WeaponId;

    /// <summary>Seconds the current behaviour has run.</summary>
    public float CurBehaviorTime;

    /// <summary>How the hunter hunts.</summary>
    public EHuntType eHuntType;

    /// <summary>Debug record of the last target.</summary>
    public string? debugTargetName;

    /// <summary>Debug record of the last shot or mark kind.</summary>
    public string? debugHuntType;

    /// <summary>The circle request shown over the hunter (stored by the presentation task).</summary>
    [NotInTemplate]
    public CircleParam? circleParam;

    /// <summary>The side on which the hunter searches.</summary>
    public EHuntDirection huntDirection = EHuntDirection.Left;

    /// <summary>Time of the last target search; -1 before the first.</summary>
    public float lastFindAnimalTime = -1f;

    /// <summary>Time the hunter entered the ground; set by the scripts.</summary>
    public float enterHuntGoundTime;

    /// <summary>Preferred position, written by the search and meat tasks.</summary>
    public Vector3 preferPos;

    /// <summary>Set by the scripts; handed with the hunter's circle as its close callback.</summary>
    public Action? closeCircleAction;

    internal string weaponHandPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/mixamorig:LeftArm/mixamorig:LeftForeArm/mixamorig:LeftHand/Weapon";
    internal string weaponBackPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/Weapon";
    internal string dizzinessPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head";
    internal string bowEffect = "BowShot";

    EHunterState hunterState;
    Animal? target;
    Transform? weaponEffectRoot;
    string? weaponEffectPath;
    string? weaponEffectPathHand;
    int weaponEffectPathId;
    Transform? shotLine;
    SceneObject? stimulantTrail;
    AimIK? aimIK;
    internal ObjectTemplate? weaponEffectAsset;
    internal WeaponEffect? weaponEffect;
    SceneObject? handWeapon;
    SceneObject? backWeapon;
    HumanAnimatorEvent? animatorEvent;
    bool effectMissing;
    readonly Action shotHandler;

    public Hunter() => shotHandler = OnShotEvent;

    // ----- numbers -----

    /// <summary>The hunt range by hunt type (twice the foot range on the tutorial ground; 0 for other types).</summary>
    public float GetHuntRange => eHuntType switch
    {
        EHuntType.Normal or EHuntType.Dog => Number(TSBridge.HuntRange),
        EHuntType.Horse => Number(TSBridge.HuntRangeInHorse),
        EHuntType.Plane => Number(TSBridge.HuntRangeInPlane),
        EHuntType.Car => Number(TSBridge.HuntRangeInCar),
        EHuntType.Watchtower => Number(TSBridge.HuntRangeInWatchtower),
        EHuntType.Tent => Number(TSBridge.HuntRangeInTent),
        EHuntType.GuideHuntGround => 2f * Number(TSBridge.HuntRange),
        _ => 0f,
    };

    /// <summary>The walking speed for a single hunt type; 0 for None, the tool tutorial and every union.</summary>
    public float GetHunterSpeed => eHuntType switch
    {
        EHuntType.Normal or EHuntType.Bait or EHuntType.Trap or EHuntType.Horse or EHuntType.Dog or EHuntType.Plane
            or EHuntType.Car or EHuntType.Watchtower or EHuntType.Tent or EHuntType.GuideHuntGround => Number(TSBridge.HunterSpeed),
        _ => 0f,
    };

    public float GetVehicleSpeed => eHuntType switch
    {
        EHuntType.Horse => Number(TSBridge.HunterSpeedInHorse),
        EHuntType.Plane => Number(TSBridge.HunterSpeedInPlane),
        EHuntType.Car => Number(TSBridge.HunterSpeedInCar),
        _ => 0f,
    };

    public float AimTime => eHuntType switch
    {
        EHuntType.Horse => Number(TSBridge.HorseAimTime),
        EHuntType.Plane => Number(TSBridge.PlaneAimTime),
        EHuntType.Car => Number(TSBridge.CarAimTime),
        EHuntType.Watchtower => Number(TSBridge.WatchtowerAimTime),
        EHuntType.Tent => Number(TSBridge.TentAimTime),
        _ => Number(TSBridge.AimTime),
    };

    public float ChaseRange => Number(TSBridge.ChaseRange);

    public float ChaseAnimalSpeed => Number(TSBridge.ChaseAnimalSpeed);

    public float PickAnimalSpeed => Number(TSBridge.PickAnimalSpeed);

    public float EscapeSpeed => Number(TSBridge.EscapeSpeed);

    public float PickTime => Number(TSBridge.PickTime);

    public float BandageTime => Number(TSBridge.BandageTime);

    public float DizzTime => Number(TSBridge.DizzTime);

    public float GetHunterGunSpeed => Number(TSBridge.HunterGunSpeed);

    public float GetMoveAnimationSpeed => Number(TSBridge.HunterMoveAnimationSpeed);

    /// <summary>True once the current behaviour has run 30 s.</summary>
    public bool HorseTimeOut => CurBehaviorTime >= HorseTimeOutSeconds;

    /// <summary>The weapon's aim animation, asked once (a later weapon change does not refresh it).</summary>
    public string AimAnimation => WeaponName(ref aimAnimation, TSBridge.AimAnimation);

    public string ShotAnimation => WeaponName(ref shotAnimation, TSBridge.ShotAnimation);

    /// <summary>The template name of the shot effect.</summary>
    public string ShotEffect => WeaponName(ref shotEffect, TSBridge.ShotEffect);

    /// <summary>Whether the weapon is a bow (its shot effect's name contains "BowShot").</summary>
    public bool UseBow => ShotEffect.Contains(bowEffect, StringComparison.Ordinal);

    float Number(Func<int, int, float>? callback, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(callback))] string name = "") =>
        TSBridge.Required(callback, HuntGroundId, AttributeId, name);

    string WeaponName(ref string? cache, Func<int, string>? callback, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(callback))] string name = "")
    {
        if (string.IsNullOrEmpty(cache)) cache = TSBridge.Required(callback, WeaponId, name);
        return cache;
    }

    // ----- scene parts -----

    /// <summary>The muzzle of the weapon in hand ("Weapon_{WeaponId - 1}/Mouse" under the hand weapon).</summary>
    public Transform? WeaponEffectRoot
    {
        get
        {
            if (weaponEffectRoot == null)
            {
                // The path is made once per weapon: a hunter without the mouth point looks it up at every shot.
                if (weaponEffectPath is null || weaponEffectPathId != WeaponId || !ReferenceEquals(weaponEffectPathHand, weaponHandPath))
                {
                    weaponEffectPathId = WeaponId;
                    weaponEffectPathHand = weaponHandPath;
                    weaponEffectPath = WeaponEffectPath(weaponHandPath, WeaponId);
                }

                weaponEffectRoot = Transform.Find(weaponEffectPath);
            }

            return weaponEffectRoot.OrNull();
        }
    }

    /// <summary>The most hand paths and weapons whose mouth paths are kept for the process.</summary>
    const int MostWeaponEffectPaths = 256;

    // Every new hunter asks for its weapon's mouth at its first shot: each path is made once for the process.
    [ProcessLifetime("a mouth path is the same text for a hand path and a weapon in every run")]
    static readonly Dictionary<(string Hand, int Weapon), string> WeaponEffectPaths = [];

    static string WeaponEffectPath(string hand, int weaponId)
    {
        if (WeaponEffectPaths.TryGetValue((hand, weaponId), out string? path)) return path;
        path = hand + string.Format(CultureInfo.InvariantCulture, "/Weapon_{0}/Mouse", weaponId - 1);
        if (WeaponEffectPaths.Count < MostWeaponEffectPaths) WeaponEffectPaths.Add((hand, weaponId), path);
        return path;
    }

    /// <summary>The aiming line, child "Root/shootline".</summary>
    public Transform? ShotLine
    {
        get
        {
            if (shotLine == null) shotLine = Transform.Find("Root/shootline");
            return shotLine.OrNull();
        }
    }

    /// <summary>The stimulant trail, child "Root/HumanTail".</summary>
    public SceneObject? StimulantTrail
    {
        get
        {
            if (stimulantTrail == null) stimulantTrail = Transform.Find("Root/HumanTail")?.SceneObject;
            return stimulantTrail.OrNull();
        }
    }

    public AimIK? AimIK
    {
        get
        {
            if (aimIK == null) aimIK = GetComponentInChildren<AimIK>(true);
            return aimIK.OrNull();
        }
    }

    /// <summary>The point database on "Game1NavMesh/NavPathFinder".</summary>
    public NavPathFinder? Finder
    {
        get
        {
            if (finder == null) finder = SceneObject.Find(FinderPath)?.GetComponent<NavPathFinder>();
            return finder.OrNull();
        }
    }

    HumanAnimatorEvent? AnimatorEvent
    {
        get
        {
            if (animatorEvent == null) animatorEvent = GetComponentInChildren<HumanAnimatorEvent>(true);
            return animatorEvent.OrNull();
        }
    }

    // ----- state -----

    /// <summary>What the hunter does; <see cref="EHunterState.VehicleBack"/> ends the aiming.</summary>
    public EHunterState HunterState
    {
        get => hunterState;
        set
        {
            hunterState = value;
            if (value == EHunterState.VehicleBack) EndAimIk();
        }
    }

    /// <summary>The animal the hunter hunts (setting it makes no mark).</summary>
    public Animal? Target
    {
        get => target.OrNull();
        set => target = value;
    }

    protected override void Update()
    {
        CurBehaviorTime += Time.DeltaTime;
        var line = ShotLine;
        var aimed = Target?.LockUIPos;
        if (line is null || aimed is null) return;
        var from = line.Position;
        var to = aimed.Position;
        var direction = to - from;
        if (direction.SqrMagnitude > 1e-12f) line.Rotation = Quaternion.LookRotation(direction);
        var scale = line.LocalScale;
        line.LocalScale = new Vector3(scale.x, scale.y, 0.7f * Vector3.Distance(from, to));
    }

    /// <summary>A point to flee to away from the target, within the hunt range (the own position without a target).</summary>
    public Vector3 GetEscapePosition()
    {
        var animal = Target;
        if (animal is null)
        {
            Log.Error(NoTargetEscapeError);
            return Transform.Position;
        }

        var direction = (Transform.Position - animal.Transform.Position).Normalized;
        float range = GetHuntRange;
        var db = Finder;
        if (db is null) return Transform.Position;
        return db.GetSafeAnglePosInCircleOfHg(HuntGroundId, NavPathFinder.AnimalType, Transform.Position, range, 0.5f * range, direction, 30f);
    }

    /// <summary>Does nothing (a debug hook).</summary>
    public void PushState(string? state)
    {
    }

    // ----- weapons -----

    public void SetWeaponActive(bool handActive, bool backActive)
    {
        SetHandWeaponActive(handActive);
        SetBackWeaponActive(backActive);
    }

    public void SetHandWeaponActive(bool active)
    {
        if (handWeapon == null) handWeapon = Transform.Find(weaponHandPath)?.SceneObject;
        if (handWeapon == null)
        {
            Log.Error(Name + NoHandWeaponError + weaponHandPath);
            return;
        }

        if (!active && weaponEffect.Alive()) weaponEffect.SceneObject.SetActive(false);
        handWeapon.SetActive(active);
    }

    public void SetBackWeaponActive(bool active)
    {
        if (backWeapon == null) backWeapon = Transform.Find(weaponBackPath)?.SceneObject;
        if (backWeapon == null)
        {
            Log.Error(Name + NoBackWeaponError + weaponBackPath);
            return;
        }

        backWeapon.SetActive(active);
    }

    /// <summary>Loads the shot-effect template once, so the shot itself does no loading.</summary>
    public void PreLoadAssets()
    {
        if (weaponEffectAsset is not null) return;
        if (ResourceLoader.LoadAsset(AssetUtility.GetTemplateAsset(ShotEffect), typeof(ObjectTemplate)) is ObjectTemplate template)
            weaponEffectAsset = template;
    }

    // ----- the shot -----

    /// <summary>Lets the next "Shot" animation event shoot: this hunter's handler becomes the only one.</summary>
    public void SetCanShot()
    {
        var events = AnimatorEvent;
        if (events is null) return;
        events.RemoveAllShotEvent();
        events.AddShotEvent(shotHandler);
    }

    /// <summary>"Shot" animation events no longer shoot.</summary>
    public void CancelCanShot() => AnimatorEvent?.RemoveShotEvent(shotHandler);

    /// <summary>The shot, run by the animation event "Shot" while a shot is allowed: the weapon effect plays, the
    /// gunshot event is fired (delivered in the event bus's next update), the aiming ends and the line hides. Without a
    /// target no event is fired.</summary>
    void OnShotEvent()
    {
        var animal = Target;
        if (animal is null)
        {
            Log.Error(NoShotTargetError + Name);
            EndShot();
            return;
        }

        PlayWeaponEffect(animal);
        GameEntry.Event?.Fire(this, GunShotEventArgs.Create(HuntGroundId, this, animal.Uid));
        EndShot();
    }

    void EndShot()
    {
        EndAimIk();
        if (ShotLine is not null) ShowShotLine(false);
    }

    void PlayWeaponEffect(Animal animal)
    {
        if (weaponEffectAsset is null || effectMissing) return;
        if (weaponEffect == null)
        {
            var obj = Instantiate(weaponEffectAsset, WeaponEffectRoot ?? Transform);
            weaponEffect = obj.GetComponent<WeaponEffect>();
            if (weaponEffect is null)
            {
                // A template without an effect component: said once, and the shots go on without an effect.
                Log.Error(NoGunEffectError + ShotEffect);
                effectMissing = true;
                Destroy(obj);
                return;
            }
        }

        if (UseBow)
        {
            weaponEffect.Transform.Rotation = Quaternion.LookRotation(Transform.Forward);
            weaponEffect.Init(animal.Transform.Position, true, 0.1f);
        }

        weaponEffect.SceneObject.SetActive(true);
        weaponEffect.Play();
    }

    public void ShowShotLine(bool active)
    {
        var line = ShotLine;
        if (line is null) return;
        line.SceneObject.SetActive(active);
        var animal = Target;
        if (animal is null) return;
        if (active) animal.ShowLockUI();
        else animal.CloseLockUI();
    }

    public void ShowStimulant(bool active)
    {
        var trail = StimulantTrail;
        if (trail is null)
        {
            Log.Error(NoTrailError);
            return;
        }

        trail.SetActive(active);
    }

    public void StartAimIk()
    {
        var ik = AimIK;
        var aimAt = Target;
        if (ik is null || aimAt is null) return;
        ik.Target = aimAt.Transform;
        ik.Weight = 1f;
    }

    public void EndAimIk()
    {
        var ik = AimIK;
        if (ik is null) return;
        ik.Target = null;
        ik.Weight = 0f;
    }

    // ----- leaving play -----

    public override void OnRemoveFromHuntGround(int huntgroundid)
    {
        ShowStimulant(false);
        EndAimIk();
    }

    /// <summary>
    /// Takes the hunter out of play: ends its aiming and, when a behaviour runs for it, resets and interrupts its
    /// target, then force-finishes the behaviour, closing its circle, resetting and destroying the hunter.
    /// </summary>
    public override void InterruptBehavior()
    {
        EndAimIk();
        var running = behavior;
        if (running == null) return;
        if (Target is { } animal)
        {
            Log.Error(InterruptTargetError + animal.Name);
            animal.ResetData();
            animal.InterruptBehavior();
        }

        running.ForceFinish(() =>
        {
            CloseCircleUI();
            ResetData();
            Destroy(SceneObject);
        });
    }

    /// <summary>Closes the hunter's circle when one is stored.</summary>
    public void CloseCircleUI()
    {
        if (circleParam is null) return;
        circleParam.CloseAction();
        closeCircleAction = null;
        circleParam = null;
    }

    /// <summary>Clears the target.</summary>
    public void ResetData()
    {
        if (target is not null) target = null;
    }

    /// <summary>The hunter's search side as a direction (no caller uses it).</summary>
    public Vector3 GetHuntDirection()
    {
        switch (huntDirection)
        {
            case EHuntDirection.Right:
                return Transform.Right;
            case EHuntDirection.Left:
                return -Transform.Right;
            case EHuntDirection.Forword:
                return Transform.Forward;
            default:
                Log.Error(BadDirectionError + huntDirection);
                return Vector3.Zero;
        }
    }
}
