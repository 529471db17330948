using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// The death display: plays the animal's death animation, and a second of real time later shows the smoke, reports
/// the kill to the scripts and lays out the meat, or, for a kill from a vehicle or bunker, hides the body and pays
/// the carcass at once. Succeeds once the meat is laid out; fails once the animal's object is gone at or after the
/// meat step.
/// </summary>
[ScriptVisible]
public sealed class AnimalShowMeatAction : BTActionBase
{
    Animal? animal;
    bool beganShowMeat;
    float beginDeadAnimTime = float.MaxValue;
    bool bunkerDeath;

    /// <summary>Inner radius handed to the meat layout.</summary>
    public float meatMinDist = 1f;

    /// <summary>Outer radius handed to the meat layout.</summary>
    public float meatMaxDist = 3f;

    /// <summary>Seconds of real time from the death animation to the meat; 1 from each start on.</summary>
    public float deadAnimDuration = 5f;

    public override void OnStart()
    {
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
        beganShowMeat = false;
        if (animal == null) return;
        bunkerDeath = CarcassAtOnce.Applies(animal);
        TaskWorld.Play(TaskWorld.AnimatorOf(animal.SceneObject), "Death");
        deadAnimDuration = 1f;
        beginDeadAnimTime = Time.RealtimeSinceStartup;
        animal.HideScared();
    }

    public override BehaviourStatus OnUpdate()
    {
        // A destroyed animal component still holds its numbers for the kill report.
        if (animal is not { } a) return TaskWorld.NotAnAnimal(this, Behavior);
        if (a.showInfo)
        {
            Log.Warning("时间=" + Time.GameTime + ", beginDeadAnimTime=" + beginDeadAnimTime + ", deadAnimDuration" + deadAnimDuration + ", beganShowMeat" + beganShowMeat);
        }

        if (Time.RealtimeSinceStartup >= beginDeadAnimTime + deadAnimDuration && !beganShowMeat)
        {
            beganShowMeat = true;
            if (!EngineObject.IsAlive(a))
            {
                TSBridge.ShowSmoke?.Invoke(Vector3.Zero);
                Log.Info("换猎导期间  动物空了???");
                TSBridge.Required(TSBridge.TagAnimalKilled, a.HuntGroundId, a.Id, a.Uid);
                return BehaviourStatus.Failure;
            }

            TSBridge.ShowSmoke?.Invoke(a.Transform.Position);
            TSBridge.Required(TSBridge.TagAnimalKilled, a.HuntGroundId, a.Id, a.Uid);
            if (bunkerDeath)
            {
                a.HideBody();
                CarcassAtOnce.Pay(a);
            }
            else
            {
                a.ShowMeat(meatMinDist, meatMaxDist);
            }
        }

        // An animal that went before its meat step still gets its kill report there.
        if (!EngineObject.IsAlive(a)) return beganShowMeat ? BehaviourStatus.Failure : BehaviourStatus.Running;
        return a.loadedMeat ? BehaviourStatus.Success : BehaviourStatus.Running;
    }

    /// <summary>Hides the animal's scared mark.</summary>
    public void CloseScaredUI()
    {
        if (EngineObject.IsAlive(animal)) animal.HideScared();
    }
}
