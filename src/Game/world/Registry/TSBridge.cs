using System.Runtime.CompilerServices;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>
/// The one static table through which world code and behaviour tasks read game numbers from the scripts and hand them
/// reports and requests. The scripts fill the fields with callbacks at run time; every field starts empty and lives
/// for the run (the process-state reset empties every slot). The operations read their field at the time of the call.
/// An unset animal-number callback answers the table's default (the money rates and the meat count also log an
/// error); an unset report or display callback drops the request; a callback the scripts must install (hunter
/// numbers, weapon names, the kill report, the guide, rank, area, global-value and stagnation queries, ...) logs an
/// error when it is missing and answers a neutral value (0, false, empty text, no object).
/// </summary>
[ScriptVisible]
public static class TSBridge
{
    internal const string MeatCountMissingError = "无法获取肉数量";
    internal const string MeatCountWrongError = "获取肉数量错误, id=";
    internal const string GunShotMoneyRateMissingError = "无法获取射击钱数倍率";
    internal const string CollectBodyMoneyRateMissingError = "无法获取收尸钱数倍率";
    internal const string SpeedupMoneyMulMissingError = "无法获取点击加速射击钱数倍率";

    /// <summary>The error of a required callback the scripts have not installed; the field's name follows.</summary>
    internal const string MissingCallbackError = "The scripts have not installed the bridge callback ";

    // Animal numbers.

    /// <summary>(animal id) -> whether the animal eats meat.</summary>
    public static Func<int, bool>? GetIsEatMeat;

    /// <summary>(hunting ground, animal id) -> how near a customer may come before the animal flees.</summary>
    public static Func<int, int, float>? GetCheckCustomerRange;

    /// <summary>(hunting ground, animal id) -> how near a shot scares the animal.</summary>
    public static Func<int, int, float>? GetCheckGunShotRange;
    public static Func<int, float>? GetLookForFoodSpeed;
    public static Func<int, float>? GetMoveToTrapSpeed;
    public static Func<int, float>? GetEscapeCustomerSpeed;
    public static Func<int, float>? GetEscapeGunShotSpeed;
    public static Func<int, float>? GetHurtSpeed;
    public static Func<int, float>? GetFightBackAndRunSpeed;
    public static Func<int, float>? GetEscapeCustomerLength;
    public static Func<int, float>? GetEscapeGunShotLength;
    public static Func<int, float>? GetFightBackAndRunLength;
    public static Func<int, float>? GetHurtRunLength;

    /// <summary>(animal id) -> the arc, in degrees, within which a fleeing animal turns.</summary>
    public static Func<int, float>? GetEscapeArcAngle;
    public static Func<int, int, float>? GetCheckAlertRange;

    /// <summary>(animal id) -> chance 0 to 1 that a missed animal fights back.</summary>
    public static Func<int, float>? GetFightBackRate;

    /// <summary>(animal id) -> the path of the first stuck-arrow point.</summary>
    public static Func<int, string>? GetArrowPos01;

    /// <summary>(animal id) -> the path of the second stuck-arrow point.</summary>
    public static Func<int, string>? GetArrowPos02;

    /// <summary>(animal id) -> the object-template name of the animal's meat piece.</summary>
    public static Func<int, string>? GetMeatModel;

    /// <summary>(animal id, stars) -> how many meat pieces the carcass is worth, 1 to 19.</summary>
    public static Func<int, int, int>? GetMeatCount;

    /// <summary>(animal id) -> the share of the animal's value that its hits pay.</summary>
    public static Func<int, float>? GetGunShotMoneyRate;

    /// <summary>(animal id) -> the share of the animal's value that its carcass pays.</summary>
    public static Func<int, float>? GetCollectBodyMoneyRate;

    /// <summary>(animal id) -> the multiplier of a hit's share when the player tapped the shot circle's speed-up.</summary>
    public static Func<int, float>? GetShootingClickSpeedupCircleMoneyMul;

    /// <summary>(hunting ground) -> chance 0 to 1 that a shot hits.</summary>
    public static Func<int, float>? GetHuntSuccessRate;

    /// <summary>Takes one income report.</summary>
    public static Action<AnimalProfitParam>? AddAnimalProfitAction;

    // The clicked-meat counter of the scripts.
    public static Func<int, int>? GetClickedMeatCount;
    public static Func<int, int>? SetClickedMeatCount;

    // Tutorial: guide name, guide step and index travel as ints.

    /// <summary>(task index) -> whether the tutorial holds that step.</summary>
    public static Func<int, bool>? GuidePauseAction;
    public static Action<int, int, int>? GuideStateAction;
    public static Func<int, int, int, bool>? GetGuideStateFunc;
    public static Func<int, int, int, bool>? GetGuideStatePauseFunc;
    public static Action<int, int, int>? CancleGuideStatePauesAction;

    /// <summary>Tutorial flag set by the scripts: a carcass shows 3 meat pieces and the collecting hunter stops after the first.</summary>
    public static bool blockAfterCollectedFirstMeat;

    /// <summary>Set by the meat collection once the tutorial's first piece was collected.</summary>
    public static bool collectedFirstMeat;

    /// <summary>Meat pieces the player has tapped (or that collected themselves), one per piece.</summary>
    public static int clickedMeatCount;

    // Hunter numbers: (hunting ground, hunter id) -> float unless noted; the scripts must install them.
    public static Func<int, int, float>? HunterMoveAnimationSpeed;
    public static Func<int, int, float>? HunterSpeed;
    public static Func<int, int, float>? ShopAeraSpeed;
    public static Func<int, int, float>? HunterGunSpeed;
    public static Func<int, int, float>? EscapeSpeed;
    public static Func<int, int, float>? HuntRange;
    public static Func<int, int, float>? ChaseAnimalSpeed;
    public static Func<int, int, float>? AimTime;
    public static Func<int, int, float>? WatchtowerAimTime;
    public static Func<int, int, float>? TentAimTime;
    public static Func<int, int, float>? HorseAimTime;
    public static Func<int, int, float>? CarAimTime;
    public static Func<int, int, float>? PlaneAimTime;
    public static Func<int, int, float>? PickAnimalSpeed;
    public static Func<int, int, float>? PickTime;
    public static Func<int, int, float>? BandageTime;
    public static Func<int, int, float>? DizzTime;

    // Weapon names: (weapon id) -> text.
    public static Func<int, string>? AimAnimation;
    public static Func<int, string>? ShotAnimation;
    public static Func<int, string>? ShotEffect;

    /// <summary>(hunter id) -> the hunter's own hit-chance bonus.</summary>
    public static Func<int, float>? HunterSuccessRate;
    public static Func<int, int, float>? ChaseRange;
    public static Func<int, int, float>? HunterSpeedInHorse;
    public static Func<int, int, float>? HunterSpeedInCar;
    public static Func<int, int, float>? HunterSpeedInPlane;
    public static Func<int, int, float>? HuntRangeInHorse;
    public static Func<int, int, float>? HuntRangeInCar;
    public static Func<int, int, float>? HuntRangeInPlane;
    public static Func<int, int, float>? HuntRangeInWatchtower;
    public static Func<int, int, float>? HuntRangeInTent;

    /// <summary>(-1) -> the current game time in minutes.</summary>
    public static Func<int, float>? HuntCurrentTotalMinute;

    /// <summary>(hunting ground) -> the ground's current rank (upgrade level).</summary>
    public static Func<int, int>? HuntGroundRank;

    // World UI requests.

    /// <summary>Shows every new timed circle (<see cref="Circle"/>).</summary>
    public static Action<CircleParam>? CircleAction;

    /// <summary>Shows an icon circle; without it <see cref="CircleIcon"/> makes no request.</summary>
    public static Action<CircleParam>? CircleIconAction;
    public static Action<ProgressBarParam>? ProgressBarAction;
    public static Action<EmotionParam>? EmotionAction;

    /// <summary>(followed node, animal) -> shows the lock-on mark.</summary>
    public static Action<Transform, Animal>? LockAnimalAction;

    /// <summary>(text, text colour, outline colour, node) -> shows a floating text.</summary>
    public static Action<string, Color, Color, Transform>? CustomStrUiAction;

    // Area data of the scripts: (name, category, subtype).
    public static Func<string, string, int, int>? AreaIntFunc;
    public static Func<string, string, int, float>? AreaFloatFunc;
    public static Func<string, string, int, SceneObject?>? AreaSceneObjectFunc;

    /// <summary>(script name, task) -> runs a script step of a behaviour tree.</summary>
    public static Action<string, TSAction>? TsScriptAction;

    /// <summary>(amount, position, text): held for the scripts.</summary>
    public static Action<float, Vector3, string>? AddCoinWorld;

    /// <summary>(hunting ground, animal id, animal uid) -> the kill report; the scripts must install it.</summary>
    public static Action<int, int, int>? TagAnimalKilled;

    /// <summary>(hunting ground, animal id, animal uid) -> the animal left the world.</summary>
    public static Action<int, int, int>? NotifyAnimalDisappeared;

    /// <summary>(position) -> shows a puff of smoke.</summary>
    public static Action<Vector3>? ShowSmoke;

    /// <summary>(animal id) -> the animal's hit points.</summary>
    public static Func<int, int>? QueryBloodFunc;

    /// <summary>(operation 1 show, 2 refresh, 3 close; node; max; current) -> the blood bar.</summary>
    public static Action<int, Transform, int, int>? BloodProgressAction;

    /// <summary>(key) -> a global value of the scripts.</summary>
    public static Func<string, float>? GlobValFunc;

    /// <summary>(hunting ground) -> the ground's stagnation value.</summary>
    public static Func<int, float>? StagnateValFunc;

    static TSBridge() => ProcessState.RegisterInitialValues(typeof(TSBridge));

    // ----- animal numbers: the callback's answer, or the default -----

    public static bool IsEatMeat(int animalId) => GetIsEatMeat?.Invoke(animalId) ?? false;

    public static float CheckCustomerRange(int huntGroundId, int animalId) => GetCheckCustomerRange?.Invoke(huntGroundId, animalId) ?? 8f;

    public static float CheckGunShotRange(int huntGroundId, int animalId) => GetCheckGunShotRange?.Invoke(huntGroundId, animalId) ?? 12f;

    public static float LookForFoodSpeed(int animalId) => GetLookForFoodSpeed?.Invoke(animalId) ?? 5f;

    public static float MoveToTrapSpeed(int animalId) => GetMoveToTrapSpeed?.Invoke(animalId) ?? 5f;

    public static float EscapeCustomerSpeed(int animalId) => GetEscapeCustomerSpeed?.Invoke(animalId) ?? 6f;

    public static float EscapeGunShotSpeed(int animalId) => GetEscapeGunShotSpeed?.Invoke(animalId) ?? 8f;

    public static float HurtSpeed(int animalId) => GetHurtSpeed?.Invoke(animalId) ?? 3f;

    public static float FightBackAndRunSpeed(int animalId) => GetFightBackAndRunSpeed?.Invoke(animalId) ?? 8f;

    public static float EscapeCustomerLength(int animalId) => GetEscapeCustomerLength?.Invoke(animalId) ?? 10f;

    public static float EscapeGunShotLength(int animalId) => GetEscapeGunShotLength?.Invoke(animalId) ?? 12f;

    public static float FightBackAndRunLength(int animalId) => GetFightBackAndRunLength?.Invoke(animalId) ?? 10f;

    public static float HurtRunLength(int animalId) => GetHurtRunLength?.Invoke(animalId) ?? 15f;

    public static float EscapeArcAngle(int animalId) => GetEscapeArcAngle?.Invoke(animalId) ?? 30f;

    public static float CheckAlertRange(int huntGroundId, int animalId) => GetCheckAlertRange?.Invoke(huntGroundId, animalId) ?? 10f;

    public static float FightBackRate(int animalId) => GetFightBackRate?.Invoke(animalId) ?? 0.3f;

    /// <summary>The first stuck-arrow point's path; no text when unset.</summary>
    public static string? ArrowPos01(int animalId) => GetArrowPos01?.Invoke(animalId);

    /// <summary>The second stuck-arrow point's path; no text when unset.</summary>
    public static string? ArrowPos02(int animalId) => GetArrowPos02?.Invoke(animalId);

    /// <summary>The meat piece's template name; no text when unset.</summary>
    public static string? MeatModel(int animalId) => GetMeatModel?.Invoke(animalId);

    public static float HuntSuccessRate(int huntGroundId) => GetHuntSuccessRate?.Invoke(huntGroundId) ?? 0.4f;

    /// <summary>The animal's hit points; 0 when unset.</summary>
    public static int QueryBlood(int animalId) => QueryBloodFunc?.Invoke(animalId) ?? 0;

    /// <summary>The share of the animal's value its hits pay; 0.2 with an error when unset.</summary>
    public static float GunShotMoneyRate(int animalId) =>
        GetGunShotMoneyRate is { } rate ? rate(animalId) : Fallback(GunShotMoneyRateMissingError, 0.2f);

    /// <summary>The share of the animal's value its carcass pays; 0.8 with an error when unset.</summary>
    public static float CollectBodyMoneyRate(int animalId) =>
        GetCollectBodyMoneyRate is { } rate ? rate(animalId) : Fallback(CollectBodyMoneyRateMissingError, 0.8f);

    /// <summary>The multiplier of a sped-up shot's share; 1 with an error when unset.</summary>
    public static float ShootingClickSpeedupCircleMoneyMul(int animalId) =>
        GetShootingClickSpeedupCircleMoneyMul is { } mul ? mul(animalId) : Fallback(SpeedupMoneyMulMissingError, 1f);

    /// <summary>
    /// How many meat pieces the animal with <paramref name="stars"/> is worth: the scripts' answer when it is 1 to 19;
    /// any other answer is logged and limited to 1 to 20 (so 20 is logged and kept). Unset: an error and 1.
    /// </summary>
    public static int MeatCount(int animalId, int stars)
    {
        if (GetMeatCount is not { } count) return Fallback(MeatCountMissingError, 1);
        int answer = count(animalId, stars);
        if (answer is >= 1 and <= 19) return answer;
        Log.Error(MeatCountWrongError + animalId + ", 星=" + stars);
        return Math.Clamp(answer, 1, 20);
    }

    /// <summary>A turn about the vertical axis by an angle drawn from the closed range of minus to plus half the
    /// animal's escape arc (<see cref="EscapeArcAngle"/>, so its default applies).</summary>
    public static Quaternion GetRandomEscapeRot(int animalId)
    {
        float half = EscapeArcAngle(animalId) / 2f;
        return Quaternion.Euler(0f, EngineRandom.Range(-half, half), 0f);
    }

    // ----- reports and requests: dropped when unset -----

    /// <summary>Reports a share of an animal's value to the scripts; dropped when <see cref="AddAnimalProfitAction"/> is unset.</summary>
    public static void AddAnimalProfit(int huntGroundId, int attributeId, int animalUid, int deathReason, float percent, Vector3 position)
    {
        if (AddAnimalProfitAction is not { } report) return;
        report(new AnimalProfitParam(huntGroundId, attributeId, animalUid, deathReason, percent, position));
    }

    /// <summary>Makes a timed circle over <paramref name="follow"/>, shows it through <see cref="CircleAction"/> when
    /// set, and answers it either way (the caller may close it later).</summary>
    public static CircleParam Circle(Transform? follow, float time, Action<string>? onFinish, Vector3 offset, Action? closeAction)
    {
        var param = new CircleParam(follow, time, onFinish, null, offset, string.Empty, closeAction);
        CircleAction?.Invoke(param);
        return param;
    }

    /// <summary>Shows an icon circle through <see cref="CircleIconAction"/>; nothing is made when it is unset.</summary>
    public static void CircleIcon(Transform? follow, float time, Action<string>? onFinish, Action<string, float>? onClickSpeedUp, Vector3 offset, string type)
    {
        if (CircleIconAction is not { } action) return;
        action(new CircleParam(follow, time, onFinish, onClickSpeedUp, offset, type, null));
    }

    public static void ProgressBar(Transform? follow, string? emo, float time, Action? onFinish)
    {
        if (ProgressBarAction is not { } action) return;
        action(new ProgressBarParam(follow, time, emo, onFinish));
    }

    public static void Emotion(Transform? follow, string? type, float time, Action? onFinish, bool showBg)
    {
        if (EmotionAction is not { } action) return;
        action(new EmotionParam(follow, type, time, showBg, onFinish));
    }

    public static void LockAnimalUI(Transform follow, Animal animal) => LockAnimalAction?.Invoke(follow, animal);

    public static void ShowCustomStrUi(string str, Color textCol, Color outlineCol, Transform target) => CustomStrUiAction?.Invoke(str, textCol, outlineCol, target);

    /// <summary>Operates an animal's blood bar: 1 show, 2 refresh, 3 close.</summary>
    public static void OperateBloodProgress(int operate, Transform target, int max, int cur) => BloodProgressAction?.Invoke(operate, target, max, cur);

    public static void SetGuideState(int guideName, int guideStep, int index) => GuideStateAction?.Invoke(guideName, guideStep, index);

    public static void CancleGuideStatePaues(int guideName, int guideStep, int index) => CancleGuideStatePauesAction?.Invoke(guideName, guideStep, index);

    // ----- queries the scripts must answer -----

    public static bool GetGuidePause(int index) => Required(GuidePauseAction, index);

    public static bool GetGuideState(int guideName, int guideStep, int index) => Required(GetGuideStateFunc, guideName, guideStep, index);

    public static bool GetGuideStatePause(int guideName, int guideStep, int index) => Required(GetGuideStatePauseFunc, guideName, guideStep, index);

    public static int GetHuntGroundRank(int hgId) => Required(HuntGroundRank, hgId);

    public static int GetAreaIntData(string name, string category, int subtype) => Required(AreaIntFunc, name, category, subtype);

    public static float GetAreaFloatData(string name, string category, int subtype) => Required(AreaFloatFunc, name, category, subtype);

    public static SceneObject? GetAreaSceneObjectData(string name, string category, int subtype) => Required(AreaSceneObjectFunc, name, category, subtype);

    public static float GetGlobVal(string key) => Required(GlobValFunc, key);

    public static float GetStagnateVal(int curGround) => Required(StagnateValFunc, curGround);

    // ----- calls of required callbacks, for the world code that reads the fields directly -----

    /// <summary>Invokes a required (hunting ground, id) number; missing: an error and 0.</summary>
    internal static float Required(Func<int, int, float>? callback, int a, int b, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a, b) : Missing(name, 0f);

    /// <summary>Invokes a required (id) number; missing: an error and 0.</summary>
    internal static float Required(Func<int, float>? callback, int a, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a) : Missing(name, 0f);

    /// <summary>Invokes a required (id) count; missing: an error and 0.</summary>
    internal static int Required(Func<int, int>? callback, int a, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a) : Missing(name, 0);

    /// <summary>Invokes a required (id) text; missing: an error and the empty text.</summary>
    internal static string Required(Func<int, string>? callback, int a, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a) : Missing(name, string.Empty);

    internal static bool Required(Func<int, bool>? callback, int a, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a) : Missing(name, false);

    internal static bool Required(Func<int, int, int, bool>? callback, int a, int b, int c, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a, b, c) : Missing(name, false);

    internal static float Required(Func<string, float>? callback, string a, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a) : Missing(name, 0f);

    internal static T? Required<T>(Func<string, string, int, T>? callback, string a, string b, int c, [CallerArgumentExpression(nameof(callback))] string name = "") =>
        callback is not null ? callback(a, b, c) : Missing(name, default(T));

    /// <summary>Invokes a required (ground, id, uid) report; missing: an error and nothing else.</summary>
    internal static void Required(Action<int, int, int>? callback, int a, int b, int c, [CallerArgumentExpression(nameof(callback))] string name = "")
    {
        if (callback is not null) callback(a, b, c);
        else Missing(name, 0);
    }

    static T Missing<T>(string name, T neutral)
    {
        // The expression names the field, with or without the class in front.
        int dot = name.LastIndexOf('.');
        Log.Error(MissingCallbackError + (dot < 0 ? name : name[(dot + 1)..]));
        return neutral;
    }

    static T Fallback<T>(string error, T value)
    {
        Log.Error(error);
        return value;
    }
}
