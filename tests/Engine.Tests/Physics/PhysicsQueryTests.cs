/*
 * Checks 3D ray casts and sphere overlaps against sphere and box colliders: distance, point and
 * normal of a hit, layer masks, and which colliders take part at all. The helpers build one scene
 * object per collider, and the static queries in Engine.Physics find it without further setup.
 * Raycast picks the nearest hit, while the non-allocating cast reports hits in the order the
 * colliders woke, so creation order matters in the tests that compare lists.
 */
using Engine.Tests.Maths;

namespace Engine.Tests.Physics;

public sealed class PhysicsQueryTests : WorldTest
{
    static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Size is in the object's own space. The box a ray meets comes from size, then scale, then
    /// rotation.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion rotation, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = scale;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// From z = -10, a sphere centred on the z axis at z with radius r is met at distance z + 10 -
    /// r. With z = 3 and r = 0.5 that is 12.5.
    /// </summary>
    static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.Forward);

    [Fact]
    public void A_ray_hits_the_near_surface_of_a_sphere_with_its_outward_normal()
    {
        var sphere = Sphere("ball", new Vector3(0, 0, 5), radius: 2f);
        // The centre is an offset from the object, which puts the ball at (0, 1, 5). With radius 2
        // its near side is at z = 3, 13 units from the ray's start.
        sphere.Center = new Vector3(0, 1, 0);

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.Forward), out var hit));
        Near.Equal(new Vector3(0, 1, 3), hit.Point);
        Near.Equal(Vector3.Back, hit.Normal);
        Assert.Equal(13f, hit.Distance, 4);
        Assert.Same(sphere, hit.Collider);
        Assert.Same(sphere.Transform, hit.Transform);

        // A ray off to the side, one pointing away and one too short all miss; so does a ray starting inside.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(2.1f, 1, -10), Vector3.Forward), out _));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.Back), out _));
        // The limit is just under the 13 units needed.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 1, -10), Vector3.Forward), out _, 12.9f));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 1, 5), Vector3.Forward), out _));
    }

    [Fact]
    public void A_sphere_grows_with_the_largest_component_of_its_world_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(1, 3, 1);
        var sphere = Sphere("ball", new Vector3(0, 0, 5));
        // Passing false keeps the local values, so the ball takes on the parent's scale; the local
        // position is then set again to fix where it stands.
        sphere.Transform.SetParent(parent.Transform, false);
        sphere.Transform.LocalPosition = new Vector3(0, 0, 5);

        Assert.True(Engine.Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(13.5f, hit.Distance, 4); // world radius 1.5 around (0, 0, 5)
        Near.Equal(new Vector3(0, 0, 5), sphere.Bounds.Center);
        // The y scale of 3 widens the ball on every axis: it stays a sphere of diameter 2 × 0.5 ×
        // 3 = 3 and is not drawn out into an ellipsoid.
        Near.Equal(new Vector3(3, 3, 3), sphere.Bounds.Size);
    }

    /// <summary>
    /// The sine and cosine of 45 degrees, about 0.7071.
    /// </summary>
    static readonly float Half = MathF.Sqrt(0.5f);

    /// <summary>
    /// The distance is 10 less the half depth at the ray: 0.5 gives 9.5, scaling by 4 gives 10 - 2
    /// = 8, and the stretched axis of length 6 gives 10 - 3 = 7. For the 45 degree turn, the face
    /// lies where (x - z) × Half = 0.5. At x = 0.2 that is z = 0.2 - 0.7071, so the distance is
    /// 10.2 - Half ≈ 9.493.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, Vector3> BoxCases => new()
    {
        // A box of size (1, 2, 1) at the origin, a ray along +z from z = -10 at the given x.
        { "axis aligned", Vector3.Zero, Vector3.One, 0.2f, 9.5f, Vector3.Back },
        { "scaled along the ray", Vector3.Zero, new Vector3(1, 1, 4), 0.2f, 8f, Vector3.Back },
        // Turned 45 degrees about y, the ray meets the face whose normal is the turned +x axis.
        { "turned about y", new Vector3(0, 45, 0), Vector3.One, 0.2f, 10.2f - Half, new Vector3(Half, 0, -Half) },
        // Turned 90 degrees about y, the stretched local x axis lies along the ray.
        { "turned and scaled", new Vector3(0, 90, 0), new Vector3(6, 1, 1), 0.2f, 7f, Vector3.Back },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_ray_hits_a_box_as_its_node_turns_and_stretches_it(string name, Vector3 euler, Vector3 scale, float x, float distance, Vector3 normal)
    {
        Box(name, Vector3.Zero, new Vector3(1, 2, 1), Quaternion.Euler(euler), scale);
        var ray = new Ray(new Vector3(x, 0, -10), Vector3.Forward);

        Assert.True(Engine.Physics.Raycast(ray, out var hit), name);
        Assert.Equal(distance, hit.Distance, 3);
        Near.Equal(normal, hit.Normal);
        // The point must agree with the distance along the ray, so the two cannot drift apart.
        Near.Equal(ray.GetPoint(distance), hit.Point);
    }

    [Fact]
    public void A_turned_box_is_missed_where_its_axis_aligned_bounds_would_still_be_hit()
    {
        // A thin slab turned 45 degrees about z: its bounds cover points beside it that the slab itself does not.
        var turn = Quaternion.Euler(0, 0, 45);
        var box = Box("slab", Vector3.Zero, new Vector3(2, 0.1f, 2), turn, Vector3.One);
        // Both points are given in the slab's own axes and then turned with it. The first is 0.85
        // off a slab only 0.05 thick to each side, yet about (-0.6, 0.6, 0) in the world, inside
        // bounds that reach (1 + 0.05) × 0.707 ≈ 0.74. The second is 0.7 along a half length of 1.
        Vector3 offSlab = turn * new Vector3(0, 0.85f, 0), onSlab = turn * new Vector3(0.7f, 0, 0);
        Assert.True(box.Bounds.Contains(offSlab));
        Assert.False(Engine.Physics.Raycast(new Ray(offSlab + new Vector3(0, 0, -10), Vector3.Forward), out _));
        Assert.True(Engine.Physics.Raycast(new Ray(onSlab + new Vector3(0, 0, -10), Vector3.Forward), out var hit));
        // Turning about z leaves the faces that look along z as they were, so the normal is not
        // tilted.
        Near.Equal(Vector3.Back, hit.Normal);

        // From above, the hit is on the upper face: its normal is the turned up axis.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.Down), out hit));
        Near.Equal(Quaternion.Euler(0, 0, 45) * Vector3.Up, hit.Normal);
        // From inside, nothing.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out _));
    }

    [Fact]
    public void The_nearest_hit_wins_and_layer_masks_choose_the_colliders()
    {
        var far = Sphere("far", new Vector3(0, 0, 10));
        var near = Sphere("near", new Vector3(0, 0, 0), layer: 3);
        var ignored = Sphere("ignored", new Vector3(0, 0, -5), layer: Engine.Physics.IgnoreRaycastLayer);

        Assert.True(Engine.Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near, hit.Collider); // the default mask skips the ignore-raycast layer
        // The maximum distance comes before the mask in the arguments, so infinity is passed to
        // choose a mask without limiting the ray.
        Assert.True(Engine.Physics.Raycast(AlongZ, out hit, float.PositiveInfinity, Engine.Physics.AllLayers));
        Assert.Same(ignored, hit.Collider);
        Assert.True(Engine.Physics.Raycast(AlongZ, out hit, float.PositiveInfinity, 1 << 0));
        Assert.Same(far, hit.Collider);
        Assert.False(Engine.Physics.Raycast(AlongZ, out _, float.PositiveInfinity, 1 << 5));
        // The query sphere reaches down to z = 10.4 and the far ball up to 10.5, so they overlap
        // by 0.1.
        Assert.Equal([far], Engine.Physics.OverlapSphere(new Vector3(0, 0, 11), 0.6f, 1 << 0));
    }

    [Fact]
    public void Disabled_colliders_and_colliders_on_inactive_or_destroyed_objects_take_no_part()
    {
        var disabled = Sphere("disabled", new Vector3(0, 0, 0));
        var underInactive = Sphere("child", new Vector3(0, 0, 2));
        var parent = new SceneObject("parent");
        // Passing true keeps the world position, so the child stays on the ray's line and is
        // missed only because its parent is inactive.
        underInactive.Transform.SetParent(parent.Transform, true);
        var destroyed = Sphere("destroyed", new Vector3(0, 0, 4));
        var live = Sphere("live", new Vector3(0, 0, 6));

        disabled.Enabled = false;
        parent.SetActive(false);
        EngineObject.DestroyImmediate(destroyed.SceneObject);

        Assert.True(Engine.Physics.Raycast(AlongZ, out var hit));
        Assert.Same(live, hit.Collider);
        Assert.Equal([live], Engine.Physics.RaycastAll(AlongZ).Select(h => h.Collider));
        // The radius of 10 covers all four balls, so the three others are left out by their state
        // and not by distance.
        Assert.Equal([live], Engine.Physics.OverlapSphere(new Vector3(0, 0, 3), 10f));
        // Asking the collider itself gives no way round its disabled state.
        Assert.False(disabled.Raycast(AlongZ, out _, 100f));

        disabled.Enabled = true;
        parent.SetActive(true);
        // Colliders switched back on take part again, and do not end up listed behind the one that
        // stayed live. The destroyed one stays gone.
        Assert.Equal([disabled, underInactive, live], Engine.Physics.RaycastAll(AlongZ).Select(h => h.Collider));
    }

    [Fact]
    public void The_non_allocating_cast_fills_in_collider_order_up_to_the_array_length()
    {
        // Woken far to near: the hits come back in that order, not sorted by distance.
        var c = Sphere("c", new Vector3(0, 0, 9));
        var b = Sphere("b", new Vector3(0, 0, 6));
        var a = Sphere("a", new Vector3(0, 0, 3));
        Sphere("aside", new Vector3(5, 0, 3));

        var results = new RaycastHit[2];
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(AlongZ, results));
        // The hits lie at 18.5, 15.5 and 12.5 for c, b and a. The array is full before a is
        // reached, so a short array can lack the nearest hit.
        Assert.Equal([c, b], results.Select(h => h.Collider));

        var roomy = new RaycastHit[5];
        // A mark in a slot past the hits, to show that the cast does not clear the rest of the
        // array. Callers may read only as many entries as the returned count.
        roomy[4].Distance = 42f;
        Assert.Equal(3, Engine.Physics.RaycastNonAlloc(AlongZ, roomy));
        Assert.Equal([c, b, a], roomy.Take(3).Select(h => h.Collider));
        Assert.Equal(42f, roomy[4].Distance); // left as it was
        Assert.Equal(0, Engine.Physics.RaycastNonAlloc(AlongZ, []));
        // The limit of 14 leaves out b at 15.5, and a moves to slot 0: slots are filled without
        // gaps for the misses.
        Assert.Equal(1, Engine.Physics.RaycastNonAlloc(AlongZ, roomy, 14f)); // only a, at 12.5
        Assert.Same(a, roomy[0].Collider);
    }

    [Fact]
    public void A_sphere_overlaps_boxes_by_their_turned_shape_and_spheres_by_distance()
    {
        var turn = Quaternion.Euler(0, 0, 45);
        var box = Box("box", Vector3.Zero, new Vector3(2, 0.2f, 2), turn, Vector3.One);
        var ball = Sphere("ball", new Vector3(5, 0, 0), radius: 1f);

        // The centre is 0.15 above the slab's middle plane and the face is at 0.1, so the gap of
        // 0.05 is within the radius.
        Assert.Equal([box], Engine.Physics.OverlapSphere(turn * new Vector3(0.9f, 0.15f, 0), 0.1f));
        Assert.Empty(Engine.Physics.OverlapSphere(turn * new Vector3(0, 0.85f, 0), 0.1f)); // inside the bounds, off the slab
        Assert.Equal([ball], Engine.Physics.OverlapSphere(new Vector3(3, 0, 0), 1f)); // touching counts
        // The ball is nearer, 1.5 against about 1.84 for the box, but the box woke first and is
        // listed first.
        Assert.Equal([box, ball], Engine.Physics.OverlapSphere(new Vector3(2.5f, 0, 0), 2f));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(2.5f, 0, 0), float.NaN));
    }

    [Fact]
    public void Colliders_are_registered_for_templates_and_copies_carry_their_shape()
    {
        // Registration comes before Instantiate, so the collider types are known when the copy is
        // made.
        Templating.EngineComponents.RegisterAll();
        var original = Box("crate", new Vector3(0, 0, 2), new Vector3(1, 1, 3), Quaternion.Identity, Vector3.One);
        original.Center = new Vector3(0, 0.5f, 0);
        var copy = EngineObject.Instantiate(original.SceneObject, new Vector3(10, 0, 0), Quaternion.Identity);

        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1, 1, 3), box.Size);
        Assert.Equal(new Vector3(0, 0.5f, 0), box.Center);
        // The original stands at x = 0, well off this ray, so only the copy can be hit. The height
        // of 0.5 follows the copied centre.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(10, 0.5f, -10), Vector3.Forward), out var hit));
        Assert.Same(box, hit.Collider);
        // The near face is at z = -1.5, and 10 - 1.5 = 8.5. The position given to Instantiate
        // replaced the original's z = 2, which would have made it 10.5.
        Assert.Equal(8.5f, hit.Distance, 4); // the copy stands at z = 0, three deep
    }
}
