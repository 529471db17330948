namespace Engine;

/// <summary>
/// A body that physics places. While it is not kinematic it falls under gravity, one physics step at a time, and comes
/// to rest on the ground below it: the highest collider surface under it that does not belong to the body's own
/// object or its children, else the navigation mesh's height near it. Nothing else is simulated (no contacts, no
/// sideways motion, no rotation); with no ground found the body stays where it is. A kinematic body is left to the
/// code that moves it.
/// </summary>
public sealed class Rigidbody : SceneComponent
{
    /// <summary>The fall acceleration, units per second squared.</summary>
    public const float Gravity = 9.81f;

    /// <summary>How far above and below the body the ground is looked for.</summary>
    public const float GroundReach = 10f;

    /// <summary>Whether physics leaves the body alone.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Whether the body falls while it is not kinematic.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>The body's vertical speed, units per second (negative when falling).</summary>
    public float FallSpeed { get; private set; }

    /// <summary>Whether the body rested on the ground at the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The body's world position; setting it moves the object there and stops the fall.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            FallSpeed = 0f;
            IsGrounded = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (IsKinematic || !UseGravity) return;
        Settle(Time.FixedDeltaTime);
    }

    /// <summary>One step of <paramref name="dt"/> seconds of falling toward the ground, resting on it when reached.</summary>
    internal void Settle(float dt)
    {
        var pos = Transform.Position;
        if (!TryGroundHeight(pos, out float ground))
        {
            FallSpeed = 0f;
            IsGrounded = false;
            return;
        }

        if (pos.y <= ground)
        {
            // At or below the ground (placed into it): it is lifted onto it.
            Rest(pos, ground);
            return;
        }

        FallSpeed -= Gravity * dt;
        float y = pos.y + (FallSpeed * dt);
        if (y <= ground)
        {
            Rest(pos, ground);
            return;
        }

        IsGrounded = false;
        Transform.Position = new Vector3(pos.x, y, pos.z);
    }

    void Rest(Vector3 pos, float ground)
    {
        FallSpeed = 0f;
        IsGrounded = true;
        if (pos.y != ground) Transform.Position = new Vector3(pos.x, ground, pos.z);
    }

    /// <summary>
    /// The height of the ground under <paramref name="position"/>: the first surface a downward ray from
    /// <see cref="GroundReach"/> above meets, leaving out the body's own colliders; else the navigation mesh sampled
    /// within <see cref="GroundReach"/>.
    /// </summary>
    public bool TryGroundHeight(Vector3 position, out float height)
    {
        var ray = new Ray(position + (Vector3.Up * GroundReach), Vector3.Down);
        bool found = false;
        height = 0f;
        float nearest = float.PositiveInfinity;
        foreach (var hit in Physics.RaycastAll(ray, 2f * GroundReach, Physics.AllLayers))
        {
            if (hit.Collider is null || hit.Collider.IsTrigger || hit.Collider.Transform.IsChildOf(Transform)) continue;
            if (hit.Distance < nearest)
            {
                nearest = hit.Distance;
                height = hit.Point.y;
                found = true;
            }
        }

        if (found) return true;
        if (NavMesh.SamplePosition(position, out var navHit, GroundReach, NavMesh.AllAreas))
        {
            height = navHit.Position.y;
            return true;
        }

        return false;
    }
}
