using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>
/// Finds the active scene object named or pathed by <see cref="TargetNode"/> and puts it into <see cref="Target"/>
/// (nothing when there is none); when found, its world position and rotation go into <see cref="TargetPos"/> and
/// <see cref="TargetRotation"/>.
/// </summary>
[ScriptVisible]
public sealed class GetSceneObjectAction : OneStepAction
{
    public SharedString TargetNode = new();

    /// <summary>Output.</summary>
    public SharedSceneObject Target = new();

    /// <summary>Output.</summary>
    public SharedVector3 TargetPos = new();

    /// <summary>Output.</summary>
    public SharedQuaternion TargetRotation = new();

    protected override BehaviourStatus Act()
    {
        var found = SceneObject.Find(TargetNode.Value ?? string.Empty);
        Target.Value = found;
        if (found != null)
        {
            TargetPos.Value = found.Transform.Position;
            TargetRotation.Value = found.Transform.Rotation;
        }

        return BehaviourStatus.Success;
    }
}
