using BehaviourTrees;
using Engine;
using Marrowick;
using MyCommon;
using Scripting;

/// <summary>
/// Turns the shell over an animal into a shot, for as long as the task runs: each update, every living animal of the
/// ground within <see cref="hitThreshold"/> of the shell on the ground plane (heights ignored) gets a gunshot event
/// from the hunter, again at every update while the shell stays over it; the animal's gunshot task decides what the
/// shot does. A player that is no hunter or a missing marker is logged and the task fails.
/// </summary>
[ScriptVisible]
public sealed class ProcessShellHitAction : BTActionBase
{
    public SharedSceneObject shellCraterObject = new();

    /// <summary>The largest horizontal distance from the shell at which an animal is hit.</summary>
    public float hitThreshold = 0.06f;

    ShellCraterController? _ShellController;
    Hunter? _HunterScript;
    List<Huntable>? _Animals;
    BehaviourStatus refused;

    /// <summary>The marker's shell position (the zero vector without a marker).</summary>
    public Vector3 ShellPos => EngineObject.IsAlive(_ShellController) ? _ShellController.ShellPos : Vector3.Zero;

    public override void OnStart()
    {
        refused = BehaviourStatus.Inactive;
        _HunterScript = TaskWorld.PlayerAs<Hunter>(Behavior);
        _ShellController = VehicleTaskLookup.Marker(shellCraterObject);
        _Animals = HuntGroundContainer.GetSceneObjects(EHGType.Animals, TaskWorld.Ground(Behavior));
        if (!EngineObject.IsAlive(_HunterScript)) refused = TaskWorld.Refuse(this, TaskWorld.NotAHunter);
        else if (!EngineObject.IsAlive(_ShellController)) refused = VehicleTaskLookup.Missing(this, "no ShellCraterController on " + VehicleTaskLookup.NameOf(shellCraterObject));
    }

    public override BehaviourStatus OnUpdate()
    {
        if (refused != BehaviourStatus.Inactive) return refused;
        if (!EngineObject.IsAlive(_HunterScript)) return TaskWorld.Refuse(this, "the hunter is gone");
        if (!EngineObject.IsAlive(_ShellController)) return VehicleTaskLookup.Missing(this, "the shell crater marker is gone");
        var shell = _ShellController.ShellPos.NewY(0f);
        var animals = _Animals!;
        for (int i = 0; i < animals.Count; i++)
        {
            if (animals[i] is not Animal animal || !EngineObject.IsAlive(animal) || animal.State is AnimalState.Dead or AnimalState.Dying) continue;
            if (Vector3.Distance(shell, animal.Transform.Position.NewY(0f)) <= hitThreshold)
                GameEntry.Event?.Fire(_HunterScript, GunShotEventArgs.Create(_HunterScript.HuntGroundId, _HunterScript, animal.Uid));
        }

        return BehaviourStatus.Running;
    }
}
