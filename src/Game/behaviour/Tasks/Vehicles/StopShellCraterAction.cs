using BehaviourTrees;
using Engine;
using Scripting;

/// <summary>Stops the shell crater marker on its path and hides its shell. A missing marker is logged and the task fails.</summary>
[ScriptVisible]
public sealed class StopShellCraterAction : OneStepAction
{
    public SharedSceneObject shellCraterObject = new();

    protected override BehaviourStatus Act()
    {
        var marker = VehicleTaskLookup.Marker(shellCraterObject);
        if (!EngineObject.IsAlive(marker)) return VehicleTaskLookup.Missing(this, "no ShellCraterController on " + VehicleTaskLookup.NameOf(shellCraterObject));
        marker.Stop(false);
        return BehaviourStatus.Success;
    }
}
