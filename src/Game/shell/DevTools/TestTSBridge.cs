using Engine;
using Marrowick;
using MyCommon;
using Timer = MyCommon.Timer;

/// <summary>
/// Test-scene component: when it starts it fills the script bridge's number callbacks with the values set on it, so
/// actors run without the script bundle. Values are read when a callback runs, so edits take effect at once; the
/// callbacks stay installed after the component is gone.
/// </summary>
public sealed class TestTSBridge : SceneComponent
{
    /// <summary>
    /// A number left unset stays 0, and its callback then answers 0; there is no fallback or range
    /// check between field and caller.
    /// </summary>
    public float HunterSpeed;
    public float HunterGunSpeed;
    public float EscapeSpeed;
    public float HuntRange;
    public float ChaseAnimalSpeed;
    public float AimTime;
    public float PickAnimalSpeed;
    public float PickTime;
    public float BandageTime;
    public float ChaseRange;
    public float HunterSpeedInHorse;
    public float HunterSpeedInCar;
    public float HunterSpeedInPlane;
    public float HuntRangeInHorse;
    public float HuntRangeInCar;
    public float HuntRangeInPlane;
    public float HuntRangeInWatchtower;
    public float HuntRangeInTent;

    public string AimAnimation = string.Empty;
    public string ShotAnimation = string.Empty;
    public string GunEffect = string.Empty;

    /// <summary>
    /// The callbacks for this group carry a Get prefix on the bridge, so CheckCustomerRange is
    /// answered by GetCheckCustomerRange; renaming a field here does not rename its callback.
    /// </summary>
    public float CheckCustomerRange;
    public float CheckGunShotRange;
    public float CheckAlertRange;
    public float HuntSuccessRate;
    public float FightBackRate;
    public float LookForFoodSpeed;
    public float MoveToTrapSpeed;
    public float EscapeCustomerSpeed;
    public float EscapeGunShotSpeed;
    public float HurtSpeed;
    public float FightBackAndRunSpeed;
    public float EscapeCustomerLength;
    public float EscapeGunShotLength;
    public float FightBackAndRunLength;
    public float HurtRunLength;
    public float EscapeArcAngle;

    protected override void Start()
    {
        // The arguments are discarded, so every caller gets the same number: with ChaseRange at 5
        // any pair of arguments yields 5, and after the field is set to 8 the next call yields 8
        // without another Start.
        TSBridge.ChaseRange = (_, _) => ChaseRange;
        TSBridge.HunterSpeedInHorse = (_, _) => HunterSpeedInHorse;
        TSBridge.HunterSpeedInCar = (_, _) => HunterSpeedInCar;
        TSBridge.HunterSpeedInPlane = (_, _) => HunterSpeedInPlane;
        TSBridge.HuntRangeInHorse = (_, _) => HuntRangeInHorse;
        TSBridge.HuntRangeInCar = (_, _) => HuntRangeInCar;
        TSBridge.HuntRangeInPlane = (_, _) => HuntRangeInPlane;
        TSBridge.HuntRangeInWatchtower = (_, _) => HuntRangeInWatchtower;
        TSBridge.HuntRangeInTent = (_, _) => HuntRangeInTent;

        TSBridge.HunterSpeed = (_, _) => HunterSpeed;
        TSBridge.HunterGunSpeed = (_, _) => HunterGunSpeed;
        TSBridge.EscapeSpeed = (_, _) => EscapeSpeed;
        TSBridge.HuntRange = (_, _) => HuntRange;
        TSBridge.ChaseAnimalSpeed = (_, _) => ChaseAnimalSpeed;
        TSBridge.AimTime = (_, _) => AimTime;
        TSBridge.PickAnimalSpeed = (_, _) => PickAnimalSpeed;
        TSBridge.PickTime = (_, _) => PickTime;
        TSBridge.BandageTime = (_, _) => BandageTime;
        // This and the next callback have no field behind them: they answer 1 whatever is set on
        // the component, and being static they hold no reference to it.
        TSBridge.DizzTime = static (_, _) => 1f;
        TSBridge.HunterMoveAnimationSpeed = static (_, _) => 1f;

        TSBridge.AimAnimation = _ => AimAnimation;
        TSBridge.ShotAnimation = _ => ShotAnimation;
        TSBridge.ShotEffect = static _ => string.Empty;

        TSBridge.GetCheckCustomerRange = (_, _) => CheckCustomerRange;
        TSBridge.GetCheckGunShotRange = (_, _) => CheckGunShotRange;
        TSBridge.GetCheckAlertRange = (_, _) => CheckAlertRange;
        // From here on the delegates take one argument where the three range checks above take
        // two; the lambda's parameter count must match the bridge's delegate type.
        TSBridge.GetHuntSuccessRate = _ => HuntSuccessRate;
        TSBridge.GetFightBackRate = _ => FightBackRate;
        TSBridge.GetMoveToTrapSpeed = _ => MoveToTrapSpeed;
        TSBridge.GetLookForFoodSpeed = _ => LookForFoodSpeed;
        TSBridge.GetEscapeGunShotSpeed = _ => EscapeGunShotSpeed;
        TSBridge.GetEscapeCustomerSpeed = _ => EscapeCustomerSpeed;
        TSBridge.GetHurtSpeed = _ => HurtSpeed;
        TSBridge.GetFightBackAndRunSpeed = _ => FightBackAndRunSpeed;
        TSBridge.GetEscapeCustomerLength = _ => EscapeCustomerLength;
        TSBridge.GetEscapeGunShotLength = _ => EscapeGunShotLength;
        TSBridge.GetFightBackAndRunLength = _ => FightBackAndRunLength;
        TSBridge.GetHurtRunLength = _ => HurtRunLength;
        TSBridge.GetEscapeArcAngle = _ => EscapeArcAngle;

        // Both kinds of circle request share one handler, so each ends through the timer in the
        // same way.
        TSBridge.CircleAction = ShowCircle;
        TSBridge.CircleIconAction = ShowCircle;
    }

    /// <summary>Shows nothing: finishes the circle request once its time of game time has passed.</summary>
    static void ShowCircle(CircleParam param) => Timer.Register(param.Time, param.Finish);
}
