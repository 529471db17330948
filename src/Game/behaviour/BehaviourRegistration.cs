/*
 * Makes the behaviour code known to two separate registries, through two entry points that share
 * no state. GameComponents.RegisterAll calls RegisterComponents, which names the scene components
 * for templates and then hands the tree tasks to the task registry. GameScriptBindings.RegisterAll
 * calls RegisterScripts, which exposes types to the scripts through whichever binding registry it
 * is given. Neither call implies the other: a task that tree assets run and scripts also see needs
 * an entry on both sides, as DelayAction has in BehaviourTasks.Register and in the first type list
 * here.
 */
using Engine.Templating;
using Framework;
using Marrowick;
using Scripting;

namespace MyCommon;

/// <summary>The behaviour runtime's components and script-visible types, and the behaviour tasks.</summary>
public static class BehaviourRegistration
{
    /// <summary>
    /// Has no guard of its own, so a second GameComponents.RegisterAll repeats the component
    /// registrations; only the task step at the end is known to return early, through the flag in
    /// BehaviourTasks.
    /// </summary>
    public static void RegisterComponents()
    {
        // BTManager and BehaviorNode belong together in a scene: when the manager wakes it
        // collects the nodes on its object and below, and a behaviour type without a node there
        // cannot be started.
        ComponentRegistry.Register<Marrowick.BTManager>();
        ComponentRegistry.Register<Marrowick.BehaviorNode>();
        ComponentRegistry.Register<Marrowick.Behavior>();
        ComponentRegistry.Register<Marrowick.StateHelper>();
        ComponentRegistry.Register<Marrowick.TestBehavior>();
        // This type and the next are declared outside any namespace, hence the global qualifier;
        // both are also exposed to scripts further down, since being a component does not bind a
        // type for scripts.
        ComponentRegistry.Register<global::CheckTargetDirection>();
        ComponentRegistry.Register<global::ActorNodeComponent>();
        Marrowick.VehiclesTasks.RegisterComponents();
        // BTManager.Wake makes the same call before it loads the tree assets. Whichever comes
        // first does the work and the other returns at once, because the flag is kept for the
        // whole process.
        Marrowick.BehaviourTasks.Register();
    }

    /// <summary>
    /// Runs once per registry passed in. The once-only rule lies with the caller and covers just
    /// the default registry, so a fresh registry gets the full set again.
    /// </summary>
    public static void RegisterScripts(BindingRegistry registry)
    {
        VehiclesTasks.RegisterScripts(registry);
        foreach (var type in new[]
                 {
                     typeof(Behavior), typeof(BehaviorInfo), typeof(BTManager), typeof(BehaviorNode),
                     typeof(ESnapType), typeof(SnapshotBase), typeof(DestroySnapshot), typeof(ActiveSnapshot),
                     typeof(PositionSnapshot), typeof(AnimatorSnapshot), typeof(NavMoveSnapshot), typeof(SplineMoveSnapshot),
                     typeof(SnapshotAgent), typeof(ENodeType), typeof(ObjectParam), typeof(SharedHuntable), typeof(StateHelper),
                     typeof(BTActionBase), typeof(BTConditionalBase), typeof(SubBehaviorAction), typeof(global::TSAction), typeof(BehaviourTrees.BehaviourStatus),
                     typeof(SnapshotAction), typeof(FinishAction), typeof(DelayAction), typeof(IntDictionary),
                 })
        {
            // No member names are passed, unlike the engine types bound with RegisterMembers: what
            // scripts see of a game type follows from the marks on the type itself, such as
            // ScriptVisible on Behavior.
            registry.Register(type);
        }

        foreach (var type in new[]
                 {
                     typeof(OneStepAction), typeof(HunterStepAction), typeof(AnimalStepAction), typeof(AnimalEventAction),
                     typeof(TakeGunshotAction), typeof(TakeOtherShotAction), typeof(TakeTrapDeathAction),
                     typeof(AnimalShowMeatAction), typeof(AnimalCoinPoofAction), typeof(AnimalWaitCollectedMeatAction),
                     typeof(SetAnimalIdAction), typeof(CheckAnimalState), typeof(SetAnimalStateAction),
                     typeof(GetLookFoodPosAction), typeof(GetLookFoodSpeedAction),
                     typeof(WorldUIShowType), typeof(WorldUIIconType), typeof(PlayAnimationAction),
                     typeof(IsSeeAnimal), typeof(IsSeeAnimalInSector), typeof(GetHuntGoToPos), typeof(CheckTarget),
                     typeof(CheckHunterState), typeof(SetHuntTargetAction), typeof(CloseTargetAndAimAction),
                     typeof(RemoveAnimalMarkAction), typeof(MarkAnimalAction), typeof(ResetHunterLastFIndTime),
                     typeof(EDirection), typeof(CheckTargetDirection),
                     typeof(StartAimIkAction), typeof(ShowShotLineAction), typeof(SetHunterShotAction),
                     typeof(SetHunterStateAction), typeof(SetHunterWeaponActive), typeof(GetHunterInfoAction),
                     typeof(GetCollectBodyAction), typeof(CollectDeadAnimalAction),
                     typeof(InitHunterAction), typeof(GetHunterMoveAnimationNameAction),
                     typeof(EPathFindingType), typeof(MoveAction), typeof(GetMoveInfoAction),
                 })
        {
            registry.Register(type);
        }

        // Lookups, clock times and the ground registry; the rest of the presentation tasks; arrival and leave.
        foreach (var type in new[]
                 {
                     typeof(ActorRoot), typeof(ActorNodeComponent), typeof(ETimeType), typeof(ECheckType),
                     typeof(GetActorAction), typeof(GetSceneObjectAction), typeof(GetTransformAction), typeof(GetChildFromPath),
                     typeof(GetActorNodeAction), typeof(GetName), typeof(ToTransform), typeof(AddToHuntGroundAction),
                     typeof(RemoveFromHuntGround), typeof(SetEndTime), typeof(CheckTimeAction), typeof(RandomWeightVal),
                     typeof(SetRigidbodyPosition), typeof(CompareSharedVector3Log),
                     typeof(CreateSceneObjectAction), typeof(ShowWorldUIAction), typeof(ShowSmokeAction), typeof(ShowMissAction),
                     typeof(GetHunterEnterHuntGroundTime), typeof(HunterCheckLeaveHgAction),
                 })
        {
            registry.Register(type);
        }

        // The tutorial types are listed by TutorialTasks itself, so a new one is added there and
        // reaches the scripts through this loop.
        foreach (var type in TutorialTasks.ScriptTypes) registry.Register(type);

        // Perception, traps, baits, dogs, and the rest of the movement and position tasks.
        foreach (var type in new[]
                 {
                     typeof(AttractByTrap), typeof(ContactTrapAction), typeof(AnimalStandoff),
                     typeof(IsSeeHunter), typeof(AlertCircleAction), typeof(IsBornInBox), typeof(CheckAnimalDeathReason),
                     typeof(CheckAnimalNull), typeof(CheckIsFlyAnimal), typeof(SetAnimalCooldownAction),
                     typeof(SetBornInBoxFalseAction), typeof(LogAnimalState),
                     typeof(PetMoveAction), typeof(FollowMoveAction), typeof(TweenMoveAction), typeof(RotateAction),
                     typeof(LookatAction), typeof(SetRotationAvtion), typeof(StopMove), typeof(SetAutoBrakingAction),
                     typeof(AgentLookupAction), typeof(SetAgentPriority), typeof(RecyleAgentPriority),
                     typeof(RandomType), typeof(GetRandomPosAction), typeof(GetRandomPoseInCircle), typeof(GetDestinationAction),
                     typeof(GetFollowPosAction), typeof(GetPosAction), typeof(GetPosFromObjAction),
                     typeof(DogStepAction), typeof(GetTrapPosInHuntGround), typeof(CreatBaitAction), typeof(CreatGuideBaitAction),
                     typeof(SetTrapReadyAction), typeof(CheckTrapState), typeof(FindTrapAction), typeof(SetDogAction),
                     typeof(GetDogHunterAction), typeof(AddDogHuntTimes), typeof(CheckDogState), typeof(CheckDogTimeOut),
                     typeof(CheckClosestAnimalAction), typeof(DogStandoff),
                 })
        {
            // Every list ends in this same call, so the split is only grouping: moving a type to
            // another list changes the order of registration and nothing else here.
            registry.Register(type);
        }
    }
}
