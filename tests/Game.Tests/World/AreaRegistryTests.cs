/*
 * Checks the lookup tables that scene objects fill when they wake: build areas, upgrade areas,
 * upgrade tags and level-up particles. Small helpers write templates as JSON and pass them to
 * Make, which names the object before it wakes, since names can be part of a key. The registries
 * outlive single objects, so the tests look at duplicates, destruction and a second scene load.
 * The two area registries are emptied as a whole when one of their areas is destroyed, whereas a
 * tag leaves by itself.
 */
using Engine;
using Engine.Templating;
using GameLogic;
using MyCommon;

namespace Game.Tests.Grounds;

/// <summary>The build and upgrade area registries, the upgrade tags and the level-up particles, built from scene content.</summary>
public sealed class AreaRegistryTests : ProcessTest
{
    public AreaRegistryTests()
        : base(0.1) => GameComponents.RegisterAll();

    // Root objects of a scene keep their own names, as the scene loader names them; components see the name when
    // they wake, so the copy is built inactive, named, then shown.
    static SceneObject Make(string json)
    {
        var template = ObjectTemplate.Parse(json);
        // The template's own flag is remembered and applied at the end, so an object declared
        // inactive stays inactive instead of being woken by this helper.
        bool active = template.Active;
        template.Active = false;
        var obj = EngineObject.Instantiate(template);
        obj.Name = template.Name;
        obj.SetActive(active);
        return obj;
    }

    /// <summary>
    /// The object is named "Lake2" but registered under "Lake_2", because the key is built from the
    /// two fields. The children argument is pasted into the JSON array as it stands, so it must be
    /// a comma-separated list of objects or empty.
    /// </summary>
    static BuildAreaInfo BuildArea(string area, int serial, string children = "") =>
        Make($$"""{ "name": "{{area}}{{serial}}", "components": [ { "type": "BuildAreaInfo", "fields": { "area": "{{area}}", "serial": {{serial}} } } ], "children": [ {{children}} ] }""")
            .GetComponent<BuildAreaInfo>()!;

    /// <summary>
    /// The template sets no category: the area takes it from the object name. "Focus" is placed
    /// first because the first child is the one the area focuses on.
    /// </summary>
    static UpgradeAreaInfo UpgradeArea(string name, int serial) =>
        Make($$"""{ "name": "{{name}}", "components": [ { "type": "UpgradeAreaInfo", "fields": { "serial": {{serial}} } } ], "children": [ { "name": "Focus" }, { "name": "Other" } ] }""")
            .GetComponent<UpgradeAreaInfo>()!;

    const string UnlockMarker = """
        { "name": "Unlock", "components": [ { "type": "Animator" } ], "children": [ { "name": "Arrow" } ] }
        """;

    /// <summary>
    /// The marker's animator starts without a controller, so a test that reads the Start parameter
    /// must call this first.
    /// </summary>
    static void GiveStartParameter(Animator animator) =>
        animator.RuntimeAnimatorController = AnimatorController.FromJson("""
            { "name": "Unlock", "states": [ { "name": "Idle" } ], "parameters": [ { "name": "Start", "type": "Bool" } ] }
            """);

    [Fact]
    public void Build_areas_are_found_by_name_and_serial_and_a_duplicate_key_keeps_the_first_with_an_error()
    {
        ExpectLog("BuildAreaInfo > duplicate key Lake_2, the first area stays registered");
        var first = BuildArea("Lake", 2);
        using var log = new LogCapture();
        var second = BuildArea("Lake", 2);

        Assert.Same(first, BuildAreaInfo.GetAreaInfo("Lake", 2));
        // A lookup by area and serial and one by the joined key must reach the same entry.
        Assert.Same(first, BuildAreaInfo.GetAreaInfo("Lake_2"));
        Assert.NotSame(second, BuildAreaInfo.GetAreaInfo("Lake_2"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("Lake_2"));

        Assert.Null(BuildAreaInfo.GetAreaInfo("Lake", 3));
        ExpectLog("BuildAreaInfo > GetAreaInfo > can't find info by Lake_3");
    }

    [Fact]
    public void Destroying_any_one_area_empties_its_whole_registry_and_only_its_own()
    {
        var lake = BuildArea("Lake", 1);
        BuildArea("Hill", 1);
        UpgradeArea("Garage", 1);
        UpgradeArea("Shop", 4);

        // Hill was not touched, yet its entry goes along with Lake's, since destroying one area
        // clears the registry. The upgrade areas are kept in a separate one and survive until
        // Garage is destroyed below.
        EngineObject.DestroyImmediate(lake.SceneObject);

        Assert.Null(BuildAreaInfo.GetAreaInfo("Hill", 1));
        ExpectLog("BuildAreaInfo > GetAreaInfo > can't find info by Hill_1");
        Assert.True(UpgradeAreaInfo.Exists("Shop_4"));

        EngineObject.DestroyImmediate(UpgradeAreaInfo.GetAreaInfo("Garage_1")!.SceneObject);
        Assert.False(UpgradeAreaInfo.Exists("Shop_4"));
        // A missing key gives an empty list here and null from the single lookup, which also logs.
        // Exists is the way to ask without an expected log line.
        Assert.Empty(UpgradeAreaInfo.GetAreaInfos("Shop", 4));
        Assert.Null(UpgradeAreaInfo.GetAreaInfo("Shop_4"));
        ExpectLog("UpgradeAreaInfo > GetAreaInfo > can't find info by Shop_4");
    }

    [Fact]
    public void A_second_scene_load_registers_its_areas_afresh_after_the_first_scene_emptied_the_registries()
    {
        // Both loads build identical content, so a stale entry left by the first scene would show
        // up as a duplicate or as a dead object.
        Scene Load() => World.LoadScene("Farm", _ =>
        {
            BuildArea("Lake", 1);
            BuildArea("Hill", 1);
            UpgradeArea("Garage", 1);
            Make("""{ "name": "Fx", "components": [ { "type": "LevelUpParticle", "fields": { "category": "car", "subtype": "jeep", "serial": 1 } }, { "type": "ParticleSystem", "fields": { "PlayOnAwake": false } } ] }""");
            Make("""{ "name": "Tag", "components": [ { "type": "UpgradeAreaTag", "fields": { "category": "car" } } ] }""");
        });

        Load();
        var firstLake = BuildAreaInfo.GetAreaInfo("Lake", 1);
        // The old areas must empty the registry before the new ones register. In the opposite
        // order the lookups below would find nothing.
        Load();

        var lake = BuildAreaInfo.GetAreaInfo("Lake", 1);
        Assert.NotNull(lake);
        Assert.NotSame(firstLake, lake);
        Assert.NotNull(BuildAreaInfo.GetAreaInfo("Hill", 1));
        Assert.NotNull(UpgradeAreaInfo.GetAreaInfo("Garage_1"));
        Assert.Equal(["car"], UpgradeAreaTag.GetKeys());
        // The key alone would not prove much, because a tag left from the first scene would have
        // the same one. The object behind it must be alive.
        Assert.True(UpgradeAreaTag.GetValue("car")!.Alive());

        LevelUpParticle.Play("car", "jeep", 1);
        // Single also proves that the first scene's particle system is gone.
        Assert.True(Assert.Single(SceneObject.FindObjectsOfType<ParticleSystem>()).IsPlaying);
    }

    [Fact]
    public void The_unlock_marker_is_a_child_or_else_a_sibling_and_drives_the_start_parameter_only_while_shown()
    {
        // This area has the marker as its own child, plus a "Pos" child to focus on. The one below
        // has neither and must use the marker beside it under the common parent.
        var own = BuildArea("Lake", 1, UnlockMarker + """, { "name": "Pos" }""");
        var parent = Make($$"""{ "name": "Group", "children": [ {{UnlockMarker}}, { "name": "Hill1", "components": [ { "type": "BuildAreaInfo", "fields": { "area": "Hill", "serial": 1 } } ] } ] }""");
        var beside = parent.GetComponentInChildren<BuildAreaInfo>()!;

        Assert.Same(own.Transform.Find("Pos"), own.Focus());
        // Without a "Pos" child there is no focus point; the marker next to the area isn't used in
        // its place.
        Assert.Null(beside.Focus());
        Assert.Same(parent.Transform.Find("Unlock"), beside.UnlockTrans);
        Assert.Same(parent.Transform.Find("Unlock/Arrow"), beside.ArrowTrans);
        Assert.Same(parent.Transform.Find("Unlock")!.SceneObject.GetComponent<Animator>(), beside.UnlockAnimator);

        var animator = own.UnlockAnimator!;
        GiveStartParameter(animator);
        own.PlayAnimation(true);
        Assert.True(animator.GetBool(BuildAreaInfo.Start));

        // Start is true from the call above, so a PlayAnimation(false) that is ignored can be
        // recognised by the value staying true.
        own.PlusActive(false);
        own.PlayAnimation(false);
        Assert.True(animator.GetBool("Start"));
        own.PlusActive(true);
        // Now the marker itself is switched on again but its area is hidden, which must block the
        // parameter just the same.
        own.Active(false);
        own.PlayAnimation(false);
        Assert.True(animator.GetBool("Start"));
        Assert.False(own.SceneObject.ActiveSelf);

        own.ArrowActive(false);
        Assert.False(own.ArrowTrans!.SceneObject.ActiveSelf);

        // An area without any marker does nothing and finds one that appears later.
        var bare = BuildArea("Field", 1);
        bare.PlayAnimation(true);
        bare.ArrowActive(true);
        Assert.Null(bare.UnlockTrans);
        // An instantiated copy doesn't keep the template's plain name, so it is renamed; the area
        // looks for a child called "Unlock".
        EngineObject.Instantiate(ObjectTemplate.Parse(UnlockMarker), bare.Transform).Name = "Unlock";
        Assert.NotNull(bare.UnlockTrans);
    }

    [Fact]
    public void Upgrade_areas_are_keyed_by_object_name_and_serial_and_focus_on_their_first_child()
    {
        var garage = UpgradeArea("Garage", 3);
        var duplicate = UpgradeArea("Garage", 3);

        Assert.True(UpgradeAreaInfo.Exists("Garage_3"));
        Assert.Equal("Garage", garage.Category);
        Assert.Same(garage, UpgradeAreaInfo.GetAreaInfo("Garage_3"));
        // The second object with the same key is absent from the list, so it holds the first
        // registration and not every match.
        Assert.Equal([garage], UpgradeAreaInfo.GetAreaInfos("Garage", 3));
        // Keys are case-sensitive.
        Assert.Empty(UpgradeAreaInfo.GetAreaInfos("garage", 3));
        Assert.Same(garage.Transform.Find("Focus"), garage.Focus());

        // An unregistered duplicate can still be switched through its own reference.
        duplicate.Active(false);
        Assert.False(duplicate.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The tags differ from the areas in how they leave: destroying the second "car" changes
    /// nothing as it never owned the entry, and destroying the first removes "car" but keeps
    /// "boat".
    /// </summary>
    [Fact]
    public void Upgrade_tags_keep_the_first_object_per_category_and_leave_only_with_it()
    {
        SceneObject Tag(string category) =>
            Make($$"""{ "name": "{{category}}", "components": [ { "type": "UpgradeAreaTag", "fields": { "category": "{{category}}" } } ] }""");

        var first = Tag("car");
        var second = Tag("car");
        Tag("boat");

        Assert.Equal(["car", "boat"], UpgradeAreaTag.GetKeys());
        Assert.Same(first, UpgradeAreaTag.GetValue("car"));
        Assert.Null(UpgradeAreaTag.GetValue("plane"));

        EngineObject.DestroyImmediate(second);
        Assert.Same(first, UpgradeAreaTag.GetValue("car"));
        EngineObject.DestroyImmediate(first);
        Assert.Null(UpgradeAreaTag.GetValue("car"));
        Assert.Equal(["boat"], UpgradeAreaTag.GetKeys());

        Tag("car");
        // The new "car" is listed after "boat" because keys follow the order of registration and
        // its old place was given up.
        Assert.Equal(["boat", "car"], UpgradeAreaTag.GetKeys());
        Assert.Equal(2, UpgradeAreaTag.GetArea().Count);
    }

    [Fact]
    public void Level_up_particles_play_by_key_and_a_recreated_one_is_registered_again()
    {
        // The particle system sits on an inactive child, so the component has to search inactive
        // objects to find it.
        const string template = """
            { "name": "Fx", "components": [ { "type": "LevelUpParticle", "fields": { "category": "car", "subtype": "jeep", "serial": 2 } } ],
              "children": [ { "name": "Burst", "active": false, "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": false } } ] } ] }
            """;
        var fx = Make(template).GetComponent<LevelUpParticle>()!;
        var burst = fx.Particle!;
        Assert.Same(fx.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleSystem>(), burst);

        // A different serial and a different letter case are both misses, and a miss must leave
        // the burst alone without throwing.
        LevelUpParticle.Play("car", "jeep", 3);
        LevelUpParticle.Play("car", "Jeep", 2);
        Assert.False(burst.IsPlaying);

        LevelUpParticle.Play("car", "jeep", 2);
        Assert.True(burst.IsPlaying);

        EngineObject.DestroyImmediate(fx.SceneObject);
        // With the object destroyed, this call must not reach the dead particle system. The entry
        // has to be free as well, so that the copy made next can register under the same key.
        LevelUpParticle.Play("car", "jeep", 2);
        var again = Make(template).GetComponent<LevelUpParticle>()!;
        LevelUpParticle.Play("car", "jeep", 2);
        Assert.True(again.Particle!.IsPlaying);
    }
}
