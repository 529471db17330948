using BehaviourTrees;
using Engine;
using Marrowick;
using Motion;
using Scripting;

/// <summary>
/// Moves an object (<see cref="self"/>, or the player's) to <see cref="targetPos"/> with a tween of
/// <see cref="duration"/> seconds on <see cref="ease"/>, and succeeds when the tween completes. A tween still under
/// way when the task ends (an interrupt) is killed, so the object stops where it is.
/// </summary>
[ScriptVisible]
public sealed class TweenMoveAction : BTActionBase
{
    Tween? tween;
    readonly Action onComplete;

    public TweenMoveAction() => onComplete = () => moveEnd = true;

    /// <summary>The object to move; empty means the player's.</summary>
    public SharedSceneObject self = new();

    public SharedVector3 targetPos = new();

    public float duration = 1f;

    public Ease ease = Ease.Linear;

    /// <summary>The tween has completed.</summary>
    public bool moveEnd;

    public override void OnStart()
    {
        moveEnd = false;
        var obj = EngineObject.IsAlive(self.Value) ? self.Value : TaskWorld.PlayerObject(Behavior);
        tween = obj != null ? obj.Transform.TweenPosition(targetPos.Value, duration).SetEase(ease).OnComplete(onComplete) : null;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (moveEnd) return BehaviourStatus.Success;
        return tween is null ? TaskWorld.Refuse(this, "no object to move") : BehaviourStatus.Running;
    }

    public override void OnEnd()
    {
        if (tween is { IsActive: true } && !moveEnd) tween.Kill();
        tween = null;
    }
}
