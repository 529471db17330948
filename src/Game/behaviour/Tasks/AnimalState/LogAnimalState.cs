using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>Writes, at error level, <see cref="FixStr"/> with the state and name of the animal in
/// <see cref="animal"/> and the name of the behaviour's player (a tree's trace); nothing when it holds no animal.</summary>
[ScriptVisible]
public sealed class LogAnimalState : OneStepAction
{
    /// <summary>The animal to report.</summary>
    public SharedHuntable animal = new();

    /// <summary>The text the line starts with.</summary>
    public string FixStr = string.Empty;

    protected override BehaviourStatus Act()
    {
        if (animal.Value is Animal a && EngineObject.IsAlive(a))
        {
            var player = TaskWorld.PlayerObject(Behavior);
            Log.Error(FixStr + "   当前动物状态 ： " + a.State + "    动物名字 ： " + a.SceneObject.Name + "   猎人名字：" + (player != null ? player.Name : null));
        }

        return BehaviourStatus.Success;
    }
}
