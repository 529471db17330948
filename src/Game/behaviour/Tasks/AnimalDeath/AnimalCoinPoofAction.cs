using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// After <see cref="CoinTime"/> seconds of game time shows the animal's coins: for a kill from a vehicle or bunker the
/// carcass pays at once (once, whoever asks first); otherwise a fifth of the animal's value. Then waits for the current
/// animation to play out and, for those kills, removes the body in a poof. Fails when the animal's object is gone.
/// </summary>
[ScriptVisible]
public sealed class AnimalCoinPoofAction : BTActionBase
{
    Animal? animal;
    Animator? animator;
    float timer;
    bool coinShown;

    /// <summary>Seconds of game time before the coins.</summary>
    public float CoinTime;

    public override void OnStart()
    {
        animal = TaskWorld.PlayerAs<Animal>(Behavior);
        if (animal == null) TaskWorld.NotAnAnimal(this, Behavior);
        animator = animal != null ? TaskWorld.AnimatorOf(animal.SceneObject) : null;
        timer = 0f;
        coinShown = false;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(animal)) return BehaviourStatus.Failure;
        var a = animal;
        timer += Time.DeltaTime;
        if (!coinShown)
        {
            if (timer <= CoinTime) return BehaviourStatus.Running;
            if (CarcassAtOnce.Applies(a)) CarcassAtOnce.Pay(a);
            else a.ShowCoin(0.2f, -1);
            coinShown = true;
        }

        // Without an animator there is no animation to wait for.
        if (EngineObject.IsAlive(animator) && animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f) return BehaviourStatus.Running;
        if (CarcassAtOnce.Applies(a)) a.ShowPoofHideBody();
        return BehaviourStatus.Success;
    }
}
