using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Asks the scripts to lift the pause of a step of the hunting-ground or tool tutorial; other guides send
/// nothing. Succeeds.</summary>
[ScriptVisible]
public sealed class CancleGuidePauseAction : ActionTask
{
    public int Index;
    public GuideName GuideName;
    public GuideHGStepName GuideHGStepName;
    public GuideToolStepName GuideToolStepName;

    public override void OnStart()
    {
        if (GuideName == GuideName.Tool) TSBridge.CancleGuideStatePaues((int)GuideName.Tool, (int)GuideToolStepName, Index);
        else if (GuideName == GuideName.HuntGround) TSBridge.CancleGuideStatePaues((int)GuideName.HuntGround, (int)GuideHGStepName, Index);
    }

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;
}
