/*
 * Exercises four authoring components: the bridge, the fractal, the upgrade level and the template
 * spawner. Each test builds its own scene objects, advances frames with GameLoop.Step or
 * GameLoop.Run, and then checks child names, positions or recorded callbacks. A frame lasts 0.1 s,
 * so frame counts in the tests translate directly into game seconds. LevelObject and SpawnScene
 * build the starting hierarchies, and the expected name lists depend on exactly what those two
 * create and in which order.
 */
using Engine;
using Engine.Templating;
using MyCommon;

namespace Game.Tests.Shell.DevTools;

/// <summary>The authoring components on a fresh world with a fixed 0.1 s step.</summary>
public sealed class SceneToolTests : ProcessTest
{
    public SceneToolTests()
        : base(0.1)
    {
        // xUnit builds a new instance of the class for each test case, so this registration runs
        // again before each one, ahead of the first AddComponent.
        GameComponents.RegisterAll();
        EngineComponents.RegisterAll();
    }

    /// <summary>
    /// Passes only when the distance is strictly below the tolerance, which absorbs the rounding of
    /// rotations and of the screen projection. A NaN coordinate fails, because a comparison with
    /// NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Lists direct children only, in sibling order, so comparing the result also checks the order
    /// in which children were added.
    /// </summary>
    static string[] ChildNames(Transform t) => [.. t.Children.Select(c => c.SceneObject.Name)];

    // ----- TestTSBridge -----

    [Fact]
    public void The_test_bridge_answers_the_scene_values_and_finishes_circles_in_game_time()
    {
        var bridge = new SceneObject("bridge").AddComponent<TestTSBridge>();
        bridge.HuntRange = 7f;
        GameLoop.Step();
        // The arguments differ between the two HuntRange calls, yet both answers equal the
        // component's field.
        Assert.Equal(7f, Marrowick.TSBridge.HuntRange!(3, 11));
        Assert.Equal(1f, Marrowick.TSBridge.DizzTime!(0, 0));
        Assert.Equal(string.Empty, Marrowick.TSBridge.ShotEffect!(5));
        bridge.HuntRange = 9f; // read when the callback runs
        Assert.Equal(9f, Marrowick.TSBridge.HuntRange!(0, 0));

        int finished = 0;
        var circle = new Marrowick.CircleParam(null, 2f, _ => finished++, null, Vector3.Zero, null, null);
        Marrowick.TSBridge.CircleAction!(circle);
        // With the time scale at zero, 30 frames add no game time, so a circle of 2 s must not
        // finish however many frames pass.
        Time.TimeScale = 0f;
        GameLoop.Run(30);
        Assert.Equal(0, finished);
        Time.TimeScale = 1f;
        // 19 frames of 0.1 s make 1.9 s, just short of the 2 s duration.
        GameLoop.Run(19);
        Assert.Equal(0, finished);
        // Three more frames bring the total to 2.2 s. The spare frames keep the test independent
        // of rounding in the summed time and of the exact frame that crosses 2 s.
        GameLoop.Run(3);
        Assert.Equal(1, finished);
        // Another 3 s, longer than the whole circle, shows that the callback is not repeated.
        GameLoop.Run(30);
        Assert.Equal(1, finished);
    }

    // ----- Fractal -----

    [Fact]
    public void A_fractal_of_depth_four_grows_to_156_objects_named_in_start_order()
    {
        var root = new SceneObject("cube");
        root.AddComponent<Fractal>();

        // The tree has four generations, of 1, 5, 25 and 125 objects, which add up to 156. Six
        // frames leave room for each generation to create the next one.
        GameLoop.Run(6);

        Assert.Equal(156, root.GetComponentsInChildren<Fractal>().Count);
        Assert.Equal(156, Fractal.Serial);
        Assert.Single(World.ActiveScene.GetRootObjects());
        Assert.Equal("Fractal", root.Name);
        // The first number falls by one per generation, from 3 for the root's children, and the
        // second is a running serial. The serial keeps all names distinct across the tree.
        Assert.Equal(["Fractal3_1", "Fractal3_2", "Fractal3_3", "Fractal3_4", "Fractal3_5"], ChildNames(root.Transform));
        Assert.Equal(156, root.GetComponentsInChildren<Transform>().Select(t => t.SceneObject.Name).Distinct().Count());

        var up = root.Transform.GetChild(0);
        var right = root.Transform.GetChild(1);
        // For a unit cube, 0.75 is 0.5 + 0.25, the half sizes of the parent and of its half-size
        // copy, so the two faces touch.
        Near(new Vector3(0, 0.75f, 0), up.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), up.LocalScale);
        Near(new Vector3(0.75f, 0, 0), right.LocalPosition);
        // Turning by -90 degrees about Z points the copy's own up axis to the right, so its up
        // copy grows outward, away from the root.
        Assert.True(right.LocalRotation == Quaternion.Euler(0, 0, -90));
        Assert.True(root.Transform.GetChild(3).LocalRotation == Quaternion.Euler(90, 0, 0));
        // Placements compound down the tree: the up copy of the up copy sits 0.75 + 0.375 above the root.
        Near(new Vector3(0, 1.125f, 0), up.GetChild(0).Position);
        // Depth-1 copies stop.
        Assert.Equal(0, up.GetChild(0).GetChild(0).ChildCount);
        // The three inner generations have five children each, 31 objects in all. The remaining
        // 125 are leaves.
        Assert.Equal(1 + 5 + 25, root.GetComponentsInChildren<Transform>().Count(t => t.ChildCount == 5));
    }

    // ----- UpgradeTemplateLevel -----

    static UpgradeTemplateLevel LevelObject()
    {
        // "Points" has a child of its own, to show whether its content survives, and "old" stands
        // for a leftover that a rebuild has to clear.
        var obj = new SceneObject("upgrade");
        var points = new SceneObject("Points", obj.Transform);
        _ = new SceneObject("spot", points.Transform);
        _ = new SceneObject("old", obj.Transform);
        return obj.AddComponent<UpgradeTemplateLevel>();
    }

    /// <summary>
    /// Children are numbered from 0 up to and including the whole part of the level, so 2.5 gives
    /// 0, 1 and 2, and 0 still gives one. A negative level or NaN gives none, but the old children
    /// are cleared all the same.
    /// </summary>
    [Theory]
    [InlineData(2.5f, new[] { "Points", "0", "1", "2" })]
    [InlineData(0f, new[] { "Points", "0" })]
    [InlineData(-1f, new[] { "Points" })]
    [InlineData(float.NaN, new[] { "Points" })]
    public void Setting_the_level_keeps_points_and_adds_one_child_per_whole_level(float level, string[] expected)
    {
        var upgrade = LevelObject();
        // Adds a marker child first, so the expected lists also show that setting the level
        // removes markers along with "old".
        upgrade.unlockPersonPoint = true;

        upgrade.Level = level;

        Assert.Equal(expected, ChildNames(upgrade.Transform));
        Assert.Equal(["spot"], ChildNames(upgrade.Transform.GetChild(0)));
        Assert.All(upgrade.Transform.Children, c => Assert.Equal(Vector3.Zero, c.LocalPosition));
    }

    [Theory]
    [InlineData(nameof(UpgradeTemplateLevel.unlockPersonPoint), "personPoint", true)]
    [InlineData(nameof(UpgradeTemplateLevel.upgradeEffectPoint), "upgradeEffect", true)]
    [InlineData(nameof(UpgradeTemplateLevel.unlockEffectPoint), "unlockEffect", true)]
    [InlineData(nameof(UpgradeTemplateLevel.areaUnlockPoint), "areaunlock", true)]
    [InlineData(nameof(UpgradeTemplateLevel.childUpgradeUnlockPoint), "childUnlock", false)]
    public void Each_flag_adds_or_removes_its_one_marker_child(string property, string marker, bool initially)
    {
        // Four flags read true here although no marker child exists yet, so a flag's value cannot
        // be inferred from the children.
        var upgrade = LevelObject();
        // GetProperty finds public properties only. Turning one of these members into a field
        // would give null here.
        var flag = typeof(UpgradeTemplateLevel).GetProperty(property)!;
        Assert.Equal(initially, flag.GetValue(upgrade));

        flag.SetValue(upgrade, true);
        // The repeated assignment must not add a second marker. Unlike setting the level, it also
        // leaves "old" in place.
        flag.SetValue(upgrade, true);
        Assert.Equal(["Points", "old", marker], ChildNames(upgrade.Transform));
        Assert.Equal(true, flag.GetValue(upgrade));

        flag.SetValue(upgrade, false);
        Assert.Equal(["Points", "old"], ChildNames(upgrade.Transform));
        Assert.Equal(false, flag.GetValue(upgrade));
    }

    [Fact]
    public void A_copy_carries_the_stored_values_and_the_children_once()
    {
        var upgrade = LevelObject();
        upgrade.Level = 1f;
        // This flag starts as true, so false on the copy can only come from the stored value and
        // not from a default.
        upgrade.areaUnlockPoint = false;
        upgrade.childUpgradeUnlockPoint = true;

        var copy = EngineObject.Instantiate(upgrade.SceneObject).GetComponent<UpgradeTemplateLevel>()!;

        // Had the copy built its children again on top of the cloned ones, names would appear
        // twice in this list.
        Assert.Equal(["Points", "0", "1", "childUnlock"], ChildNames(copy.Transform));
        Assert.Equal(1f, copy.Level);
        Assert.False(copy.areaUnlockPoint);
        Assert.True(copy.childUpgradeUnlockPoint);
    }

    // ----- TemplateSpawner -----

    static (TemplateSpawner Spawner, Camera Camera) SpawnScene(params string[] names)
    {
        var ground = new SceneObject("ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0 and reaches from
        // -10 to 10 in x and z.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);

        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 10, -10);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();

        var spawner = new SceneObject("spawner").AddComponent<TemplateSpawner>();
        // The templates carry a 45 degree turn so that the spawn test can tell an unrotated copy
        // from one that took the template's rotation.
        spawner.templates = [.. names.Select(n => new ObjectTemplate { Name = n, Rotation = [0, 45, 0] })];
        spawner.sceneCamera = camera;
        return (spawner, camera);
    }

    static void PointAt(Vector2 screen) => Input.SetPointer(screen, false, false, false, Vector2.Zero);

    [Fact]
    public void Spawn_places_an_unrotated_copy_where_the_pointer_ray_meets_the_ground()
    {
        var (spawner, camera) = SpawnScene("tree", "rock");
        GameLoop.Step();
        var target = new Vector3(3, 0, 4);
        // Projecting a known ground point to the screen and letting the spawner cast the ray back
        // avoids hard-coded pixels. The range checks make sure that the point is in view.
        var screen = camera.WorldToScreenPoint(target);
        Assert.InRange(screen.x, 0, 1280);
        Assert.InRange(screen.y, 0, 720);
        PointAt(new Vector2(screen.x, screen.y));

        spawner.SpawnTemplate();

        var copy = Assert.Single(World.ActiveScene.GetRootObjects(), o => o.Name == "tree(Clone)");
        Near(target, copy.Transform.Position);
        Assert.True(copy.Transform.Rotation == Quaternion.Identity);

        // A pointer near the top of the screen looks past the ground and misses: nothing more is made.
        PointAt(new Vector2(640, 719));
        spawner.SpawnTemplate();
        Assert.Equal(["ground", "camera", "spawner", "tree(Clone)"], World.ActiveScene.GetRootObjects().Select(o => o.Name));
    }

    /// <summary>
    /// The index starts at 0 and wraps over three templates. One step back goes 0 to 2, three steps
    /// forward go 0, 1, 2, 0, and back, back, forward goes 0, 2, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, "tent")]
    [InlineData(new[] { true }, "rock")]
    [InlineData(new[] { true, true, true }, "tree")]
    [InlineData(new[] { false, false, true }, "tent")]
    public void Changing_the_template_wraps_at_both_ends_and_the_name_follows_each_frame(bool[] steps, string expected)
    {
        var (spawner, _) = SpawnScene("tree", "rock", "tent");
        GameLoop.Step();
        Assert.Equal("tree", spawner.nameOfTheTemplate);

        foreach (bool step in steps) spawner.ChangeTemplateIntex(step);
        GameLoop.Step();

        Assert.Equal(expected, spawner.nameOfTheTemplate);
    }

    [Fact]
    public void Without_templates_the_name_stays_and_nothing_is_spawned()
    {
        var (spawner, _) = SpawnScene();
        spawner.nameOfTheTemplate = "as set in the scene";
        // The screen centre looks at the origin, which is on the ground, so the empty template
        // list and not a missed ray is why nothing appears.
        PointAt(new Vector2(640, 360));
        GameLoop.Step();

        spawner.ChangeTemplateIntex(false);
        spawner.SpawnTemplate();
        GameLoop.Step();

        Assert.Equal("as set in the scene", spawner.nameOfTheTemplate);
        // The three roots are the ground, the camera and the spawner.
        Assert.Equal(3, World.ActiveScene.RootCount);
    }
}
