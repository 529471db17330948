/*
 * Takes one snapshot of the hunter per run of Act: first the scene object, then the outputs that
 * hang on a live target, then the hunter's own figures. Later changes do not reach the variables
 * until the task runs again. Act succeeds with or without a target, so a branch that needs one
 * must test for it separately, as CheckTarget does.
 */
using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Copies the hunter's numbers, animation names and target data into the tree's variables. Only the outputs the tree
/// binds are computed, so the script callbacks behind the others are never asked; <see cref="Self"/> is always written.
/// Without a target only <see cref="TargetPosition"/> is written (zero), and the other target outputs keep their values.
/// </summary>
[ScriptVisible]
public sealed class GetHunterInfoAction : HunterStepAction
{
    public SharedSceneObject Self = new();
    public SharedVector3 SelfPos = new();
    public SharedVector3 EscapePosition = new();
    public SharedSceneObject Target = new();
    public SharedHuntable Animal = new();
    public SharedVector3 TargetPosition = new();
    public SharedFloat HuntSpeed = new();
    public SharedFloat VehicleSpeed = new();
    public SharedFloat EscapeSpeed = new();
    public SharedFloat HuntRange = new();
    public SharedFloat ChaseAnimalSpeed = new();
    public SharedFloat ChaseRange = new();
    public SharedFloat AimTime = new();
    public SharedFloat PickTime = new();
    public SharedFloat BandageTime = new();
    public SharedFloat DizzTime = new();
    public SharedString AimAnimation = new();
    public SharedString ShotAnimation = new();
    public SharedBool HorseTimeOut = new();

    protected override BehaviourStatus Act(Hunter hunter)
    {
        Self.Value = hunter.SceneObject;
        var target = hunter.Target;
        if (EngineObject.IsAlive(target))
        {
            // Target receives the animal's scene object, while Animal receives the huntable
            // itself.
            if (Target.IsShared) Target.Value = target.SceneObject;
            if (Animal.IsShared) Animal.Value = target;
            if (TargetPosition.IsShared) TargetPosition.Value = target.Transform.Position;
            // The escape values are read from the hunter, yet only while the target lives: an
            // EscapeSpeed of 6 from an earlier run stays 6 after the target is gone, while a bound
            // TargetPosition drops to (0, 0, 0).
            if (EscapeSpeed.IsShared) EscapeSpeed.Value = hunter.EscapeSpeed;
            if (EscapePosition.IsShared) EscapePosition.Value = hunter.GetEscapePosition();
        }
        else if (TargetPosition.IsShared)
        {
            TargetPosition.Value = Vector3.Zero;
        }

        // From here on no target is needed. A new output needs its own IsShared test around the
        // read, or its getter would run even with no variable bound.
        if (SelfPos.IsShared) SelfPos.Value = hunter.Transform.Position;
        if (HuntSpeed.IsShared) HuntSpeed.Value = hunter.GetHunterSpeed;
        if (VehicleSpeed.IsShared) VehicleSpeed.Value = hunter.GetVehicleSpeed;
        if (HuntRange.IsShared) HuntRange.Value = hunter.GetHuntRange;
        if (ChaseAnimalSpeed.IsShared) ChaseAnimalSpeed.Value = hunter.ChaseAnimalSpeed;
        if (ChaseRange.IsShared) ChaseRange.Value = hunter.ChaseRange;
        if (AimTime.IsShared) AimTime.Value = hunter.AimTime;
        if (PickTime.IsShared) PickTime.Value = hunter.PickTime;
        if (BandageTime.IsShared) BandageTime.Value = hunter.BandageTime;
        if (DizzTime.IsShared) DizzTime.Value = hunter.DizzTime;
        if (AimAnimation.IsShared) AimAnimation.Value = hunter.AimAnimation;
        if (ShotAnimation.IsShared) ShotAnimation.Value = hunter.ShotAnimation;
        if (HorseTimeOut.IsShared) HorseTimeOut.Value = hunter.HorseTimeOut;
        return BehaviourStatus.Success;
    }
}
