using BehaviourTrees;
using Marrowick;
using Scripting;

/// <summary>Hands the tree the move that the animal's shot and escape code prepared: its speed, destination, rotation
/// and the wait before it reacts.</summary>
[ScriptVisible]
public sealed class GetMoveInfoAction : AnimalStepAction
{
    public SharedFloat ResultSpeed = new();

    public SharedVector3 ResultPos = new();

    public SharedQuaternion ResultRotation = new();

    public SharedFloat HurtWaitTime = new();

    protected override BehaviourStatus Act(Animal animal)
    {
        ResultSpeed.Value = animal.MoveSpeed;
        ResultPos.Value = animal.MovePosition;
        ResultRotation.Value = animal.Rotation;
        HurtWaitTime.Value = animal.HurtWaitTime;
        return BehaviourStatus.Success;
    }
}
