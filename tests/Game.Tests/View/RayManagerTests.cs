/*
 * Sends simulated touches into a small world and checks which registered handlers the dispatcher
 * calls. Make builds the world and a RayManager, Box places colliders on the ray through the
 * screen centre, and Tap makes one touch and its release. On release the dispatcher decides
 * whether the touch was a tap, picks one collider along the ray and runs the handlers registered
 * for its name; two tests skip the touch and use CallBack directly. The class sits in an xUnit
 * collection, whose tests do not run in parallel with one another, as the dispatcher is reached
 * through a static Instance.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.View;

/// <summary>The tap rules and the dispatch by collider name, purpose key, priority and ray-cast list order.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class RayManagerTests
{
    static readonly Vector2 Centre = ViewWorld.Centre;

    /// <summary>A world with the dispatcher, stepped by 0.25 s.</summary>
    static (ViewWorld World, RayManager Rays) Make()
    {
        var w = new ViewWorld(0.25);
        var rays = new SceneObject("RayManager").AddComponent<RayManager>();
        // One frame passes before the world is handed over, so the dispatcher is running when the
        // first touch comes. The caller has to dispose of the world.
        w.Frame();
        return (w, rays);
    }

    /// <summary>A box on the ray through the screen centre, <paramref name="along"/> units from the camera.</summary>
    static BoxCollider Box(string name, float along, int? priority = null)
    {
        var obj = new SceneObject(name);
        // The camera is at (0, 50, -50) and looks down at 45 degrees. For 40 units the offset is
        // 40 x 0.707 = 28.3 on both axes, which puts the box at about (0, 21.7, -21.7).
        obj.Transform.Position = new Vector3(0f, 50f, -50f) + along * new Vector3(0f, -1f, 1f).Normalized;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        // Without a priority the component is left out altogether, so the rules for colliders that
        // lack one can be tested too.
        if (priority is int p) obj.AddComponent<RayPriority>().Priority = p;
        return box;
    }

    static void Tap(ViewWorld w, Vector2 at)
    {
        w.Frame((0, at));
        // A frame without touches is what ends the touch, and the dispatch happens in it.
        w.Frame();
    }

    [Theory]
    [InlineData(0f, 0, 0, true)] // press and lift at once
    [InlineData(0f, 0, 40, true)] // rests still for 10 s: frames without movement add no time
    [InlineData(3f, 1, 0, true)] // exactly 3 pixels away
    [InlineData(4f, 1, 0, false)]
    [InlineData(3f, 2, 0, true)] // exactly 0.5 s of moving
    [InlineData(0f, 3, 0, false)] // back and forth for 0.75 s, lifted where it began
    public void A_touch_is_a_tap_by_release_distance_and_moving_time(float distance, int movedFrames, int stillFrames, bool tap)
    {
        var (w, rays) = Make();
        using var _ = w;
        Box("MeatObj", 40f);
        int calls = 0;
        rays.Register("MeatObj", "MeatClick", _ => calls++);

        w.Frame((0, Centre));
        var at = Centre;
        for (int i = 0; i < movedFrames; i++)
        {
            // Earlier frames move one pixel each and the last jumps to the wanted distance. With
            // distance 0 and three frames the offsets are 1, 2, 0: each frame moves, at 0.25 s
            // apiece, though the finger ends where it began.
            at = i == movedFrames - 1 ? Centre + new Vector2(distance, 0f) : Centre + new Vector2(i + 1, 0f);
            w.Frame((0, at));
        }

        w.Frames(stillFrames, (0, at));
        w.Frame();
        Assert.Equal(tap ? 1 : 0, calls);
    }

    [Theory]
    [InlineData("UI", false)]
    [InlineData("Default", true)]
    public void A_tap_over_an_object_on_the_UI_layer_is_not_dispatched(string layer, bool dispatched)
    {
        var (w, rays) = Make();
        using var _ = w;
        Box("MeatObj", 40f);
        int calls = 0;
        rays.Register("MeatObj", "MeatClick", _ => calls++);
        var canvas = UIComponents.CreateObject("Panel", null, typeof(Canvas), typeof(GraphicRaycaster));
        var image = UIComponents.CreateObject("Button", canvas.Transform, typeof(Image));
        // The image fills the canvas, so it lies over the box at the screen centre for both
        // layers; the layer is the only difference between the two cases.
        image.GetRectTransform()!.Stretch();
        canvas.Layer = image.Layer = Layers.FromName(layer);

        Tap(w, Centre);
        Assert.Equal(dispatched ? 1 : 0, calls);

        // With the image gone the box could be hit again, so the unchanged count is due to the
        // disabled dispatcher alone.
        rays.enable = false;
        image.SetActive(false);
        Tap(w, Centre);
        Assert.Equal(dispatched ? 1 : 0, calls);
    }

    [Theory]
    [InlineData("higher priority wins", "B")]
    [InlineData("equal priorities: first listed, though farther", "A")]
    [InlineData("negative priority loses to none", "B")]
    [InlineData("unregistered names do not block", "A")]
    [InlineData("emptied name still wins and calls nothing", "")]
    [InlineData("only ten hits are examined", "")]
    public void The_registered_hit_with_the_highest_priority_then_the_first_listed_is_dispatched(string rule, string expected)
    {
        var (w, rays) = Make();
        using var _ = w;
        var called = new List<string>();
        void Handle(string name) => rays.Register(name, "Click", t => called.Add(t.SceneObject.Name));
        switch (rule)
        {
            case "higher priority wins":
                Box("A", 20f);
                Box("B", 40f, priority: 1);
                break;
            case "equal priorities: first listed, though farther":
                // A is made first but lies farther away, so a choice by distance would give B.
                Box("A", 60f, priority: 2);
                Box("B", 20f, priority: 2);
                break;
            case "negative priority loses to none":
                // B carries no RayPriority and still beats -1.
                Box("A", 20f, priority: -1);
                Box("B", 40f);
                break;
            case "unregistered names do not block":
                Box("X", 10f, priority: 100);
                Box("A", 40f);
                break;
            case "emptied name still wins and calls nothing":
                // A is first in the list and keeps its place in the table after its only handler
                // is removed. It is therefore chosen, and B behind it is not called.
                Box("A", 20f);
                Box("B", 40f);
                Handle("A");
                rays.Unregister("A", "Click");
                Assert.True(rays.Has("A"));
                break;
            case "only ten hits are examined":
                // The ten boxes stand at 5, 9 and so on up to 41 units, all before A at 60, which
                // makes A the eleventh hit.
                for (int i = 0; i < 10; i++) Box("X" + i, 5f + i * 4f);
                Box("A", 60f);
                break;
        }

        foreach (var name in new[] { "A", "B" })
        {
            // The check matters for the emptied name: registering A again would give it back the
            // handler that the case has just removed.
            if (!rays.Has(name)) Handle(name);
        }

        using var log = new LogCapture();
        Tap(w, Centre);
        Assert.Equal(expected.Length == 0 ? [] : [expected], called);
        if (expected.Length > 0) Assert.Contains("Hit ------ $" + expected, log.Messages(LogType.Error));
    }

    [Fact]
    public void Registrations_log_as_specified_and_the_table_belongs_to_the_dispatcher_instance()
    {
        var (w, rays) = Make();
        using var _ = w;
        w.Scope.ExpectLog("func Register -> MeatBlocker - MeatBlockerClick same handler exist !");
        w.Scope.ExpectLog("RayManager > Unregister > Unregister fail Used For Other");
        using var log = new LogCapture();
        var hits = new List<string>();
        rays.Register("MeatBlocker", "MeatBlockerClick", _ => hits.Add("first"));
        // A second handler under the same name and key is refused with an error, and the first one
        // stays, as the dispatch below shows.
        rays.Register("MeatBlocker", "MeatBlockerClick", _ => hits.Add("second"));
        Assert.Contains("func Register -> MeatBlocker - MeatBlockerClick same handler exist !", log.Messages(LogType.Error));

        rays.Unregister("Unknown", "Any");
        // Still one entry: an unknown name is ignored silently, while a known name with the wrong
        // key logs an error.
        Assert.Single(log.Entries);
        rays.Unregister("MeatBlocker", "Other");
        Assert.Contains("RayManager > Unregister > Unregister fail Used For Other", log.Messages(LogType.Error));

        rays.CallBack("MeatBlocker", rays.Transform);
        Assert.Equal(["first"], hits);

        var next = new SceneObject("RayManager2").AddComponent<RayManager>();
        Assert.Same(next, RayManager.Instance);
        Assert.False(next.Has("MeatBlocker"));
        Assert.True(rays.Has("MeatBlocker"));
    }

    [Fact]
    public void Handlers_that_change_the_table_during_a_dispatch_leave_it_consistent_and_each_other_handler_runs_at_most_once()
    {
        var (w, rays) = Make();
        using var _ = w;
        var calls = new List<string>();
        // The first handler changes the list while it is being run. Handler b is removed before
        // its turn and must not run; c is added during the dispatch and has to wait for the next
        // one.
        rays.Register("Obj", "a", _ =>
        {
            calls.Add("a");
            rays.Unregister("Obj", "b");
            rays.Register("Obj", "c", _ => calls.Add("c"));
        });
        rays.Register("Obj", "b", _ => calls.Add("b"));
        rays.Register("Obj", "d", _ => calls.Add("d"));

        rays.CallBack("Obj", rays.Transform);
        Assert.Equal(["a", "d"], calls);

        calls.Clear();
        // Handler a is removed first, otherwise it would try to register c a second time. In the
        // next dispatch c comes after d, so it was added at the end and not in the place b left.
        rays.Unregister("Obj", "a");
        rays.CallBack("Obj", rays.Transform);
        Assert.Equal(["d", "c"], calls);
    }

    [Fact]
    public void Two_touches_ending_in_the_same_frame_each_dispatch_a_tap()
    {
        var (w, rays) = Make();
        using var _ = w;
        Box("MeatObj", 40f);
        int calls = 0;
        rays.Register("MeatObj", "MeatClick", _ => calls++);
        // The two fingers are one pixel apart, both on the box. Each needs its own start point and
        // moving time for both to count as taps.
        w.Frame((3, Centre), (4, Centre + new Vector2(0f, 1f)));
        w.Frame();
        Assert.Equal(2, calls);
    }
}
