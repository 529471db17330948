using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>Waits <see cref="delay"/> whole seconds of game time, or of real time when <see cref="unscaled"/>.</summary>
[ScriptVisible]
public sealed class DelayAction : BTActionBase
{
    float accumulated;

    public int delay;
    public bool unscaled;

    public override void OnStart() => accumulated = 0f;

    public override BehaviourStatus OnUpdate()
    {
        accumulated += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        return accumulated >= delay ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
