/*
 * Checks the 2D overlap queries, ray casts and the motion of a Rigidbody2D. The helpers put
 * colliders on new scene objects, and the static Physics2D queries find them from then on with no
 * further call. Overlaps list colliders in the order they woke, so the order in which a test
 * creates them is part of what it expects.
 */
using Engine.Tests.Maths;

namespace Engine.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because
/// Time.FixedDeltaTime, set below, is static and shared by the whole process.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class Physics2DTests : WorldTest
{
    /// <summary>
    /// Layer, position and turn (degrees about z) are set before the collider is added, so it wakes
    /// in its final place.
    /// </summary>
    static T Shape<T>(string name, Vector3 position, float turn = 0f, int layer = 0)
        where T : Collider2D, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.Euler(0, 0, turn);
        return obj.AddComponent<T>();
    }

    static CircleCollider2D Circle(string name, float x, float y, float radius = 0.5f, int layer = 0)
    {
        var c = Shape<CircleCollider2D>(name, new Vector3(x, y, 0), layer: layer);
        c.Radius = radius;
        return c;
    }

    [Fact]
    public void Overlaps_use_x_and_y_only_and_a_turned_box_by_its_shape()
    {
        // A long thin box turned 45 degrees, far off on z: z does not count.
        var box = Shape<BoxCollider2D>("box", new Vector3(0, 0, 50), turn: 45f);
        box.Size = new Vector2(4, 0.2f);
        var ball = Circle("ball", 5, 0, radius: 1f);
        var along = new Vector2(1, 1).Normalized;

        // The bar reaches 2 from its centre along the diagonal, so 1.9 is just inside its end.
        Assert.Equal([box], Physics2D.OverlapCircleAll(along * 1.9f, 0.05f));
        // The bounds reach (2 + 0.1) × 0.707 ≈ 1.48 on x, but the point is 1.2 × 0.707 ≈ 0.85 from
        // the bar's middle line. That leaves a gap of 0.75, more than the radius of 0.2.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(1.2f, 0), 0.2f)); // inside the bounds, off the bar
        Assert.Equal([ball], Physics2D.OverlapCircleAll(new Vector2(3, 0), 1f)); // touching counts
        Assert.Equal([box, ball], Physics2D.OverlapCircleAll(new Vector2(2.5f, 0), 2f));
        // The single overlap returns the first collider in wake order, not the nearest: the ball
        // is 1.5 away and the box about 1.67.
        Assert.Same(box, Physics2D.OverlapCircle(new Vector2(2.5f, 0), 2f));
        // A NaN radius matches nothing and does not throw.
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, float.NaN));

        Assert.Equal([box], Physics2D.OverlapPointAll(along * -1.5f));
        Assert.Equal([ball], Physics2D.OverlapPointAll(new Vector2(6, 0))); // on the edge
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(6.01f, 0)));

        // Scale on x and y grows the shapes; a disabled or masked collider takes no part.
        ball.Transform.LocalScale = new Vector3(1, 2, 1);
        // The larger of the x and y scales applies to the whole circle: the radius becomes 1 × 2 =
        // 2, so the ball reaches x = 7 though its x scale is 1.
        Assert.Equal([ball], Physics2D.OverlapPointAll(new Vector2(6.9f, 0)));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(6, 0), ~1));
        ball.Enabled = false;
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(6, 0)));
    }

    [Fact]
    public void The_non_allocating_overlap_fills_in_wake_order_up_to_the_array_length()
    {
        var far = Circle("far", 3, 0);
        var near = Circle("near", 1, 0);
        var middle = Circle("middle", 2, 0);
        Circle("masked", 0, 0, layer: 4);

        var results = new Collider2D[2];
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 5f, results, ~(1 << 4)));
        // Three colliders match but only two fit, and the first two woken are kept, although
        // "middle" is nearer than "far".
        Assert.Equal([far, near], results);
        var roomy = new Collider2D[5];
        // The default mask takes in layer 4 as well, so "masked" fills the fourth slot and the
        // fifth stays null.
        Assert.Equal(4, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 5f, roomy));
        Assert.Equal([far, near, middle], roomy.Take(3));
        Assert.Null(roomy[4]);
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 5f, []));

        // A destroyed collider is gone from the queries.
        EngineObject.DestroyImmediate(near.SceneObject);
        Assert.Equal([far, middle], Physics2D.OverlapCircleAll(Vector2.Zero, 5f, ~(1 << 4)));
    }

    [Fact]
    public void A_ray_hits_the_nearest_entered_shape_with_its_edge_normal()
    {
        var box = Shape<BoxCollider2D>("box", new Vector3(6, 0, 0), turn: 90f);
        box.Size = new Vector2(1, 2); // turned: 2 wide on x, 1 tall on y
        var ball = Circle("ball", 10, 0);
        Circle("ignored", 3, 0, layer: Engine.Physics.IgnoreRaycastLayer);

        Assert.True(Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), out var hit));
        Assert.Same(box, hit.Collider);
        // The direction has length 2, yet the distance is in world units, not multiples of the
        // direction. The turned box begins at x = 6 - 1 = 5.
        Assert.Equal(5f, hit.Distance, 4);
        Near.Equal(new Vector3(5, 0, 0), hit.Point);
        Near.Equal(new Vector3(-1, 0, 0), hit.Normal);
        Assert.Same(box.Transform, hit.Transform);

        // With all layers let in, the circle at x = 3 is met first, at 2.5.
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.Right, out hit, 10f, Engine.Physics.AllLayers));
        Assert.Equal("ignored", hit.Collider!.SceneObject.Name);
        Assert.True(Physics2D.Raycast(new Vector2(10, 5), Vector2.Down, out hit));
        Assert.Same(ball, hit.Collider);
        Near.Equal(new Vector3(0, 1, 0), hit.Normal);

        // Too short, pointing away, a zero direction, or starting inside: no hit.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Right, out _, 4.9f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Left, out _));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero, out _));
        Assert.False(Physics2D.Raycast(new Vector2(10, 0), Vector2.Up, out _));
        Assert.True(Physics2D.Raycast(new Vector2(6, 0), Vector2.Right, out hit)); // out of the box, on to the ball
        Assert.Same(ball, hit.Collider);
    }

    [Fact]
    public void A_body_moves_on_x_and_y_by_its_forces_each_physics_step()
    {
        Time.FixedDeltaTime = 0.1f; // one physics step per 0.1 s frame
        var obj = new SceneObject("body");
        obj.Transform.Position = new Vector3(0, 0, 7);
        var body = obj.AddComponent<Rigidbody2D>();
        body.Mass = 2f;

        body.AddForce(new Vector2(4, 0));
        body.AddForce(new Vector2(0, 2), ForceMode2D.Force);
        Assert.Equal(new Vector2(4, 2), body.TotalForce);
        // A plain force is only gathered until the next physics step; velocity does not change
        // yet.
        Assert.Equal(Vector2.Zero, body.Velocity);
        GameLoop.Step();
        Near.Equal(new Vector3(0.2f, 0.1f, 0), body.Velocity); // F / m × dt
        Assert.Equal(Vector2.Zero, body.TotalForce);
        // The step updates velocity first and moves by the new value: 0.2 × 0.1 = 0.02 on x. The
        // old velocity of zero would have left the body in place. z keeps its 7.
        Near.Equal(new Vector3(0.02f, 0.01f, 7), obj.Transform.Position);

        // The impulse gives (-0.4, -0.2) / 2 = (-0.2, -0.1), which cancels the velocity exactly.
        // The body then staying put also shows that the earlier forces are not applied twice.
        body.AddForce(new Vector2(-0.4f, -0.2f), ForceMode2D.Impulse); // at once: Δv = J / m
        Near.Equal(Vector3.Zero, body.Velocity);
        GameLoop.Step();
        Near.Equal(new Vector3(0.02f, 0.01f, 7), obj.Transform.Position);

        // Acceleration divides by the mass, so zero is refused when it is set.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
    }
}
