/*
 * Checks the Transform helpers for finding children, changing flags in bulk, destroying, physics
 * queries, hit tests and renderer visibility, along with the scene object lookup, liveness and
 * animation length helpers. A test builds a small tree with Make or Ball, calls a helper, and
 * compares the objects, names or order it returns. The objects go into the shared active scene, so
 * a query sees every collider the test has made. Destroy takes effect only at the end of a frame,
 * so tests call GameLoop.Step before expecting an object to be gone, or use DestroyImmediate.
 */
using Engine;
using MyCommon;

namespace Game.Tests.Common;

public sealed class TransformExtensionTests : ProcessTest
{
    /// <summary>
    /// The screen size fixes the centre that the hit test aims at, (400, 300).
    /// </summary>
    public TransformExtensionTests()
        : base(0.1) => Screen.SetSize(800, 600);

    /// <summary>A marker component for the component-typed forms.</summary>
    sealed class Tag : SceneComponent
    {
        public int Value;
    }

    /// <summary>
    /// The position is set after the parent, so parenting cannot change it, and the active flag
    /// comes last, once the object is in place.
    /// </summary>
    static Transform Make(string name, Transform? parent = null, bool active = true, Vector3 position = default)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        obj.SetActive(active);
        return obj.Transform;
    }

    static List<string> Names(IEnumerable<Transform> transforms) => [.. transforms.Select(t => t.SceneObject.Name)];

    [Fact]
    public void FindChild_searches_breadth_first_and_never_tests_self()
    {
        // The root bears the searched name itself, so a search that tested its own starting point
        // would return it.
        var root = Make("match");
        var a = Make("a", root);
        var b = Make("b", root);
        Make("match", a); // a grandchild
        var bMatch = Make("match", b);

        Assert.Null(root.FindChild(t => t.SceneObject.Name == "match"));
        var deep = root.FindChild(t => t.SceneObject.Name == "match", recursion: true);
        // Two grandchildren match, and the one under the earlier child wins.
        Assert.Same(a.GetChild(0), deep);

        // Of a matching child and a matching grandchild, the child (level order).
        var c = Make("c", a);
        // This match lies three levels down under the first child, so a depth-first search would
        // meet it before the direct child made on the next line.
        Make("x", c);
        var late = Make("x", root);
        Assert.Same(late, root.FindChild(t => t.SceneObject.Name == "x", recursion: true));
        Assert.NotSame(bMatch, deep);
    }

    [Fact]
    public void First_active_and_inactive_children_use_the_own_flag()
    {
        var root = Make("root");
        // The hidden child is made first, so returning simply the first child would give the wrong
        // answer to the active search.
        var hidden = Make("hidden", root, active: false);
        var shown = Make("shown", root);
        hidden.SceneObject.AddComponent<Tag>();
        shown.SceneObject.AddComponent<Tag>().Value = 2;

        Assert.Same(shown, root.FindFirstActiveChild());
        Assert.Same(hidden, root.FindFirstInactiveChild());
        Assert.Equal(2, root.FindFirstActiveChild<Tag>()?.Value);
        Assert.Same(hidden.SceneObject, root.FindFirstInactiveChild<Tag>()?.SceneObject);

        // A child under an inactive parent is still "active" by its own flag.
        root.SceneObject.SetActive(false);
        Assert.Same(shown, root.FindFirstActiveChild());
        // The search itself still works from an inactive root, and the property pattern is simply
        // false for a null component.
        Assert.Equal(2, root.FindChild<Tag>(t => t is { Value: 2 })?.Value);
    }

    [Fact]
    public void Children_lists_keep_child_order_with_empty_entries_and_paths()
    {
        var root = Make("root");
        var a = Make("a", root);
        Make("b", root);
        a.SceneObject.AddComponent<Tag>().Value = 1;
        var inner = Make("inner", a);
        Make("leaf", inner).SceneObject.AddComponent<Tag>().Value = 7;

        var tags = root.GetChildren<Tag>();
        // The list has one entry per child, null where the child lacks the component, so an index
        // in it is also the child's index.
        Assert.Equal(2, tags.Count);
        Assert.Equal(1, tags[0]?.Value);
        Assert.Null(tags[1]);
        // The path names the parent whose children are listed, not the children themselves; an
        // unknown path gives an empty list and not null.
        Assert.Equal([7], root.GetChildren<Tag>("a/inner").Select(t => t!.Value));
        Assert.Empty(root.GetChildren<Tag>("nowhere"));
        Assert.Equal(7, root.Find<Tag>("a/inner/leaf")?.Value);
        // Here the transform exists but has no Tag, while the next path leads nowhere; both give
        // null, so a caller cannot tell the two cases apart.
        Assert.Null(root.Find<Tag>("a/inner"));
        Assert.Null(root.Find<Tag>("missing"));
    }

    [Fact]
    public void Setting_flags_on_children_leaves_self_and_recurses_parent_first()
    {
        var root = Make("root");
        root.SceneObject.Layer = 0;
        root.SceneObject.AddComponent<Tag>();
        var a = Make("a", root);
        // Made inactive so that the recursive calls below show that they reach inactive objects
        // too.
        var grand = Make("grand", a, active: false);
        var aTag = a.SceneObject.AddComponent<Tag>();
        var grandTag = grand.SceneObject.AddComponent<Tag>();

        root.SetLayerAllChildren("WorldUI");
        // Without recursion only the direct child changes; the root and the grandchild stay on
        // layer 0.
        Assert.Equal([0, 9, 0], new[] { root, a, grand }.Select(t => t.SceneObject.Layer));
        root.SetLayerAllChildren("UI", recursive: true);
        Assert.Equal([0, 5, 5], new[] { root, a, grand }.Select(t => t.SceneObject.Layer));
        // An unknown layer name must leave the layers as they are, so the grandchild stays on 5.
        root.SetLayerAllChildren("No Such Layer", recursive: true);
        Assert.Equal(5, grand.SceneObject.Layer);

        root.SetEnabledComponentsInChildren<Tag>(false);
        Assert.Equal([true, false, true], new[] { root.SceneObject.GetComponent<Tag>()!, aTag, grandTag }.Select(t => t.Enabled));
        root.SetEnabledComponentsInChildren<Tag>(false, recursive: true);
        Assert.False(grandTag.Enabled);

        // Switched on first, so that the recursive call has something to switch off.
        grand.SceneObject.SetActive(true);
        root.SetActiveAllChildren(false, recursive: true);
        Assert.True(root.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(grand.SceneObject.ActiveSelf);
        root.SetActiveAllChildren(true);
        Assert.True(a.SceneObject.ActiveSelf);
        // The plain call restores only the direct child. The grandchild's own flag stays false, so
        // undoing a recursive change needs a recursive call.
        Assert.False(grand.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Destroying_all_children_takes_every_one_and_gone_objects_are_skipped()
    {
        var root = Make("root");
        var kids = new[] { Make("a", root), Make("b", root), Make("c", root) };

        // Every child has to be reached although the helper changes the very list it works from.
        root.DestroyAllChildren();
        Assert.Equal(3, root.ChildCount); // the engine defers the destruction to the end of the frame
        GameLoop.Step();
        Assert.All(kids, k => Assert.True(k.IsNull()));
        Assert.Null(root.FindChild(_ => true, recursion: true));
        Assert.Empty(root.GetChildren<Tag>());

        // Operations on a destroyed transform do nothing and find nothing.
        var gone = Make("gone");
        Make("child", gone);
        // The reference stays non-null in C# while the engine object is gone, so the calls below
        // test the helpers' own check for destroyed objects.
        EngineObject.DestroyImmediate(gone.SceneObject);
        gone.SetActiveAllChildren(false, recursive: true);
        gone.DestroyAllChildren();
        Assert.Null(gone.FindChild(_ => true));
        Assert.Null(gone.Find<Tag>("child"));
        Assert.Null(gone.FindNearest3D(5f, -1));
        Assert.Null(gone.RayCast3D());
        Assert.False(gone.HitTest(new Vector2(1, 1)));
    }

    /// <summary>
    /// Returns the collider and not the transform; callers read Transform from it when they need
    /// the other.
    /// </summary>
    static SphereCollider Ball(string name, Vector3 position, int layer = 0)
    {
        var t = Make(name, position: position);
        t.SceneObject.Layer = layer;
        return t.SceneObject.AddComponent<SphereCollider>();
    }

    [Fact]
    public void Nearest_and_nearby_queries_skip_self_and_keep_the_engines_order()
    {
        var self = Ball("self", Vector3.Zero).Transform;
        var first = Ball("first", new Vector3(2, 0, 0)).Transform;
        var second = Ball("second", new Vector3(0, 0, -2)).Transform;
        var tagged = Ball("tagged", new Vector3(0, 3, 0)).Transform;
        tagged.SceneObject.AddComponent<Tag>().Value = 3;
        Ball("other layer", new Vector3(1, 0, 0), layer: 4);
        // Sets every layer bit but the fourth, which hides the ball at distance 1, otherwise the
        // nearest.
        const int Mask = ~(1 << 4);

        // The first and second balls are both 2 units away, and the tie goes to the one the engine
        // lists first.
        Assert.Same(first, self.FindNearest3D(10f, Mask));
        // The filter gets the candidate and then the searching transform; refusing the first ball
        // leaves the second as nearest.
        Assert.Same(second, self.FindNearest3D(10f, Mask, (c, s) => c != first && s == self));
        Assert.Equal(3, self.FindNearest3D<Tag>(10f, Mask)?.Value);
        Assert.Equal(["first", "second", "tagged"], Names(self.FindAllNearby3D(10f, Mask)));
        // Only the second ball has a negative z, so it alone drops out and the rest keep their
        // order.
        Assert.Equal(["first", "tagged"], Names(self.FindAllNearby3D(10f, Mask, (c, _) => c.Position.z >= 0)));
        Assert.Equal([3], self.FindAllNearby3D<Tag>(10f, -1).Select(t => t.Value));

        var buffer = new Collider[8];
        Assert.Same(first, self.FindNearest3DNonAlloc(10f, buffer, Mask));
        Assert.Equal(["second", "tagged"], Names(self.FindAllNearby3DNonAlloc(10f, buffer, Mask, (c, _) => c != first)));
        var seen = new List<string>();
        int count = self.ForEachAllNearby3D(10f, buffer, Mask, t => seen.Add(t.SceneObject.Name));
        Assert.Equal(4, count); // the engine's count includes self
        Assert.Equal(["first", "second", "tagged"], seen);
        var tags = new List<int>();
        // With the mask open the engine counts five colliders, self and the other layer included,
        // but the action runs only for the one with a Tag. The returned count is therefore not the
        // number of calls.
        Assert.Equal(5, self.ForEachAllNearby3D<Tag>(10f, buffer, -1, t => tags.Add(t.Value)));
        Assert.Equal([3], tags);
        // An empty buffer leaves no room for results, so the count is 0 and the action must not
        // run.
        Assert.Equal(0, self.ForEachAllNearby3D(10f, [], Mask, _ => Assert.Fail("nothing was listed")));
        Assert.Equal(3, self.FindAllNearby3DNonAlloc<Tag>(10f, buffer, -1).Single().Value);
        Assert.Equal(3, self.FindNearest3DNonAlloc<Tag>(10f, buffer, -1)?.Value);
    }

    [Fact]
    public void Ray_casts_follow_the_forward_axis_or_a_direction_and_skip_layer_two()
    {
        var shooter = Make("shooter");
        var target = Ball("target", new Vector3(0, 0, 5));
        target.SceneObject.AddComponent<Tag>().Value = 4;
        var side = Ball("side", new Vector3(5, 0, 0));
        Ball("ignored", new Vector3(0, 0, 2), layer: 2);

        // With no arguments the ray runs along the forward axis. The ball at z = 2 stands in the
        // way but is on layer 2, which the default mask leaves out.
        Assert.Same(target.Transform, shooter.RayCast3D());
        Assert.Null(shooter.RayCast3D(maxDistance: 3f));
        // A mask of -1 takes in every layer, so the nearer ball now stops the ray.
        Assert.Equal("ignored", shooter.RayCast3D(maxDistance: 10f, layerMask: -1)?.SceneObject.Name);
        // The direction has length 2, showing that callers need not normalise it.
        Assert.Same(side.Transform, shooter.RayCast3D(new Vector3(2, 0, 0)));
        Assert.Equal(4, shooter.RayCast3D<Tag>()?.Value);
        // The ray does hit the side ball, but that one has no Tag, so the typed form gives null.
        Assert.Null(shooter.RayCast3D<Tag>(Vector3.Right));
        Assert.Null(shooter.RayCast3D(Vector3.Up));
    }

    [Fact]
    public void The_hit_test_asks_whether_the_main_cameras_first_hit_is_self()
    {
        var camera = Make("camera", position: new Vector3(0, 0, -10)).SceneObject;
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var front = Ball("front", new Vector3(0, 0, 0));
        var back = Ball("back", new Vector3(0, 0, 5));
        var centre = new Vector2(400, 300);

        Assert.True(front.Transform.HitTest(centre));
        // The back ball lies on the same ray behind the front one; being hit second is not enough.
        Assert.False(back.Transform.HitTest(centre));
        Assert.False(front.Transform.HitTest(new Vector2(10, 10)));

        // The form without a point reads the pointer position from Input, so that has to be set
        // first.
        Input.SetPointer(centre, false, false, false, Vector2.Zero);
        Assert.True(front.Transform.HitTest());
        EngineObject.DestroyImmediate(camera);
        // With the main camera gone there is no ray to cast, and the answer is false instead of an
        // error.
        Assert.False(front.Transform.HitTest(centre));
    }

    [Fact]
    public void Show_hide_and_blink_reach_renderers_of_active_descendants()
    {
        var root = Make("root");
        var own = root.SceneObject.AddComponent<ShapeRenderer>();
        var child = Make("child", root).SceneObject.AddComponent<ShapeRenderer>();
        var hidden = Make("hidden", root, active: false).SceneObject.AddComponent<ShapeRenderer>();

        root.Hide();
        // Hiding includes the root's own renderer but passes over the one on the inactive child,
        // which stays enabled.
        Assert.Equal([false, false, true], new[] { own, child, hidden }.Select(r => r.Enabled));
        child.Enabled = true;
        // Blink inverts each renderer by itself: the root's goes from off to on and the child's
        // from on to off, so the two do not fall into step.
        root.Blink();
        Assert.Equal([true, false, true], new[] { own, child, hidden }.Select(r => r.Enabled));
        // Switched off by hand so that Show would visibly change it if it reached inactive
        // objects.
        hidden.Enabled = false;
        root.Show();
        Assert.Equal([true, true, false], new[] { own, child, hidden }.Select(r => r.Enabled));
    }

    [Fact]
    public void Scene_object_lookup_falls_back_to_roots_and_reaches_inactive_children()
    {
        var root = Make("Holder", active: false);
        var hiddenChild = Make("Inner", root);
        var slashed = Make("/Odd");

        Assert.Null(SceneObject.Find("Holder/Inner"));
        // The engine's own find misses the inactive tree, so the helper matches the first path
        // part against the scene's roots and looks for the rest below that root.
        Assert.Same(hiddenChild.SceneObject, SceneObjectUtil.FindSceneObject("Holder/Inner"));
        Assert.Same(root.SceneObject, SceneObjectUtil.FindSceneObject("Holder"));
        // A root whose name itself starts with a slash is still found by its whole name.
        Assert.Same(slashed.SceneObject, SceneObjectUtil.FindSceneObject("/Odd"));
        Assert.Null(SceneObjectUtil.FindSceneObject("Holder/Missing"));
        Assert.Null(SceneObjectUtil.FindSceneObject("Nobody/Inner"));
        Assert.Null(SceneObjectUtil.FindSceneObject(""));

        // An active object deep in the tree is found by the global find first.
        var active = Make("Deep", Make("Top"));
        // Deep is not a root, so matching root names alone would miss it.
        Assert.Same(active.SceneObject, SceneObjectUtil.FindSceneObject("Deep"));

        SceneObjectUtil.DestroyAllSceneObjects();
        // No frame is stepped in between, so the helper has to empty the scene at once and not at
        // the end of the frame.
        Assert.Empty(World.ActiveScene.GetRootObjects());
        Assert.True(root.SceneObject.IsNull());
        Assert.False(ObjectUtility.IsObjectAlive(root.SceneObject));
    }

    [Fact]
    public void Liveness_reads_true_until_the_end_of_the_frame_of_a_destroy()
    {
        var obj = new SceneObject("obj");
        Assert.True(ObjectUtility.IsObjectAlive(obj));
        Assert.False(obj.IsNull());
        EngineObject.Destroy(obj);
        // Destroy only marks the object, so for the rest of the frame it still reads as alive;
        // code that runs after a Destroy must not take it for gone.
        Assert.True(ObjectUtility.IsObjectAlive(obj));
        GameLoop.Step();
        Assert.False(ObjectUtility.IsObjectAlive(obj));
        Assert.True(obj.IsNull());
        // Both helpers accept a plain null and treat it like a destroyed object.
        Assert.True(((SceneObject?)null).IsNull());
        Assert.False(ObjectUtility.IsObjectAlive(null));
    }

    [Fact]
    public void Animation_time_is_the_named_clips_length_or_zero()
    {
        var controller = AnimatorController.FromJson(
            """
            {
              "name": "hunter",
              "clips": [ { "name": "Walk", "length": 1.25 }, { "name": "Shot", "length": 0.5 } ],
              "states": [ { "name": "Idle", "clip": "Walk" } ]
            }
            """);
        var animator = new SceneObject("hunter").AddComponent<Animator>();
        // With no controller assigned the length is 0 and nothing is thrown.
        Assert.Equal(0f, animator.AnimationTime("Walk"));
        animator.RuntimeAnimatorController = controller;

        Assert.Equal(1.25f, animator.AnimationTime("Walk"));
        // The lookup goes by clip name and not by state: Shot has no state in this controller and
        // is still found.
        Assert.Equal(0.5f, animator.AnimationTime("Shot"));
        // Clip names are matched with their case, so a misspelt name quietly gives 0.
        Assert.Equal(0f, animator.AnimationTime("shot"));
    }
}
