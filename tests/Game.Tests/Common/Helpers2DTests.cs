/*
 * Tests the 2D search, ray, sprite and explosion helpers on small scenes of named discs, so a
 * result can be checked by name. Disc and Sprite build the scenes, and Tag marks the objects that
 * the generic overloads should find. The game loop is shared by the process, so it is reset around
 * each test and the class joins the process state collection. The order in which discs are created
 * matters, because it decides between equal candidates.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

/// <summary>The 2D proximity, ray, sprite and explosion helpers on the flat query layer.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class Helpers2DTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class once per test, so each scene starts from a reset loop and exact
    /// counts of colliders hold.
    /// </summary>
    public Helpers2DTests() => GameLoop.Reset(new FixedStepClock(0.1));

    public void Dispose() => GameLoop.Reset();

    sealed class Tag : SceneComponent
    {
        public int Value;
    }

    /// <summary>
    /// The turn is in degrees about z; it changes where the object's right points, which is the
    /// default direction of its rays.
    /// </summary>
    static CircleCollider2D Disc(string name, float x, float y, float z = 0f, int layer = 0, float turn = 0f)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, y, z);
        obj.Transform.Rotation = Quaternion.Euler(0, 0, turn);
        return obj.AddComponent<CircleCollider2D>();
    }

    static List<string> Names(IEnumerable<Transform> transforms) => [.. transforms.Select(t => t.SceneObject.Name)];

    [Fact]
    public void Nearest_and_nearby_skip_self_measure_on_x_and_y_and_keep_the_first_listed_of_equals()
    {
        var self = Disc("self", 0, 0).Transform;
        Disc("deep", 1.5f, 0, z: -40f); // far on z, nearest on the plane
        Disc("left", -2, 0);
        Disc("right", 2, 0); // as near as "left", listed after it
        var tagged = Disc("tagged", 0, 3).Transform;
        tagged.SceneObject.AddComponent<Tag>().Value = 7;
        Disc("masked", 0.5f, 0, layer: 4);
        // All bits except bit 4, so the disc on layer 4 is left out; −1 has every bit set and lets
        // it in.
        const int Mask = ~(1 << 4);

        Assert.Equal("deep", self.FindNearest2D(10f, Mask)?.SceneObject.Name);
        // The filter receives the candidate and the searching transform. Dropping deep by its z
        // leaves left and right, both at distance 2.
        Assert.Equal("left", self.FindNearest2D(10f, Mask, (c, s) => c.Position.z == 0f && s == self)?.SceneObject.Name);
        Assert.Equal("masked", self.FindNearest2D(10f, -1)?.SceneObject.Name);
        Assert.Null(self.FindNearest2D(0.9f, Mask)); // only self's own collider is in reach
        // Nearer discs without the component are passed over, and the component itself is
        // returned.
        Assert.Equal(7, self.FindNearest2D<Tag>(10f, Mask)?.Value);
        Assert.Equal(["deep", "left", "right", "tagged"], Names(self.FindAllNearby2D(10f, Mask)));
        Assert.Equal(["tagged"], Names(self.FindAllNearby2D(10f, Mask, (c, _) => c.Position.y > 0)));
        Assert.Equal([7], self.FindAllNearby2D<Tag>(10f, -1).Select(t => t.Value));

        // The caller's array bounds what is looked at; the engine's count includes self.
        var buffer = new Collider2D[8];
        // Eight slots are more than the six discs, so nothing is cut off in the calls that use
        // this buffer.
        Assert.Equal("deep", self.FindNearest2DNonAlloc(10f, buffer, Mask)?.SceneObject.Name);
        Assert.Equal(7, self.FindNearest2DNonAlloc<Tag>(10f, buffer, Mask)?.Value);
        Assert.Equal(["left", "right"], Names(self.FindAllNearby2DNonAlloc(10f, buffer, Mask, (c, _) => c.Position.x * c.Position.x == 4f)));
        Assert.Equal(7, self.FindAllNearby2DNonAlloc<Tag>(10f, buffer, Mask).Single().Value);
        var seen = new List<string>();
        // The count covers everything the engine listed, self included, while the callback runs
        // for the other four only.
        Assert.Equal(5, self.ForEachAllNearby2D(10f, buffer, Mask, t => seen.Add(t.SceneObject.Name)));
        Assert.Equal(["deep", "left", "right", "tagged"], seen);
        var tags = new List<int>();
        // With −1 the masked disc is counted as well, making six, but the callback still runs just
        // for the one Tag.
        Assert.Equal(6, self.ForEachAllNearby2D<Tag>(10f, buffer, -1, t => tags.Add(t.Value)));
        Assert.Equal([7], tags);
        Assert.Equal(2, self.ForEachAllNearby2D(10f, new Collider2D[2], Mask, t => seen.Add("two:" + t.SceneObject.Name)));
        // The first four names come from the earlier call on the same list, so they are skipped.
        Assert.Equal(["two:deep"], seen.Skip(4)); // self took the first slot
        Assert.Equal(0, self.ForEachAllNearby2D(10f, [], Mask, _ => Assert.Fail("nothing was listed")));
        Assert.Null(self.FindNearest2DNonAlloc(10f, [], Mask));
    }

    [Fact]
    public void A_ray_runs_along_the_objects_right_or_a_direction_and_skips_layer_two()
    {
        var shooter = Disc("shooter", 0, 0, turn: 90f).Transform; // its right points up the y axis
        var above = Disc("above", 0, 5);
        above.SceneObject.AddComponent<Tag>().Value = 4;
        var side = Disc("side", 5, 0);
        Disc("ignored", 0, 2, layer: 2);

        // The disc on layer 2 stands nearer, at y = 2, but the default mask lets the ray pass it.
        Assert.Same(above.Transform, shooter.RayCast2D()); // its own collider is not hit
        Assert.Null(shooter.RayCast2D(maxDistance: 3f));
        Assert.Equal("ignored", shooter.RayCast2D(10f, -1)?.SceneObject.Name);
        // Only the way matters, not the length: the vector is 3 long and still reaches the disc at
        // 5.
        Assert.Same(side.Transform, shooter.RayCast2D(new Vector2(3, 0)));
        Assert.Null(shooter.RayCast2D(Vector2.Left));
        Assert.Equal(4, shooter.RayCast2D<Tag>()?.Value);
        // The ray hits side, which has no Tag; the result is null, not a tagged object found
        // elsewhere.
        Assert.Null(shooter.RayCast2D<Tag>(Vector2.Right));
    }

    [Fact]
    public void Vector_nearest_keeps_the_first_of_equals_and_the_topmost_sprite_wins()
    {
        Disc("first", 2, 0);
        Disc("second", 0, -2);
        Disc("masked", 0.5f, 0, layer: 4);
        Assert.Equal("first", Vector2.Zero.GetNearest(10f, ~(1 << 4))?.SceneObject.Name);
        Assert.Equal("masked", Vector2.Zero.GetNearest(10f, -1)?.SceneObject.Name);
        Assert.Null(new Vector2(100, 0).GetNearest(1f, -1));
        Assert.Equal("second", new Vector2(0, -3).GetNearestNonAlloc(10f, new Collider2D[4], -1)?.SceneObject.Name);
        // With one slot only the first listed collider is looked at, so first wins at a distance
        // of about 3.6 although second is 1 away.
        Assert.Equal("first", new Vector2(0, -3).GetNearestNonAlloc(10f, new Collider2D[1], -1)?.SceneObject.Name);
        Assert.Null(Vector2.Zero.GetNearestNonAlloc(10f, [], -1));

        // Four discs over the point (40, 0): one without a sprite, two of equal top order and one below them.
        Sprite("bare", null);
        Sprite("low", 1);
        Sprite("top", 5);
        Sprite("top too", 5);
        Sprite("elsewhere", 9).Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal("top", new Vector2(40, 0).GetTopMostHitSprite(-1)?.SceneObject.Name);
        // All the discs here share one position, so the nearest query keeps the first one created,
        // even without a sprite.
        Assert.Equal("bare", new Vector2(40, 0).GetNearest(1f, -1)?.SceneObject.Name);
        Assert.Null(new Vector2(45, 0).GetTopMostHitSprite(-1));

        // The lowest possible order must still count as a hit; a search that starts at
        // int.MinValue and accepts only greater orders would miss it.
        var lowest = Sprite("lowest", int.MinValue);
        lowest.Transform.Position = new Vector3(60, 0, 0);
        Assert.Same(lowest.Transform, new Vector2(60, 0).GetTopMostHitSprite(-1));
    }

    [Fact]
    public void Scripts_reach_the_2D_queries_of_the_vector_helpers()
    {
        Disc("near", 1, 0);
        Sprite("low", 1);
        Sprite("top", 3);
        // Scripts call the extension methods as plain static ones, with the vector as first
        // argument. The sprites at x = 40 are out of the radius of 5, so only near can be the
        // nearest.
        using var env = new BoundScripts("helpers-2d-");
        const string code = """
            var V2 = Host.Engine.Vector2, X = Host.MyCommon.Vector2Extension;
            [X.GetNearest(new V2(0, 0), 5, -1).SceneObject.Name, X.GetTopMostHitSprite(new V2(40, 0), -1).SceneObject.Name].join()
            """;
        Assert.Equal("near,top", env.Eval(code));
    }

    /// <summary>
    /// Stacks every disc on (40, 0); a null order leaves out the renderer, and the collider is
    /// returned so that a test can move it.
    /// </summary>
    static CircleCollider2D Sprite(string name, int? order)
    {
        var disc = Disc(name, 40, 0);
        if (order is int o) disc.SceneObject.AddComponent<SpriteRenderer>().SortingOrder = o;
        return disc;
    }

    /// <summary>
    /// The push is 8 × (1 − distance / 4) away from the centre: at x = 1 it is 8 × 0.75 = 6, and at
    /// −3 it is 8 × 0.25 = 2 to the left. From the radius on it is 0 and must not turn into a pull.
    /// </summary>
    public static TheoryData<string, float, float> Explosions => new()
    {
        // name, the body's x (centre at 0, radius 4, force 8), the push it gets on x
        { "near the centre", 1f, 6f },
        { "halfway", 2f, 4f },
        { "on the other side", -3f, -2f },
        { "at the radius", 4f, 0f },
        { "beyond", 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void An_explosion_wears_off_linearly_to_nothing_at_its_radius(string name, float x, float push)
    {
        var body = new SceneObject(name).AddComponent<Rigidbody2D>();
        body.Transform.Position = new Vector3(x, 0, 0);
        body.AddExplosionForce(8f, Vector3.Zero, 4f);
        // Without a mode the push is only gathered as force, so the velocity is still zero before
        // any physics step.
        Assert.Equal(push, body.TotalForce.x, 4);
        Assert.Equal(0f, body.TotalForce.y);
        Assert.Equal(Vector2.Zero, body.Velocity);

        // The form with a mode: an impulse changes the velocity at once instead.
        body.AddExplosionForce(8f, Vector3.Zero, 4f, ForceMode2D.Impulse);
        // The velocity change equals the push itself, which holds for a body of mass 1.
        Assert.Equal(push, body.Velocity.x, 4);
    }

    [Fact]
    public void An_explosion_pushes_along_the_offset_and_a_zero_radius_pushes_nothing()
    {
        var body = new SceneObject("body").AddComponent<Rigidbody2D>();
        body.Transform.Position = new Vector3(3, 4, 0);
        body.AddExplosionForce(10f, Vector3.Zero, 10f, ForceMode2D.Impulse); // distance 5: half of 10 along (0.6, 0.8)
        Assert.Equal(3f, body.Velocity.x, 4);
        Assert.Equal(4f, body.Velocity.y, 4);

        // Two ways to divide by zero: the body exactly at the centre with radius 0, then 5 away
        // with radius 0. A NaN or an extra push would spoil the velocity of 3 from the first
        // explosion.
        body.AddExplosionForce(10f, new Vector3(3, 4, 0), 0f, ForceMode2D.Impulse);
        body.AddExplosionForce(10f, Vector3.Zero, 0f, ForceMode2D.Impulse);
        Assert.Equal(3f, body.Velocity.x, 4);
    }
}
