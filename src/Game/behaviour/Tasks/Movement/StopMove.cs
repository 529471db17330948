using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Stops the player's move agent and sets its animator back to normal speed. The agent and animator it
/// finds are kept until the behaviour completes.</summary>
[ScriptVisible]
public sealed class StopMove : OneStepAction
{
    IMove? _navMeshAgent;
    Animator? animator;

    protected override BehaviourStatus Act()
    {
        var player = TaskWorld.PlayerObject(Behavior);
        if (_navMeshAgent is not SceneComponent live || !EngineObject.IsAlive(live)) _navMeshAgent = player != null ? player.GetComponent<IMove>() : null;
        if (!EngineObject.IsAlive(animator)) animator = TaskWorld.AnimatorOf(player);
        _navMeshAgent?.StopMove();
        if (EngineObject.IsAlive(animator)) animator.Speed = 1f;
        return BehaviourStatus.Success;
    }

    public override void OnBehaviorComplete()
    {
        _navMeshAgent = null;
        animator = null;
    }
}
