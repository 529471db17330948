using Engine.Templating;

namespace Engine.Tests.Scene;

public sealed class HierarchyTests : WorldTest
{
    [Theory]
    [InlineData("mixamorig:Hips/Spine")]
    [InlineData("Alert range")]
    [InlineData("tanhao(Clone)")]
    [InlineData("Root/shootline")]
    public void Find_follows_slash_separated_names_and_reaches_inactive_children(string path)
    {
        var root = new SceneObject("actor");
        var node = root.Transform;
        foreach (var name in path.Split('/'))
        {
            var child = new SceneObject(name, node);
            child.SetActive(false);
            node = child.Transform;
        }

        Assert.Same(node, root.Transform.Find(path));
        Assert.Null(root.Transform.Find(path + "/missing"));
    }

    [Fact]
    public void Global_find_sees_active_objects_only()
    {
        var nav = new SceneObject("Game1NavMesh");
        var finder = new SceneObject("NavPathFinder", nav.Transform);
        Assert.Same(finder, SceneObject.Find("Game1NavMesh/NavPathFinder"));
        Assert.Same(finder, SceneObject.Find("NavPathFinder"));
        finder.SetActive(false);
        Assert.Null(SceneObject.Find("Game1NavMesh/NavPathFinder"));
    }

    [Fact]
    public void Drawing_counts_follow_components_moves_copies_and_destroys()
    {
        var root = new SceneObject("root");
        var arm = new SceneObject("arm", root.Transform);
        var hand = new SceneObject("hand", arm.Transform);
        new SceneObject("anchor", hand.Transform).AddComponent<BoxCollider>();
        Assert.False(root.Transform.HasDrawingBelow);

        var shape = hand.AddComponent<ShapeRenderer>();
        hand.SetActive(false);
        Assert.True(root.Transform.HasDrawingBelow && arm.Transform.HasDrawingBelow && hand.DrawingComponents.Count == 1);
        Assert.Empty(arm.DrawingComponents);

        // A move takes the subtree's count from the old chain to the new one.
        var other = new SceneObject("other");
        hand.Transform.SetParent(other.Transform);
        Assert.False(root.Transform.HasDrawingBelow || arm.Transform.HasDrawingBelow);
        Assert.True(other.Transform.HasDrawingBelow);

        ComponentRegistry.Register<ShapeRenderer>();
        ComponentRegistry.Register<BoxCollider>();
        var copy = EngineObject.Instantiate(other, root.Transform);
        Assert.True(root.Transform.HasDrawingBelow);
        EngineObject.DestroyImmediate(copy);
        Assert.False(root.Transform.HasDrawingBelow);

        EngineObject.DestroyImmediate(shape);
        Assert.False(other.Transform.HasDrawingBelow);
        Assert.Empty(hand.DrawingComponents);

        arm.AddComponent<Animator>();
        Assert.True(root.Transform.HasDrawingBelow);
        EngineObject.DestroyImmediate(arm);
        Assert.False(root.Transform.HasDrawingBelow);
    }

    [Fact]
    public void Set_parent_keeps_or_resets_the_world_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(parent.Transform, true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), a.Transform.Position) < 1e-4f);

        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, false);
        // Forward of a node turned 90 degrees about y is +x in a left-handed frame.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), b.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Component_lookups_follow_hierarchy_order_and_activity()
    {
        var root = new SceneObject("root");
        var c1 = new SceneObject("c1", root.Transform);
        var c2 = new SceneObject("c2", root.Transform);
        var r1 = c1.AddComponent<ShapeRenderer>();
        var r2 = c2.AddComponent<ShapeRenderer>();
        Assert.Same(r1, root.GetComponentInChildren<ShapeRenderer>());
        c1.SetActive(false);
        Assert.Same(r2, root.GetComponentInChildren<ShapeRenderer>());
        Assert.Equal([r1, r2], root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true));
        Assert.Same(root.Transform, r2.GetComponentInParent<Transform>()!.Root);
    }

    [Fact]
    public void Instantiate_names_the_copy_and_places_it()
    {
        ComponentRegistry.Register<ShapeRenderer>();
        var template = ObjectTemplate.Parse("""
            { "name": "Deer", "components": [ { "type": "ShapeRenderer", "fields": { "Shape": "Sphere", "Color": "#FF0000" } } ],
              "children": [ { "name": "Point", "position": [0, 1, 0] } ] }
            """);
        var parent = new SceneObject("Animals");
        parent.Transform.Position = new Vector3(5, 0, 0);

        var atRoot = EngineObject.Instantiate(template);
        var under = EngineObject.Instantiate(template, parent.Transform);
        var placed = EngineObject.Instantiate(template, new Vector3(0, 0, 7), Quaternion.Identity, parent.Transform);

        Assert.Equal("Deer(Clone)", atRoot.Name);
        Assert.Null(atRoot.Transform.Parent);
        Assert.Same(parent.Transform, under.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), under.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 7), placed.Transform.Position) < 1e-5f);
        var shape = under.GetComponent<ShapeRenderer>()!;
        Assert.Equal(PrimitiveShape.Sphere, shape.Shape);
        Assert.Equal(new Color(1, 0, 0, 1), shape.Color);
        Assert.NotNull(under.Transform.Find("Point"));

        // A live object copies as it stands, and the copy of a copy is named once more.
        shape.Color = Color.Blue;
        var copy = EngineObject.Instantiate(under);
        Assert.Equal("Deer(Clone)(Clone)", copy.Name);
        Assert.Equal(Color.Blue, copy.GetComponent<ShapeRenderer>()!.Color);
    }

    [Fact]
    public void Objects_built_from_one_template_get_its_values_and_each_owns_its_lists()
    {
        ComponentRegistry.Register<ParticleSystem>();
        var template = ObjectTemplate.Parse("""
            { "name": "Burst", "components": [ { "type": "ParticleSystem", "fields": {
                "Duration": 1.5, "Shape": "Sphere", "StartColor": "#FFE27AFF", "Bursts": [ { "Time": 0, "Count": 10 } ] } } ] }
            """);
        var first = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        first.Bursts.Add(new ParticleBurst(0.5f, 3));
        first.Duration = 9f;
        var second = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;

        Assert.Equal(1.5f, second.Duration);
        Assert.Equal(ParticleShape.Sphere, second.Shape);
        Assert.Equal(first.StartColor, second.StartColor);
        Assert.Equal([new ParticleBurst(0f, 10)], second.Bursts);
        Assert.NotSame(first.Bursts, second.Bursts);
    }

    public sealed class Anchor
    {
        public string Key = string.Empty;

        public Transform? Root;
    }

    public sealed class Anchors : SceneComponent
    {
        public List<Anchor> Roots = [];
    }

    [Fact]
    public void Records_with_references_point_at_the_parts_of_each_copy()
    {
        ComponentRegistry.Register<Anchors>();
        var template = ObjectTemplate.Parse("""
            { "name": "Hunter", "components": [ { "type": "Anchors", "fields": { "Roots": [
                { "Key": "hand", "Root": "@Body/Hand" }, { "Key": "self", "Root": "@" }, { "Key": "none" } ] } } ],
              "children": [ { "name": "Body", "children": [ { "name": "Hand" } ] } ] }
            """);
        var built = EngineObject.Instantiate(template);
        var copy = EngineObject.Instantiate(built);
        var outside = new SceneObject("outside");
        built.GetComponent<Anchors>()!.Roots.Add(new Anchor { Key = "out", Root = outside.Transform });
        var copyOfCopy = EngineObject.Instantiate(built);

        foreach (var obj in new[] { built, copy, copyOfCopy })
        {
            var roots = obj.GetComponent<Anchors>()!.Roots;
            Assert.Equal(["hand", "self", "none"], roots.Take(3).Select(r => r.Key));
            Assert.Same(obj.Transform.Find("Body/Hand"), roots[0].Root);
            Assert.Same(obj.Transform, roots[1].Root);
            Assert.Null(roots[2].Root);
        }

        // A reference out of the copied tree stays the original's; the copy's list is its own.
        Assert.Same(outside.Transform, copyOfCopy.GetComponent<Anchors>()!.Roots[3].Root);
        Assert.NotSame(built.GetComponent<Anchors>()!.Roots, copyOfCopy.GetComponent<Anchors>()!.Roots);
        Assert.Equal(3, copy.GetComponent<Anchors>()!.Roots.Count);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_load()
    {
        var keep = new SceneObject("Builtin");
        EngineObject.DontDestroyOnLoad(keep);
        var gone = new SceneObject("level object");
        World.LoadScene("Next");
        Assert.True(EngineObject.IsAlive(keep));
        Assert.False(EngineObject.IsAlive(gone));
        Assert.Same(keep, SceneObject.Find("Builtin"));
        Assert.Equal("Next", World.ActiveScene.Name);
    }

    /// <summary>
    /// World positions stay right however reads and moves at different depths interleave: a part read since its
    /// parent moved, then the grandparent moved, is placed anew (the marking of moved parts stops early only below a
    /// part that is already marked).
    /// </summary>
    [Theory]
    [InlineData("read G, move C, read C, move P")]
    [InlineData("move P, read C, move C")]
    [InlineData("read G, move P, move P, read C, move C")]
    [InlineData("move C, move P, read P, move C")]
    public void World_positions_follow_every_move_whatever_was_read_in_between(string steps)
    {
        var p = new SceneObject("P").Transform;
        var c = new SceneObject("C", p).Transform;
        var g = new SceneObject("G", c).Transform;
        c.LocalPosition = new Vector3(0f, 1f, 0f);
        g.LocalPosition = new Vector3(0f, 0f, 1f);
        var moved = new Dictionary<string, Transform> { ["P"] = p, ["C"] = c, ["G"] = g };
        foreach (var step in steps.Split(", "))
        {
            var node = moved[step[^1..]];
            if (step.StartsWith("read", StringComparison.Ordinal)) _ = node.Position;
            else node.LocalPosition += new Vector3(1f, 0f, 0f);
        }

        var expected = p.LocalPosition + c.LocalPosition + g.LocalPosition;
        Assert.Equal(expected, g.Position);
        Assert.Equal(p.LocalPosition + c.LocalPosition, c.Position);
    }
}
