using BehaviourTrees;
using Engine;
using Engine.Templating;
using Marrowick;
using MyCommon;
using Scripting;

/// <summary>
/// Loads a trap or bait template, one of <see cref="TrapAssetPaths"/> (the one at <see cref="customeIndex"/>, or one
/// at random when that is negative), and places a copy of it for the behaviour: the trap remembers the behaviour's
/// start record and <see cref="grassPos"/>, the copy is named <see cref="Name"/> (or after itself and the player),
/// and with <see cref="addToHuntGround"/> it is registered on the ground as a trap. The task succeeds once the copy
/// is made. A load that fails is logged and the task keeps running (the tree decides how long to wait). Template
/// names come from tree data and must stay under the asset root: a name that climbs out of it, or an absolute one, is
/// refused with a warning and handled as a failed load.
/// </summary>
[ScriptVisible]
public sealed class CreatBaitAction : BTActionBase
{
    internal const string LoadError = "CreatBaitAction 失败 ： ";

    readonly TemplateLoad load;

    public CreatBaitAction() => load = new TemplateLoad(nameof(CreatBaitAction), OnLoaded, Fail);

    /// <summary>The short names of the trap and bait templates ("Tools/Trap").</summary>
    public SharedStringList TrapAssetPaths = new();

    /// <summary>Output: the placed copy.</summary>
    public SharedSceneObject storedObj = new();

    /// <summary>Output: its trap.</summary>
    public SharedHuntable storedTrap = new();

    /// <summary>The grass spot chosen with the trap.</summary>
    public SharedVector3 grassPos = new();

    /// <summary>A fixed index into <see cref="TrapAssetPaths"/>; negative means a random one.</summary>
    public int customeIndex = -1;

    /// <summary>The copy's name; empty means its own name followed by the player's.</summary>
    public SharedString Name = new();

    public bool addToHuntGround = true;

    /// <summary>The copy has been placed.</summary>
    public bool loadComplete;

    public override void OnStart()
    {
        loadComplete = false;
        var names = TrapAssetPaths.Value ?? [];
        int index = customeIndex >= 0 ? customeIndex : EngineRandom.Range(0, names.Count);
        string name = index >= 0 && index < names.Count ? names[index] ?? string.Empty : string.Empty;
        load.Start(name, " (index " + index + " of " + names.Count + ")");
    }

    public override BehaviourStatus OnUpdate() => loadComplete ? BehaviourStatus.Success : BehaviourStatus.Running;

    public override void OnEnd() => load.End();

    void OnLoaded(string assetName, ObjectTemplate template)
    {
        var behavior = Behavior;
        if (!EngineObject.IsAlive(behavior))
        {
            Fail(assetName, "the behaviour is gone");
            return;
        }

        var obj = EngineObject.Instantiate(template);
        var trap = obj.GetComponent<Trap>();
        if (trap == null)
        {
            EngineObject.Destroy(obj);
            Fail(assetName, "the template carries no Trap");
            return;
        }

        trap.behaviorInfo = behavior.Info;
        trap.grassPos = grassPos.Value;
        storedObj.Value = obj;
        storedTrap.Value = trap;
        string name = Name.Value ?? string.Empty;
        var player = TaskWorld.PlayerObject(behavior);
        obj.Name = name.Length > 0 ? name : obj.Name + (player != null ? player.Name : null);
        if (addToHuntGround) HuntGroundContainer.AddToHuntGround(EHGType.Traps, trap, behavior.Info.HuntGroundId);
        loadComplete = true;
    }

    static void Fail(string path, string message) => Log.Error(LoadError + message + "   path : " + path);
}
