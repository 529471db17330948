using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Puts the object at the relative <see cref="path"/> below <see cref="Parent"/> into <see cref="Child"/>. An empty
/// parent or path makes the player's object the parent (an empty path then finds the parent itself). When there is
/// no such child the error names the parent and the path and <see cref="Child"/> is left as it was.
/// </summary>
[ScriptVisible]
public sealed class GetChildFromPath : OneStepAction
{
    public SharedString path = new();

    /// <summary>The object to search below (hides the task's parent node, whose name the tree assets keep).</summary>
    public new SharedSceneObject Parent = new();

    /// <summary>Output.</summary>
    public SharedSceneObject Child = new();

    protected override BehaviourStatus Act()
    {
        string relative = path.Value ?? string.Empty;
        if (!EngineObject.IsAlive(Parent.Value) || relative.Length == 0) Parent.Value = TaskWorld.PlayerObject(Behavior);
        var parent = Parent.Value;
        var child = EngineObject.IsAlive(parent) ? parent.Transform.Find(relative) : null;
        if (child == null)
        {
            Log.Error((EngineObject.IsAlive(parent) ? parent.Name : null) + " cant find child from path " + relative);
            return BehaviourStatus.Success;
        }

        Child.Value = child.SceneObject;
        return BehaviourStatus.Success;
    }
}
