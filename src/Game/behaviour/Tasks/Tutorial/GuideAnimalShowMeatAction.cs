using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The tutorial animal's death display: plays its death animation and, a second of game time later, shows the smoke
/// at the animal and lays out its meat. It reports no kill and pays nothing itself; game time standing still holds it
/// back. Succeeds once the meat is laid out.
/// </summary>
[ScriptVisible]
public sealed class GuideAnimalShowMeatAction : BTActionBase
{
    Animal? animal;
    bool beganShowMeat;
    float beginDeadAnimTime = float.MaxValue;

    /// <summary>Inner radius handed to the meat layout.</summary>
    public float meatMinDist = 1f;

    /// <summary>Outer radius handed to the meat layout.</summary>
    public float meatMaxDist = 3f;

    /// <summary>Seconds of game time from the death animation to the meat; 1 from each start on.</summary>
    public float deadAnimDuration = 5f;

    public override void OnStart()
    {
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
        beganShowMeat = false;
        deadAnimDuration = 1f;
        beginDeadAnimTime = Time.GameTime;
        if (animal != null) TaskWorld.Play(TaskWorld.AnimatorOf(animal.SceneObject), "Death");
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal)) return TaskWorld.NotAnAnimal(this, Behavior);
        if (animal.showInfo)
        {
            Log.Warning("时间=" + Time.GameTime + ", beginDeadAnimTime=" + beginDeadAnimTime + ", deadAnimDuration" + deadAnimDuration + ", beganShowMeat" + beganShowMeat);
        }

        if (Time.GameTime >= beginDeadAnimTime + deadAnimDuration && !beganShowMeat)
        {
            beganShowMeat = true;
            TSBridge.ShowSmoke?.Invoke(animal.Transform.Position);
            animal.ShowMeat(meatMinDist, meatMaxDist);
        }

        return animal.loadedMeat ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
