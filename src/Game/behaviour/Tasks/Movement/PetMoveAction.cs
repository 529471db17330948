using BehaviourTrees;
using Engine;
using Marrowick;
using Scripting;

/// <summary>
/// Keeps the pet of the start record near its owner, the player: whenever the pet is farther than
/// <see cref="MaxDistance"/> from its place (<see cref="Offset"/> in the owner's frame) its navigation agent heads
/// there at <see cref="MoveSpeed"/>; every half second it walks or idles as the agent moves or not. It never ends by
/// itself; without a pet with a navigation agent it fails with a warning.
/// </summary>
[ScriptVisible]
public sealed class PetMoveAction : BTActionBase
{
    Transform? huntGuide;
    NavAgent? petAgent;
    Animator? animator;

    /// <summary>How far the pet may be from its place before it moves.</summary>
    public SharedFloat MaxDistance = 5f;

    public SharedFloat MoveSpeed = 5f;

    /// <summary>The pet's place relative to its owner, in the owner's frame.</summary>
    public SharedVector3 Offset = new();

    /// <summary>Seconds to the next choice of animation.</summary>
    public float animationDealy;

    public override void OnStart()
    {
        var owner = TaskWorld.PlayerObject(Behavior);
        var pet = EngineObject.IsAlive(Behavior) ? Behavior.Info.Pet : null;
        huntGuide = owner != null ? owner.Transform : null;
        petAgent = EngineObject.IsAlive(pet) ? pet.GetComponent<NavAgent>() : null;
        animator = TaskWorld.AnimatorOf(pet);
        if (!EngineObject.IsAlive(petAgent)) return;
        petAgent.Enabled = true;
        petAgent.Speed = MoveSpeed.Value;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!EngineObject.IsAlive(huntGuide) || !EngineObject.IsAlive(petAgent)) return TaskWorld.Refuse(this, "no pet with a navigation agent, or no owner");
        var goal = huntGuide.Position + (huntGuide.Rotation * Offset.Value);
        if (Vector3.Distance(petAgent.Transform.Position, goal) > MaxDistance.Value) petAgent.SetDestination(goal);
        if (animationDealy <= 0f)
        {
            // A state already playing goes on instead of starting again.
            string state = petAgent.Velocity.Magnitude > 0.1f ? "Walk" : "Idle";
            if (EngineObject.IsAlive(animator) && !animator.GetCurrentAnimatorStateInfo(0).IsName(state)) animator.Play(state, 0, 0f);
            animationDealy = 0.5f;
        }
        else
        {
            animationDealy -= Time.DeltaTime;
        }

        return BehaviourStatus.Running;
    }
}
