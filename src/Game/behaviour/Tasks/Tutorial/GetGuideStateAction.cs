using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>
/// Waits until the scripts answer that the tutorial step is active (or, with <see cref="CheckPause"/>, paused). A
/// guide other than <see cref="GuideName.HuntGround"/>, <see cref="GuideName.Tool"/> and
/// <see cref="GuideName.GetAnimal"/> has no steps here, so the task waits for ever.
/// </summary>
[ScriptVisible]
public sealed class GetGuideStateAction : ActionTask
{
    public int Index;
    public GuideName GuideName;
    public GuideHGStepName GuideHGStepName;
    public GuideToolStepName GuideToolStepName;
    public GuideGetAnimalName GuideGetAnimalName;
    public bool CheckPause;

    public override BehaviourStatus OnUpdate()
    {
        if (GuideStep.Of(GuideName, GuideHGStepName, GuideToolStepName, GuideGetAnimalName) is not { } step) return BehaviourStatus.Running;
        bool answer = CheckPause
            ? TSBridge.GetGuideStatePause((int)GuideName, step, Index)
            : TSBridge.GetGuideState((int)GuideName, step, Index);
        return answer ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
