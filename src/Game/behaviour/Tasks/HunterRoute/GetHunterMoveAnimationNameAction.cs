using BehaviourTrees;
using Engine;
using Marrowick;
using MyCommon;
using Scripting;

/// <summary>
/// Chooses the hunter's walk: the walking animation and speeds, and, with even odds, one of two arrival animations
/// with its clip length.
/// </summary>
[ScriptVisible]
public sealed class GetHunterMoveAnimationNameAction : HunterStepAction
{
    public string normaleMove = "WalkSee";

    /// <summary>Declared for weapon-specific walks; not chosen.</summary>
    public string GunMove = "WalkCarefulGun";

    /// <summary>Declared for weapon-specific walks; not chosen.</summary>
    public string BowMove = "WalkCarefulBow";

    public string lookForSquat = "SqualResearch";

    public string lookForStanding = "scratching his head single";

    public SharedString MoveAnimation = new();

    public SharedString ArrivedAnimation = new();

    public SharedFloat ArriveAnimationTime = new();

    public SharedFloat MoveSpeed = new();

    public SharedFloat MoveAnimationSpeed = new();

    protected override BehaviourStatus Act(Hunter hunter)
    {
        MoveAnimation.Value = normaleMove;
        MoveSpeed.Value = hunter.GetHunterSpeed;
        ArrivedAnimation.Value = EngineRandom.Range(0, 100) < 50 ? lookForSquat : lookForStanding;
        var animator = TaskWorld.AnimatorOf(hunter.SceneObject);
        ArriveAnimationTime.Value = animator != null ? animator.AnimationTime(ArrivedAnimation.Value) : 0f;
        MoveAnimationSpeed.Value = hunter.GetMoveAnimationSpeed;
        return BehaviourStatus.Success;
    }
}
