namespace Engine;

/// <summary>How a force given to a 2D body acts.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force: it is gathered and applied over the next physics step (mass and step length count).</summary>
    Force,

    /// <summary>An instant push: the velocity changes at once by the impulse divided by the mass.</summary>
    Impulse,
}

/// <summary>
/// A body on the x-y plane that takes forces. Each physics step applies the forces gathered since the last one and
/// moves the node's x and y by the velocity; z is left alone. There are no contacts, no gravity and no drag.
/// </summary>
public sealed class Rigidbody2D : SceneComponent
{
    float mass = 1f;

    /// <summary>The mass; it must be above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a finite number above 0.");
            mass = value;
        }
    }

    /// <summary>Units per second on x and y.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>The continuous forces gathered for the next physics step.</summary>
    public Vector2 TotalForce { get; private set; }

    /// <summary>Gives the body a force (<see cref="ForceMode2D.Force"/>, gathered for the next step) or an impulse (at once).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) Velocity += force / mass;
        else TotalForce += force;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        Velocity += TotalForce / mass * dt;
        TotalForce = Vector2.Zero;
        if (Velocity.x == 0f && Velocity.y == 0f) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.x + Velocity.x * dt, p.y + Velocity.y * dt, p.z);
    }
}
