using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The script task: a step of a behaviour tree that the scripts run. When it starts it hands itself, with the value
/// of <see cref="ScriptName"/>, to <c>TSBridge.TsScriptAction</c>; every update it calls <see cref="UpdateAction"/>
/// with the scaled frame time and answers <see cref="Status"/>, which only the scripts change (it is not reset when
/// the task starts again).
/// </summary>
[ScriptVisible]
public class TSAction : BTActionBase
{
    /// <summary>The name under which the scripts know this task's job.</summary>
    public SharedString ScriptName = new();

    /// <summary>Values the tree gives the script, found by name through <see cref="GetVariable"/>.</summary>
    public SharedVariable[] Variables = [];

    /// <summary>Called every update with the scaled frame time; installed by the scripts.</summary>
    public Action<float>? UpdateAction;

    /// <summary>What the update answers; set by the scripts.</summary>
    public new BehaviourStatus Status = BehaviourStatus.Running;

    public override void OnStart() => TSBridge.TsScriptAction?.Invoke(ScriptName?.Value ?? string.Empty, this);

    public override BehaviourStatus OnUpdate()
    {
        UpdateAction?.Invoke(Time.DeltaTime);
        return Status;
    }

    /// <summary>The value of the last variable of that name, or null.</summary>
    public object? GetVariable(string name)
    {
        object? value = null;
        foreach (var v in Variables)
        {
            if (v is not null && string.Equals(v.Name, name, StringComparison.Ordinal)) value = v.GetValue();
        }

        return value;
    }
}
