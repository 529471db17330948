using BehaviourTrees;
using Engine;
using Scripting;

namespace Marrowick;

/// <summary>Finishes the owning behaviour when it starts.</summary>
[ScriptVisible]
public sealed class FinishAction : BTActionBase
{
    public override void OnStart() => Behavior?.Finish(false);
}
