using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>
/// Places the rigid body of <see cref="targetSceneObject"/> (the tree's own object when empty) at
/// <see cref="position"/>. The body is looked up again only when that object changes; without one the task warns and
/// fails.
/// </summary>
[ScriptVisible]
public sealed class SetRigidbodyPosition : ActionTask
{
    internal const string NoBodyWarning = "Rigidbody is null";

    Rigidbody? rigidbody;
    SceneObject? previousObject;

    public SharedSceneObject targetSceneObject = new();

    public SharedVector3 position = new();

    public override void OnStart()
    {
        var current = GetDefaultSceneObject(targetSceneObject.Value);
        if (ReferenceEquals(current, previousObject)) return;
        rigidbody = current.GetComponent<Rigidbody>();
        previousObject = current;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(rigidbody))
        {
            Log.Warning(NoBodyWarning);
            return BehaviourStatus.Failure;
        }

        rigidbody.Position = position.Value;
        return BehaviourStatus.Success;
    }

    public override void OnReset()
    {
        targetSceneObject = new SharedSceneObject();
        position = Vector3.Zero;
    }
}
