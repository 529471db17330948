namespace Engine.Tests.Physics;

/// <summary>The rigid body on the 0.1 s test clock (physics steps of 0.02 s): it falls onto the ground below it and
/// rests there; a kinematic body and one with no ground below stay where they are.</summary>
public sealed class RigidbodyTests : WorldTest
{
    static Rigidbody Body(Vector3 at, bool withCollider = true)
    {
        var obj = new SceneObject("trap");
        obj.Transform.Position = at;
        if (withCollider) obj.AddComponent<SphereCollider>().Radius = 0.3f;
        return obj.AddComponent<Rigidbody>();
    }

    static void Floor(float height)
    {
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, height - 0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    [Fact]
    public void A_body_falls_onto_the_highest_surface_below_it_leaving_out_its_own_collider_and_rests_there()
    {
        Floor(0.25f);
        var body = Body(new Vector3(1, 3, 2));

        GameLoop.Step();
        Assert.InRange(body.Position.y, 2.9f, 2.999f); // five physics steps of falling: about 0.06 down
        Assert.False(body.IsGrounded);

        GameLoop.Run(10);
        Assert.Equal(new Vector3(1, 0.25f, 2), body.Position);
        Assert.True(body.IsGrounded);
        Assert.Equal(0f, body.FallSpeed);
    }

    [Fact]
    public void Without_a_collider_below_the_navigation_mesh_height_is_the_ground()
    {
        var mesh = NavMeshData.FromJson("""{ "polygons": [ { "vertices": [[-5, 0.5, -5], [-5, 0.5, 5], [5, 0.5, 5], [5, 0.5, -5]] } ] }""");
        new SceneObject("mesh").AddComponent<NavMeshSurface>().Data = mesh;
        var body = Body(new Vector3(0, 0.2f, 0), withCollider: false);

        GameLoop.Step();

        Assert.Equal(new Vector3(0, 0.5f, 0), body.Position); // below the ground: lifted onto it
    }

    [Fact]
    public void A_kinematic_body_and_a_body_over_nothing_stay_put_and_setting_the_position_stops_a_fall()
    {
        var overNothing = Body(new Vector3(0, 5, 0));
        GameLoop.Run(3);
        Assert.Equal(new Vector3(0, 5, 0), overNothing.Position);

        Floor(0f);
        var kinematic = Body(new Vector3(3, 5, 0));
        kinematic.IsKinematic = true;
        GameLoop.Run(3);
        Assert.Equal(new Vector3(3, 5, 0), kinematic.Position);

        GameLoop.Run(3); // the first body now has the floor under it and falls
        Assert.True(overNothing.Position.y < 5f);
        overNothing.Position = new Vector3(0, 4, 0);
        Assert.Equal(0f, overNothing.FallSpeed);
    }
}
