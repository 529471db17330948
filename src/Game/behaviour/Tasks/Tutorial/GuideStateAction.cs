using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>
/// Reports a tutorial step to the scripts when it starts (guides <see cref="GuideName.HuntGround"/>,
/// <see cref="GuideName.Tool"/> and <see cref="GuideName.GetAnimal"/>; the others report nothing), then runs while the
/// scripts hold the tutorial paused at <see cref="Index"/>.
/// </summary>
[ScriptVisible]
public sealed class GuideStateAction : ActionTask
{
    public int Index;
    public GuideName GuideName;
    public GuideHGStepName GuideHGStepName;
    public GuideToolStepName GuideToolStepName;
    public GuideGetAnimalName GuideGetAnimalName;

    public override void OnStart()
    {
        if (GuideStep.Of(GuideName, GuideHGStepName, GuideToolStepName, GuideGetAnimalName) is { } step)
            TSBridge.SetGuideState((int)GuideName, step, Index);
    }

    public override BehaviourStatus OnUpdate() => TSBridge.GetGuidePause(Index) ? BehaviourStatus.Running : BehaviourStatus.Success;
}
