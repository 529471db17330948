using BehaviourTrees;
using Engine;
using MyCommon;
using Scripting;

/// <summary>
/// Finds the ground's helicopter: the first descendant, breadth first, whose tag is <see cref="targetTag"/> below the
/// active object at <see cref="TargetNode"/> (with {0} = the ground number plus 1), with its position and rotation.
/// A missing node, or no tagged object below it, is logged, leaves <see cref="Target"/> empty and the positions
/// unwritten, and the task fails.
/// </summary>
[ScriptVisible]
public sealed class FindHelicopterObjectAction : OneStepAction
{
    /// <summary>The scene path of the helicopter's node, with the place holder {0}.</summary>
    public SharedString TargetNode = new();

    public SharedSceneObject Target = new();

    public string targetTag = "PlaneObj";

    public SharedVector3 TargetPos = new();

    public SharedQuaternion TargetRotation = new();

    protected override BehaviourStatus Act()
    {
        string? path = VehicleTaskLookup.GroundPath(TargetNode.Value, TaskWorld.Ground(Behavior));
        var root = path is null ? null : SceneObject.Find(path);
        if (!EngineObject.IsAlive(root))
        {
            Target.Value = null;
            return VehicleTaskLookup.Missing(this, "no active scene object at " + (path ?? TargetNode.Value));
        }

        string tag = targetTag ?? string.Empty;
        var found = root.Transform.FindChild(t => t.SceneObject.CompareTag(tag), recursion: true);
        if (!EngineObject.IsAlive(found))
        {
            Target.Value = null;
            return VehicleTaskLookup.Missing(this, "no object tagged " + tag + " below " + path);
        }

        Target.Value = found.SceneObject;
        TargetPos.Value = found.Position;
        TargetRotation.Value = found.Rotation;
        return BehaviourStatus.Success;
    }
}
