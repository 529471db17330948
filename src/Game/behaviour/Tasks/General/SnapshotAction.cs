using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>When it starts, records the flagged kinds of state of <see cref="Actor"/> in the behaviour's undo log.</summary>
[ScriptVisible]
public sealed class SnapshotAction : BTActionBase
{
    public SharedSceneObject Actor = new();
    public bool Destroy;
    public bool Position;
    public bool Animator;
    public bool NavAgent;
    public bool isActive;

    /// <summary>Finds the move agent of an object for <see cref="NavAgent"/> records (tests may put another lookup in place).</summary>
    public static Func<SceneObject, SceneComponent?>? MoveAgentOf { get; set; } = static obj => obj.GetComponent<IMove>() as SceneComponent;

    static SnapshotAction() => ProcessState.RegisterInitialValues(typeof(SnapshotAction));

    public override void OnStart()
    {
        var behavior = Behavior;
        var obj = Actor?.Value;
        if (behavior == null || obj == null) return;
        if (Destroy) behavior.Record(obj, new DestroySnapshot(obj));
        if (isActive) behavior.Record(obj, new ActiveSnapshot(obj));
        if (Position) behavior.Record(obj, new PositionSnapshot(obj));
        if (Animator)
        {
            var animator = obj.GetComponent<Animator>();
            if (animator == null) Log.Error(obj.Name + "没有Animator组件");
            else behavior.Record(obj, new AnimatorSnapshot(animator));
        }

        if (NavAgent)
        {
            var agent = MoveAgentOf?.Invoke(obj);
            if (agent == null) Log.Error(obj.Name + "没有NavMove组件");
            else behavior.Record(obj, new NavMoveSnapshot(agent));
        }
    }
}
