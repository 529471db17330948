using Engine;

namespace Marrowick;

/// <summary>
/// The one static table through which world code and behaviour tasks read game numbers from the scripts and hand
/// them requests. The scripts fill the fields with callbacks at run time; every field starts empty and lives for the
/// process. The operations read their field at the time of the call; an unset number callback answers the table's
/// default, an unset request callback drops the request.
/// </summary>
public static class TSBridge
{
#pragma warning disable CA2211 // the table's slots, written by the scripts
    // Animal numbers: (hunting ground, animal id) or (animal id) -> float.
    public static Func<int, int, float>? GetCheckCustomerRange;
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

    /// <summary>The arc, in degrees, within which a fleeing animal turns.</summary>
    public static Func<int, float>? GetEscapeArcAngle;
    public static Func<int, int, float>? GetCheckAlertRange;

    /// <summary>0 to 1.</summary>
    public static Func<int, float>? GetFightBackRate;

    /// <summary>(hunting ground) -> chance 0 to 1 that a shot hits.</summary>
    public static Func<int, float>? GetHuntSuccessRate;

    // Hunter numbers: (hunting ground, hunter id) -> float; the hunters read them without a default.
    public static Func<int, int, float>? HunterMoveAnimationSpeed;
    public static Func<int, int, float>? HunterSpeed;
    public static Func<int, int, float>? HunterGunSpeed;
    public static Func<int, int, float>? EscapeSpeed;
    public static Func<int, int, float>? HuntRange;
    public static Func<int, int, float>? ChaseAnimalSpeed;
    public static Func<int, int, float>? AimTime;
    public static Func<int, int, float>? PickAnimalSpeed;
    public static Func<int, int, float>? PickTime;
    public static Func<int, int, float>? BandageTime;
    public static Func<int, int, float>? DizzTime;

    // Weapon names: (weapon id) -> text.
    public static Func<int, string>? AimAnimation;
    public static Func<int, string>? ShotAnimation;
    public static Func<int, string>? ShotEffect;

    public static Func<int, int, float>? ChaseRange;
    public static Func<int, int, float>? HunterSpeedInHorse;
    public static Func<int, int, float>? HunterSpeedInCar;
    public static Func<int, int, float>? HunterSpeedInPlane;
    public static Func<int, int, float>? HuntRangeInHorse;
    public static Func<int, int, float>? HuntRangeInCar;
    public static Func<int, int, float>? HuntRangeInPlane;
    public static Func<int, int, float>? HuntRangeInWatchtower;
    public static Func<int, int, float>? HuntRangeInTent;

    /// <summary>Shows every new timed circle (<see cref="Circle"/>).</summary>
    public static Action<CircleParam>? CircleAction;

    /// <summary>Shows an icon circle; without it <see cref="CircleIcon"/> makes no request.</summary>
    public static Action<CircleParam>? CircleIconAction;
#pragma warning restore CA2211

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

    public static float HuntSuccessRate(int huntGroundId) => GetHuntSuccessRate?.Invoke(huntGroundId) ?? 0.4f;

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
}
